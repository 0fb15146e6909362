using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.Json.Nodes;

namespace PedalPeak.Bench;

/// <summary>
/// The built game as a player runs it, in a real window under a virtual X server: a level-1 race on each preset
/// (bot riding, uncapped) for its peak resident memory, first frame, frame rate and what a frame allocates, the
/// menu's first frame, menu -> race -> menu round trips in one window, and a headless race's speed. Two builds run alternately, round by round: the Release build beside the tests and, once
/// `tools/package.sh` has made it, the players' package. A shared machine is noisy: read the two side by side.
/// </summary>
public static class WindowBench
{
    const int RaceFrames = 4800, Rounds = 2;
    static readonly string[] Presets = { "low", "normal", "high" };
    // A race's peak on each preset may not pass these (MB).
    static readonly double[] PeakGoal = { 200, 200, 240 };
    // Round trips in one window: the peak over many may pass the peak over the first few by this share at most.
    const int Trips = 30, FirstTrips = 4;
    const double TripGrowthGoal = 0.10;

    public static void Run(TextWriter o)
    {
        var root = Root();
        if (Which("xvfb-run") == null) { o.WriteLine("xvfb-run not found: no window bench"); return; }
        var scratch = Directory.CreateTempSubdirectory("pedalpeak-window-bench-").FullName;
        try
        {
            var builds = new List<(string Name, string Exe)>();
            var release = Path.Combine(root, "src/game/bin/Release/net10.0/PedalPeak");
            if (File.Exists(release)) builds.Add(("release build", release));
            var package = Path.Combine(root, "dist/pedal-peak-linux-x64.tar.gz");
            if (File.Exists(package))
            {
                using (var gz = new GZipStream(File.OpenRead(package), CompressionMode.Decompress))
                    TarFile.ExtractToDirectory(gz, scratch, overwriteFiles: true);
                builds.Add(("package", Path.Combine(scratch, "pedal-peak/bin/PedalPeak")));
            }
            if (builds.Count == 0) { o.WriteLine("no build found: dotnet build -c Release, or bash tools/package.sh"); return; }

            for (int preset = 0; preset < Presets.Length; preset++)
                for (int round = 1; round <= Rounds; round++)
                    foreach (var (name, exe) in builds)
                    {
                        var r = Game(exe, scratch, "--scene", "3", "--autopilot", "--ads", "instant", "--fps", "0",
                            "--frames", RaceFrames.ToString(), "--quality", preset.ToString());
                        if (r == null) { o.WriteLine($"{name}: the race failed"); continue; }
                        double peak = (double)r["memoryMB"]!["peakWorkingSet"]!;
                        o.WriteLine($"level-1 race, {Presets[preset]}, {name} (round {round}): peak {peak:F0} MB (goal {PeakGoal[preset]:F0}{(peak <= PeakGoal[preset] ? "" : ", OVER")}), " +
                                    $"first frame {(double)r["startupMs"]!["firstFrame"]!:F0} ms, {(int)r["frames"]! / (double)r["realTime"]!:F0} frames/s, " +
                                    $"{((double?)r["bytesPerFrame"] ?? double.NaN):F0} B allocated a frame");
                    }
            foreach (var (name, exe) in builds)
            {
                var menu = Game(exe, scratch, "--scene", "2", "--ads", "off", "--frames", "120", "--quality", "1");
                if (menu != null) o.WriteLine($"menu, normal, {name}: first frame {(double)menu["startupMs"]!["firstFrame"]!:F0} ms");
                var few = RoundTrips(exe, scratch, FirstTrips);
                var many = RoundTrips(exe, scratch, Trips);
                if (few is double a && many is double b)
                    o.WriteLine($"menu -> race -> menu, normal, {name}: peak {a:F0} MB over {FirstTrips} round trips, {b:F0} MB over {Trips} " +
                                $"({(b - a) / a:P1}, goal under {TripGrowthGoal:P0}{((b - a) / a < TripGrowthGoal ? "" : ", OVER")})");
                var clock = Stopwatch.StartNew();
                var headless = Game(exe, scratch, "--headless", "--scene", "3", "--autopilot", "--ads", "off", "--frames", "36000");
                if (headless != null)
                    o.WriteLine($"headless level-1 race, {name}: {(double)headless["gameTime"]! / clock.Elapsed.TotalSeconds:F0} game seconds a second, process included");
            }
        }
        finally
        {
            try { Directory.Delete(scratch, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Peak memory of a run that agrees, opens the menu, then goes to level 1's race and back to the menu
    /// <paramref name="trips"/> times at 60 frames a second (a window loads in the background, in real time); null when
    /// it failed or did not end in the menu having let go of a race's GPU resources (20 or more) each trip.
    /// </summary>
    static double? RoundTrips(string exe, string scratch, int trips)
    {
        var script = new System.Text.StringBuilder("20 tap agree\n260 tap play\n");
        const int Start = 400, Trip = 330;
        for (int i = 0; i < trips; i++)
        {
            int f = Start + i * Trip;
            script.Append($"{f} tap Singleplayerr\n{f + 40} tap Basla\n{f + 200} key-down Escape\n{f + 202} key-up Escape\n{f + 210} tap MainMenu\n");
        }
        var file = Path.Combine(scratch, "trips.txt");
        File.WriteAllText(file, script.ToString());
        var r = Game(exe, scratch, "--input", file, "--fps", "60", "--ads", "off", "--quality", "1", "--frames", (Start + trips * Trip).ToString());
        if (r == null || (int)r["scene"]! != 2 || (int)r["gpu"]!["released"]! < 20 * trips) return null;
        return (double)r["memoryMB"]!["peakWorkingSet"]!;
    }

    /// <summary>One run on a fresh save; its report, or null when it failed.</summary>
    static JsonNode? Game(string exe, string scratch, params string[] args)
    {
        var data = Path.Combine(scratch, "data");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var report = Path.Combine(scratch, "report.json");
        File.Delete(report);
        bool window = !args.Contains("--headless");
        var start = new ProcessStartInfo(window ? "xvfb-run" : exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (window)
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", exe }) start.ArgumentList.Add(a);
        foreach (var a in args.Concat(new[] { "--data-dir", data, "--report", report })) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(300_000)) { p.Kill(true); return null; }
        return p.ExitCode == 0 && File.Exists(report) ? JsonNode.Parse(File.ReadAllText(report)) : null;
    }

    static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PedalPeak.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository's root (PedalPeak.slnx) is not above the bench");
    }

    static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
