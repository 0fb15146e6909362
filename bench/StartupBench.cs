/*
 * Builds the consent scene in an engine without a window and times it, then steps it 20000 times
 * for frames per second and bytes allocated per frame.
 */
using System.Diagnostics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Saves;
using PedalPeak.Scenes;

namespace PedalPeak.Bench;

/// <summary>Headless frame rate of the consent scene and the cost of building the first scenes.</summary>
public static class StartupBench
{
    public static void Run(TextWriter o)
    {
        PedalPeak.Words.GameContent.Load(GameSetup.ContentDir);
        using var engine = Engine.Create(GameScenes.Create(), PreferenceStore.InMemory(), new Platform.Device.DeviceInfo(8, 3000, 16000, "bench"));
        Ads.AdServiceOverlay.Create(engine);
        var sw = Stopwatch.StartNew();
        engine.ActivateNow(SceneCatalog.Consent);
        o.WriteLine($"build consent scene: {sw.Elapsed.TotalMilliseconds:F2} ms");
        // These untimed frames let JIT compilation and first-use allocations pass before the
        // counters are read.
        for (int i = 0; i < 600; i++) engine.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        const int frames = 20000;
        for (int i = 0; i < frames; i++) engine.Step();
        double s = sw.Elapsed.TotalSeconds;
        // Counts this thread only, so allocations on other threads do not show.
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        o.WriteLine($"headless consent scene: {frames / s:F0} frames/s, {alloc / (double)frames:F1} bytes allocated per frame");
    }
}
