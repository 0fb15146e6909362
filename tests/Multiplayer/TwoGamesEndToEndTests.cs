using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Xunit.Abstractions;

namespace PedalPeak.Tests.Multiplayer;

/// <summary>
/// Two real games, headless, on loopback, both ridden by the bot on a short duel course: they meet in the
/// two-player race, each one's "iki" bike takes the other's poses, a finish shows the banner on the other side,
/// and killing one shows the other the notice.
/// </summary>
public class TwoGamesEndToEndTests(ITestOutputHelper output)
{
    sealed record Line(long Ms, long Frame, int[] Own, int[] Other, bool Notice, bool Finished);

    static List<Line> Read(string path)
    {
        var list = new List<Line>();
        if (!File.Exists(path)) return list;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } text)
        {
            var f = text.Split(' ');
            if (f.Length != 10) continue;   // a line being written
            var n = f.Select(long.Parse).ToArray();
            list.Add(new Line(n[0], n[1], new[] { (int)n[2], (int)n[3], (int)n[4] }, new[] { (int)n[5], (int)n[6], (int)n[7] }, n[8] == 1, n[9] == 1));
        }
        return list;
    }

    static int FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    Process Start(string dir, params string[] room)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PedalPeak.dll"));
        foreach (var a in new[] { "--headless", "--data-dir", dir, "--autopilot", "--ads", "off", "--duel-length", "100",
                     "--room-trace", Path.Combine(dir, "trace"), "--frames", "6000" }.Concat(room))
            info.ArgumentList.Add(a);
        info.Environment["PEDALPEAK_ROOM_SEARCH"] = "127.0.0.1";
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) output.WriteLine($"[{Path.GetFileName(dir)}] {e.Data}"); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static bool WaitFor(Func<bool> until, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (until()) return true;
            Thread.Sleep(100);
        }
        return until();
    }

    [Fact]
    public void Two_games_race_see_each_other_and_notice_a_killed_peer()
    {
        var root = Path.Combine(Path.GetTempPath(), "pedalpeak-duel-" + Guid.NewGuid().ToString("N"));
        string a = Path.Combine(root, "host"), b = Path.Combine(root, "guest");
        Directory.CreateDirectory(a);
        Directory.CreateDirectory(b);
        int port = FreePort();
        var host = Start(a, "--host", port.ToString());
        Process? guest = null;
        try
        {
            Thread.Sleep(300);
            guest = Start(b, "--join", $"127.0.0.1:{port}");
            string ta = Path.Combine(a, "trace"), tb = Path.Combine(b, "trace");

            Assert.True(WaitFor(() => Read(ta).Count > 60 && Read(tb).Count > 60, 30), "both games reach the two-player race");

            // Someone finishes: the other side shows the opponent-finished banner.
            Assert.True(WaitFor(() => Read(ta).Any(l => l.Finished) || Read(tb).Any(l => l.Finished), 90), "a finish banner on one side");

            var la = Read(ta);
            var lb = Read(tb);
            Follows(la, lb, "guest's iki follows the host");
            Follows(lb, la, "host's iki follows the guest");

            host.Kill(entireProcessTree: true);
            var killed = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            Assert.True(WaitFor(() => Read(tb).Any(l => l.Notice && l.Ms >= killed), 8), "the guest shows the notice");
            var seen = Read(tb).First(l => l.Notice && l.Ms >= killed).Ms;
            output.WriteLine($"notice {seen - killed} ms after the kill");
            Assert.False(guest.HasExited, "the guest goes on after the host vanished");
        }
        finally
        {
            if (!host.HasExited) host.Kill(true);
            if (guest is { HasExited: false }) guest.Kill(true);
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The watcher's opponent pose is exactly a pose the rider sent within a few frames of that moment (a busy machine may stall a frame now and then) (the
    /// decoder places what it receives); checked once the race is under way, on most frames.
    /// </summary>
    void Follows(List<Line> rider, List<Line> watcher, string what)
    {
        int checkedFrames = 0, exact = 0;
        var moving = rider.Skip(1).Where((l, i) => !l.Own.SequenceEqual(rider[i].Own)).Select(l => l.Ms).DefaultIfEmpty(long.MaxValue).First();
        foreach (var w in watcher.Where(l => l.Ms > moving + 500))
        {
            checkedFrames++;
            if (rider.Any(r => Math.Abs(r.Ms - w.Ms) <= 100 && r.Own.SequenceEqual(w.Other))) exact++;
        }
        output.WriteLine($"{what}: {exact} of {checkedFrames} frames show a pose sent within 100 ms");
        Assert.True(checkedFrames > 300, $"{what}: only {checkedFrames} frames of racing");
        Assert.True(exact >= checkedFrames * 0.9, $"{what}: {exact} of {checkedFrames}");
    }
}
