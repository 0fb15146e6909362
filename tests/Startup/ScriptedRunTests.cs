using System.Diagnostics;
using System.Text.Json.Nodes;
using PedalPeak.Tests.Saves;

namespace PedalPeak.Tests.Startup;

/// <summary>The real game headless: a script names frames, and the loads between scenes take none of them.</summary>
public class ScriptedRunTests : IDisposable
{
    // Agree (the health notice then shows for 3 s, 180 frames), start, buy level 2 and race it.
    const string Script = """
        20 tap agree
        260 tap play
        300 tap Singleplayerr
        340 tap levelNext
        341 tap Lock
        342 tap Basla
        400 key-down W
        """;

    readonly string _root = Path.Combine(Path.GetTempPath(), "pedalpeak-script-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    JsonNode Run(string name, int frames)
    {
        var dir = Path.Combine(_root, name);
        Directory.CreateDirectory(dir);
        var script = Path.Combine(_root, "script.txt");
        File.WriteAllText(script, Script);
        var report = Path.Combine(_root, name + ".json");
        var start = new ProcessStartInfo(PreferenceStoreTests.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "PedalPeak.dll"), "--headless", "--data-dir", dir, "--ads", "off",
                     "--input", script, "--frames", frames.ToString(), "--report", report, "--watch", "rigid_bike" })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the game did not end");
        Assert.Equal(0, p.ExitCode);
        return JsonNode.Parse(File.ReadAllText(report))!;
    }

    static string Played(JsonNode r) =>
        string.Join("\n", new[] { "scene", "frames", "gameTime", "prefs", "watch", "errors" }.Select(k => $"{k}: {r[k]?.ToJsonString()}"));

    [Fact]
    public void One_script_on_fresh_saves_gives_one_report_and_switches_scenes_at_the_frames_it_names()
    {
        var first = Run("a", 900);
        var second = Run("b", 900);
        Assert.Equal(Played(first), Played(second));
        Assert.Equal(4, (int)first["scene"]!);                         // level 2's race
        Assert.Equal(1, (int)first["prefs"]!["Level2"]!);
        Assert.Equal(0, (int)first["errors"]!);
        // The start-up timeline: every step stamped, the first frame after all of them.
        var steps = new[] { "displayReady", "saveOpen", "scenePrepared", "sceneBuilt", "firstFrame" }.Select(k => (double)first["startupMs"]![k]!).ToArray();
        Assert.All(steps, ms => Assert.InRange(ms, 0.1, 60_000));
        Assert.Equal(steps[4], steps.Max());
        Assert.True(steps[3] >= steps[2], "built before it was prepared");

        // The tap on the level's picture at frame 342 switches at that frame's end: the menu, then the race,
        // and the rider pedals away after the countdown.
        Assert.Equal(2, (int)Run("menu", 341)["scene"]!);
        var atStart = Run("race", 342);
        Assert.Equal(4, (int)atStart["scene"]!);
        double[] Bike(JsonNode r) => r["watch"]!["rigid_bike"]!["position"]!.AsArray().Select(v => (double)v!).ToArray();
        Assert.True(Vector3Distance(Bike(atStart), Bike(first)) > 3, $"the bike stayed at {string.Join(", ", Bike(first))}");
    }

    static double Vector3Distance(double[] a, double[] b) => Math.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Sum());
}
