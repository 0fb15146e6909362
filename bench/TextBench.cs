/*
 * Measures three text costs without a window and prints each one: building the glyph atlas,
 * shaping every label in items.xml, and loading the label file. The same two font files feed both
 * the atlas and the shaper's font chain. Labels are shaped once and the label file is loaded once
 * before their timed loops, so first-use costs stay out of those figures.
 */
using System.Diagnostics;
using System.Xml.Linq;
using PedalPeak.Platform.Backend.Raylib;
using PedalPeak.Platform.Content;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;
using PedalPeak.Words;

namespace PedalPeak.Bench;

/// <summary>
/// Text as a player meets it: building the glyph atlas at start-up, shaping a label when it changes (every label
/// of every language, Arabic included) and re-reading the label file on a language tap.
/// </summary>
public static class TextBench
{
    public static void Run(TextWriter o)
    {
        var fonts = Path.Combine(GameSetup.ContentDir, "fonts");
        string[] files = { Path.Combine(fonts, "GameSans.otf"), Path.Combine(fonts, "GameSansArabic.ttf") };

        var atlasTimes = new double[3];
        for (int r = 0; r < atlasTimes.Length; r++)
        {
            long t = Stopwatch.GetTimestamp();
            FontAtlas.Build(files, 48); // CPU half only: the upload needs a window
            atlasTimes[r] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        // Sorting puts the minimum, median and maximum of the three runs at indexes 0, 1 and 2.
        Array.Sort(atlasTimes);
        o.WriteLine($"  glyph atlas of both fonts: median {atlasTimes[1]:F0} ms (min {atlasTimes[0]:F0}, max {atlasTimes[2]:F0}), on a worker thread while the window opens");

        using var chain = FontChain.Load(files)!;
        using var shaper = new TextShaper(chain);
        // One line object is reused for every call, so the byte figure does not include a new
        // result object per label.
        var line = new ShapedLine();
        var doc = XDocument.Load(Path.Combine(GameSetup.ContentDir, "items.xml"));
        foreach (var item in doc.Descendants("Item"))
        {
            var labels = item.Elements().Select(e => e.Value).ToArray();
            foreach (var l in labels) shaper.Shape(l, line); // warm
            const int Rounds = 2000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            for (int r = 0; r < Rounds; r++)
                foreach (var l in labels) shaper.Shape(l, line);
            // Divides by single shapings: an item with 10 labels makes 2000 × 10 = 20000 of them.
            double us = Stopwatch.GetElapsedTime(t).TotalMicroseconds / (Rounds * labels.Length);
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(Rounds * labels.Length);
            o.WriteLine($"  shape a {item.Attribute("name")!.Value,-10} label: {us,5:F2} µs, {bytes:F1} bytes allocated");
        }

        var resources = TextResources.Folder(GameSetup.ContentDir);
        ItemContainer.Load(ItemLoader.path, resources);
        var loads = new double[50];
        for (int r = 0; r < loads.Length; r++)
        {
            long t = Stopwatch.GetTimestamp();
            ItemContainer.Load(ItemLoader.path, resources);
            loads[r] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        // After sorting, index 25 of the 50 is the upper of the two middle values and stands as
        // the median.
        Array.Sort(loads);
        o.WriteLine($"  read and parse the label file (each start and language tap): median {loads[25]:F2} ms, max {loads[^1]:F2} ms");
    }
}
