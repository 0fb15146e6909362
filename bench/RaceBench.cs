/*
 * Lets the autopilot ride the first level on a headless engine and reports the build time, the
 * spread of physics step times, the speed against real time and the allocations. The scene is
 * built and run in before the counters start, so loading and the first frames stay out of the
 * per-frame figures.
 */
using System.Diagnostics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Scenes;

namespace PedalPeak.Bench;

/// <summary>Level 1 ridden by the bot headless: physics step cost and game seconds per wall second.</summary>
public static class RaceBench
{
    public static void Run(TextWriter o)
    {
        PedalPeak.Words.GameContent.Load(GameSetup.ContentDir);
        using var engine = Engine.Create(GameScenes.Create(), PreferenceStore.InMemory(), new Platform.Device.DeviceInfo(8, 3000, 16000, "bench"));
        GameSetup.BindInput(engine.Input);
        // Chosen before the level is activated, so the scene is built with the choice already
        // made.
        engine.Services.Get<Startup.RunChoices>().Autopilot = true;
        engine.DrawsFrames = false; // as --headless runs
        engine.Ads.Mode = Platform.Services.AdService.AdMode.Off;
        var sw = Stopwatch.StartNew();
        engine.ActivateNow(SceneCatalog.FirstLevel);
        o.WriteLine($"build level 1 (course generation included): {sw.Elapsed.TotalMilliseconds:F0} ms");
        engine.Step();
        var world = (Platform.Physics.PhysicsWorld)engine.ActiveScene.Physics!;
        var steps = new List<double>(10_000);
        // Ten seconds of game time run uncounted as a warm-up.
        for (int i = 0; i < 600; i++) engine.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        const int frames = 6000; // 100 s of game time
        for (int i = 0; i < frames; i++)
        {
            double before1 = world.LastStepMicroseconds;
            engine.Step();
            // A frame need not run a physics step, and then the last timing stays as it was; only
            // a changed value is recorded, so old timings are not counted again.
            if (world.LastStepMicroseconds != before1) steps.Add(world.LastStepMicroseconds);
        }
        double wall = sw.Elapsed.TotalSeconds;
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        var m = steps.OrderBy(x => x).ToArray();
        o.WriteLine($"physics step: median {m[m.Length / 2]:F0} us, p99 {m[(int)(m.Length * 0.99)]:F0} us over {m.Length} steps");
        // 6000 frames are 100 game seconds, so a run of 4 wall seconds prints 25.
        o.WriteLine($"headless race: {frames / 60.0 / wall:F0} game seconds per wall second; {alloc / (double)frames:F0} bytes allocated per frame");
    }
}
