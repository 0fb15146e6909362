/*
 * Times the menu on one engine in a fixed order: content preparation alone, activating the scene,
 * touring the sections, standing idle, and loading the first level. The order matters, because
 * preparation runs first and so pays the first-use costs that the later activation is spared. One
 * stopwatch and one allocation baseline are restarted between the stages, so each stage must store
 * its result before the next begins.
 */
using System.Diagnostics;
using PedalPeak.Menu;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Scenes;

namespace PedalPeak.Bench;

/// <summary>
/// The 3D menu headless: how long making the set takes (course, music, pictures on the loading thread, then the
/// objects), the cost and allocations of a menu frame with the camera gliding between sections, and the time from
/// the level button to the race scene being active.
/// </summary>
public static class MenuBench
{
    /// <summary>
    /// Each section is followed by the way back, so the next section is opened from the same place.
    /// The length also divides the totals: 8 taps of 150 frames make 1200 frames.
    /// </summary>
    static readonly string[] Sections = { "Singleplayerr", "backk", "shopp", "backk", "settingss", "backk", "multiplayerr", "backk" };

    public static void Run(TextWriter o)
    {
        PedalPeak.Words.GameContent.Load(GameSetup.ContentDir);
        using var engine = Engine.Create(GameScenes.Create(), PreferenceStore.InMemory(), new Platform.Device.DeviceInfo(8, 3000, 16000, "bench"));
        GameSetup.BindInput(engine.Input);
        engine.DrawsFrames = false;
        engine.Ads.Mode = Platform.Services.AdService.AdMode.Off;
        engine.Prefs.SetInt("isCanShow", 1);

        var description = new MenuScene();
        var sw = Stopwatch.StartNew();
        // Prepared only to be timed; the result is not handed to the engine, which activates its
        // own menu scene below.
        var content = description.Prepare(_ => { });
        double prepare = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        engine.ActivateNow(SceneCatalog.Menu);
        double build = sw.Elapsed.TotalMilliseconds;
        // Two seconds of game time pass uncounted, so start-up work stays out of the frame
        // figures.
        engine.Frames(120);

        const int perSection = 150;
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        foreach (var button in Sections)
        {
            engine.Ui.TapByName(button);
            engine.Frames(perSection);
        }
        double frameUs = sw.Elapsed.TotalMilliseconds * 1000 / (Sections.Length * perSection);
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        engine.Frames(600);
        double idleAlloc = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;

        // The section is opened and one frame stepped before the stopwatch restarts, so only the
        // wait after the level button is measured.
        engine.Ui.TapByName("Singleplayerr");
        engine.Step();
        sw.Restart();
        engine.Ui.TapByName("Basla");
        // Stepping lets the engine go on to the race, and the sleep leaves processor time for
        // loading. After 30 s the wait is given up and the time spent so far is printed.
        while (engine.ActiveScene.BuildIndex != SceneCatalog.FirstLevel && sw.Elapsed.TotalSeconds < 30) { engine.Step(); Thread.Sleep(1); }
        double toRace = sw.Elapsed.TotalMilliseconds;
        o.WriteLine($"menu: content {prepare:F0} ms cold on the loading thread, whole scene {build:F0} ms warm; frame {frameUs:F0} us headless; "
            + $"{alloc / (double)(Sections.Length * perSection):F0} B/frame touring the sections (taps included), {idleAlloc:F1} B/frame idle; "
            + $"level button to race active {toRace:F0} ms");
        _ = content;
    }
}

static class EngineFrames
{
    /// <summary>
    /// Steps a fixed 1/60 s each time, so the game time covered does not depend on how fast the
    /// machine runs.
    /// </summary>
    public static void Frames(this Engine e, int n)
    {
        for (int i = 0; i < n; i++) e.Step(1f / 60);
    }
}
