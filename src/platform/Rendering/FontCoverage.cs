using HarfBuzzSharp;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Rendering;

/// <summary>Which characters the game's font has; a shown character it lacks is logged once.</summary>
public static class FontCoverage
{
    static readonly HashSet<int> Reported = new();

    /// <summary>Every codepoint in the basic and supplementary planes that the font maps to a glyph.</summary>
    public static int[] Codepoints(string fontPath)
    {
        using var blob = Blob.FromFile(fontPath);
        using var face = new Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        var list = new List<int>();
        for (uint cp = 0x20; cp < 0x30000; cp++)
        {
            if (cp is >= 0xD800 and <= 0xDFFF) continue;
            if (font.TryGetGlyph(cp, out var g) && g != 0) list.Add((int)cp);
        }
        return list.ToArray();
    }

    internal static void ReportMissing(int cp)
    {
        if (cp < 0x20) return;
        lock (Reported)
            if (!Reported.Add(cp)) return;
        Log.Error($"font has no glyph for U+{cp:X4} '{char.ConvertFromUtf32(cp)}'");
    }
}
