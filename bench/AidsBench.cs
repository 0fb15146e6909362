/*
 * Finds the cost of the race aids by difference, comparing mean frame times of whole headless
 * rides. Run first rides once to the finish, then makes three pairs of timed rides, aids on and
 * aids off, against one preference store in a temporary folder. RideOnce returns the time but
 * leaves the allocation figure in a static field, so Run must read that field before it starts
 * another ride.
 */
using System.Diagnostics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Race;
using PedalPeak.Scenes;

namespace PedalPeak.Bench;

/// <summary>
/// What the race aids cost a frame: level 1 ridden by the bot with the ghost of an earlier run of its own, timed
/// with the readouts, minimap, ghost and recorder on and then off (the same frames again), headless.
/// </summary>
public static class AidsBench
{
    const int Frames = 3000;
    static double LastBytesPerFrame;

    public static void Run(TextWriter o)
    {
        PedalPeak.Words.GameContent.Load(GameSetup.ContentDir);
        var dir = Path.Combine(Path.GetTempPath(), "pedalpeak-aids-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the store is disposed before the finally block deletes
            // its folder.
            using var prefs = PreferenceStore.Open(dir, _ => { });
            // A first ride leaves a ghost in the save.
            RideOnce(prefs, toFinish: true, aidsOn: true);
            double on = 0, off = 0, bytesOn = 0, bytesOff = 0;
            // On and off rides alternate, so slow drift in the machine's speed falls on both sums
            // about equally.
            for (int k = 0; k < 3; k++)
            {
                on += RideOnce(prefs, false, true);
                bytesOn += LastBytesPerFrame;
                off += RideOnce(prefs, false, false);
                bytesOff += LastBytesPerFrame;
            }
            o.WriteLine($"bytes allocated a frame: {bytesOn / 3:F1} with the aids, {bytesOff / 3:F1} without");
            on /= 3; off /= 3;
            // 16667 is one 60 Hz frame in microseconds: 250 us with and 200 us without would print
            // 50 us, or 0.30 %.
            o.WriteLine($"headless frame with the aids {on:F1} us, without {off:F1} us: the readouts, minimap, ghost and recorder cost {on - off:F1} us a frame ({(on - off) / 16667 * 100:F2} % of a 60 Hz frame)");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static double RideOnce(PreferenceStore prefs, bool toFinish, bool aidsOn)
    {
        using var e = Engine.Create(GameScenes.Create(), prefs, new Platform.Device.DeviceInfo(8, 3000, 16000, "bench"));
        e.Services.Get<Startup.RunChoices>().Autopilot = true;
        GameSetup.BindInput(e.Input);
        e.DrawsFrames = false;
        e.Ads.Mode = Platform.Services.AdService.AdMode.Off;
        prefs.SetInt("check", 0);
        e.ActivateNow(SceneCatalog.FirstLevel);
        if (toFinish)
        {
            var line = e.ActiveScene.Find("finish")!.GetComponent<finish>()!;
            // Stops once the flag turns false, with 20000 steps as the cap so a ride that gets
            // stuck still ends.
            for (int i = 0; i < 20000 && line.once; i++) e.Step();
            return 0;
        }
        // Switched off before the warm-up, so the timed frames hold none of the switching; a name
        // the scene lacks is skipped.
        if (!aidsOn)
            foreach (var name in new[] { "dash", "minimap", "ghost", "ghostRecorder", "offRoadHelp", "progress", "left" })
                e.ActiveScene.Find(name)?.SetActive(false);
        for (int i = 0; i < 400; i++) e.Step();
        // The counter covers this thread only, so allocations made by other threads are not in the
        // figure.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) e.Step();
        double us = sw.Elapsed.TotalMilliseconds * 1000 / Frames;
        LastBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Frames;
        return us;
    }
}
