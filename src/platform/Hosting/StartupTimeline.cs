using System.Diagnostics;

namespace PedalPeak.Platform.Hosting;

/// <summary>
/// When start-up's steps were done, in milliseconds from the start of the process (the runtime's own start
/// included): the display, the save, the first scene's content, its objects, and the end of the first frame.
/// </summary>
public sealed class StartupTimeline
{
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly double _beforeMain;

    public StartupTimeline()
    {
        // The process's start as the kernel tells it (to the clock tick): the runtime's start-up counts too.
        try { _beforeMain = Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { _beforeMain = 0; }
    }

    /// <summary>Milliseconds since the process started.</summary>
    public double Now => _beforeMain + _clock.Elapsed.TotalMilliseconds;

    public double DisplayReady = double.NaN, SaveOpen = double.NaN, ScenePrepared = double.NaN, SceneBuilt = double.NaN, FirstFrame = double.NaN;

    public (string Name, double Ms)[] Steps =>
        [("displayReady", DisplayReady), ("saveOpen", SaveOpen), ("scenePrepared", ScenePrepared), ("sceneBuilt", SceneBuilt), ("firstFrame", FirstFrame)];

    /// <summary>The log line: "start-up: display ready 0.152 s, save open ..." from process start.</summary>
    public override string ToString() =>
        $"start-up from process start: display ready {S(DisplayReady)}, save open {S(SaveOpen)}, scene prepared {S(ScenePrepared)}, scene built {S(SceneBuilt)}, first frame {S(FirstFrame)}";

    static string S(double ms) => double.IsNaN(ms) ? "-" : (ms / 1000).ToString("F3", System.Globalization.CultureInfo.InvariantCulture) + " s";
}
