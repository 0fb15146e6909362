using System.Diagnostics;
using PedalPeak.Tests.Content;
using Xunit.Abstractions;

namespace PedalPeak.Tests.Network;

/// <summary>
/// Two homes behind masquerading NATs and a public network with the game service, all in network namespaces
/// made here and removed after (nothing leaves them). Behind ordinary NATs the service introduces the two games
/// and they race directly; behind a symmetric NAT (a new random port per destination) no punch gets through and
/// the same race goes through the service's relay.
/// </summary>
public class NatTraversalTests(ITestOutputHelper output)
{
    const string ServerAddress = "10.99.0.1";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_games_behind_NATs_meet_directly_or_through_the_relay_behind_a_symmetric_one(bool symmetric)
    {
        using var lab = NatLab.TryMake(symmetric, out var refused);
        if (lab == null)
        {
            // The only way out: a machine that refuses network namespaces can't run this test at all.
            output.WriteLine($"SKIPPED: 'ip netns add' was refused here ({refused})");
            return;
        }
        var root = Path.Combine(Path.GetTempPath(), "pedalpeak-nat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        const int port = 47830;
        var server = lab.Start("srv", "dotnet", Path.Combine(GameFiles.RepoRoot(), "src", "server", "bin", "Release", "net10.0", "PedalPeak.Server.dll"),
            "--port", port.ToString(), "--data", Path.Combine(root, "service"), "--listen", "0.0.0.0");
        var games = new List<Process>();
        try
        {
            Assert.True(lab.WaitForTcp("h1", ServerAddress, port, 30), "the service did not come up");
            string a = Path.Combine(root, "a"), b = Path.Combine(root, "b");
            foreach (var (home, dir) in new[] { ("h1", a), ("h2", b) })
            {
                Directory.CreateDirectory(dir);
                games.Add(lab.Start(home, "dotnet", Path.Combine(AppContext.BaseDirectory, "PedalPeak.dll"), "--headless", "--data-dir", dir,
                    "--autopilot", "--ads", "off", "--duel-length", "100", "--room-trace", Path.Combine(dir, "trace"), "--frames", "900",
                    "--server", $"http://{ServerAddress}:{port}", "--quick-match"));
            }
            foreach (var g in games) Assert.True(g.WaitForExit(120_000), "a game did not finish");
            string logA = File.ReadAllText(Path.Combine(a, "pedal-peak.log")), logB = File.ReadAllText(Path.Combine(b, "pedal-peak.log"));
            output.WriteLine(Lines(logA));
            output.WriteLine(Lines(logB));
            foreach (var log in new[] { logA, logB })
            {
                Assert.Contains("the game service paired us", log);
                if (symmetric)
                {
                    Assert.Contains("the race goes through the game service's relay", log);
                    Assert.DoesNotContain(", direct", log);
                }
                else
                {
                    Assert.Contains(", direct", log);
                    Assert.DoesNotContain("relay", log);
                }
            }
            // Either way the race is the same: each game's opponent bike moves with the other's poses.
            foreach (var dir in new[] { a, b })
            {
                var others = File.ReadLines(Path.Combine(dir, "trace")).Select(l => l.Split(' ')).Where(f => f.Length == 10)
                    .Select(f => string.Join(' ', f[5..8])).Distinct().Count();
                Assert.True(others > 20, $"{dir}: the opponent took {others} poses");
            }
        }
        finally
        {
            foreach (var g in games) { try { if (!g.HasExited) g.Kill(); } catch (InvalidOperationException) { } g.Dispose(); }
            try { if (!server.HasExited) server.Kill(); } catch (InvalidOperationException) { }
            server.Dispose();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static string Lines(string log) => string.Join("\n", log.Split('\n').Where(l => l.Contains("room:") || l.Contains("game service")));
}

/// <summary>
/// The namespaces: "sw" is the public network (a bridge) with the service's own namespace "srv" (10.99.0.1) and
/// the two home routers' outside ends on it; "n1" and "n2" masquerade their homes "h1" and "h2" (192.168.11/24,
/// 192.168.12/24) behind 10.99.0.11 and 10.99.0.12 and, as home routers do, drop what nobody inside asked for.
/// Names carry a random prefix so parallel runs never meet; disposing deletes them and their links.
/// </summary>
sealed class NatLab : IDisposable
{
    readonly string _p = "pp" + Guid.NewGuid().ToString("N")[..5];
    readonly List<string> _made = new();

    string Ns(string name) => _p + name;

    public static NatLab? TryMake(bool symmetric, out string refused)
    {
        var lab = new NatLab();
        var (ok, why) = Run("ip", "netns", "add", lab.Ns("sw"));
        if (!ok) { refused = why; return null; }
        lab._made.Add(lab.Ns("sw"));
        refused = "";
        try { lab.Build(symmetric); }
        catch { lab.Dispose(); throw; }
        return lab;
    }

    void Build(bool symmetric)
    {
        foreach (var n in new[] { "srv", "n1", "n2", "h1", "h2" }) { Must("ip", "netns", "add", Ns(n)); _made.Add(Ns(n)); }
        foreach (var n in new[] { "sw", "srv", "n1", "n2", "h1", "h2" }) In(n, "ip", "link", "set", "lo", "up");
        In("sw", "ip", "link", "add", _p + "br", "type", "bridge");
        In("sw", "ip", "link", "set", _p + "br", "up");
        Port("srv", "10.99.0.1/24", "s0");
        Port("n1", "10.99.0.11/24", "w1");
        Port("n2", "10.99.0.12/24", "w2");
        Link("n1", "192.168.11.1/24", "h1", "192.168.11.2/24", "l1");
        Link("n2", "192.168.12.1/24", "h2", "192.168.12.2/24", "l2");
        In("h1", "ip", "route", "add", "default", "via", "192.168.11.1");
        In("h2", "ip", "route", "add", "default", "via", "192.168.12.1");
        foreach (var (nat, wan) in new[] { ("n1", _p + "w1b"), ("n2", _p + "w2b") })
        {
            In(nat, "sysctl", "-q", "-w", "net.ipv4.ip_forward=1");
            var masquerade = new List<string> { "iptables", "-t", "nat", "-A", "POSTROUTING", "-o", wan, "-j", "MASQUERADE" };
            // A symmetric NAT: every new destination gets a new random outside port, so no punch can land.
            if (symmetric) masquerade.Add("--random-fully");
            In(nat, masquerade.ToArray());
            foreach (var chain in new[] { "INPUT", "FORWARD" })
                In(nat, "iptables", "-A", chain, "-i", wan, "-m", "conntrack", "--ctstate", "NEW", "-j", "DROP");
        }
    }

    /// <summary>A port of the public switch: "<name>a" on the bridge, "<name>b" with the address in the namespace.</summary>
    void Port(string ns, string address, string name)
    {
        string a = _p + name + "a", b = _p + name + "b";
        Must("ip", "link", "add", a, "type", "veth", "peer", "name", b);
        Must("ip", "link", "set", a, "netns", Ns("sw"));
        Must("ip", "link", "set", b, "netns", Ns(ns));
        In("sw", "ip", "link", "set", a, "master", _p + "br");
        In("sw", "ip", "link", "set", a, "up");
        In(ns, "ip", "addr", "add", address, "dev", b);
        In(ns, "ip", "link", "set", b, "up");
    }

    /// <summary>A veth pair: "<name>a" in the first namespace, "<name>b" in the second, both up.</summary>
    void Link(string left, string leftAddress, string right, string rightAddress, string name)
    {
        string a = _p + name + "a", b = _p + name + "b";
        Must("ip", "link", "add", a, "type", "veth", "peer", "name", b);
        Must("ip", "link", "set", a, "netns", Ns(left));
        Must("ip", "link", "set", b, "netns", Ns(right));
        In(left, "ip", "addr", "add", leftAddress, "dev", a);
        In(right, "ip", "addr", "add", rightAddress, "dev", b);
        In(left, "ip", "link", "set", a, "up");
        In(right, "ip", "link", "set", b, "up");
    }

    void In(string ns, params string[] command) => Must(new[] { "netns", "exec", Ns(ns) }.Concat(command).Prepend("ip").ToArray());

    static void Must(params string[] command)
    {
        var (ok, why) = Run(command[0], command[1..]);
        if (!ok) throw new InvalidOperationException($"{string.Join(' ', command)}: {why}");
    }

    static (bool, string) Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode == 0, err.Trim());
        }
        catch (System.ComponentModel.Win32Exception e) { return (false, $"{file}: {e.Message}"); }
    }

    /// <summary>Starts a program inside a namespace; its output is dropped.</summary>
    public Process Start(string ns, string file, params string[] args)
    {
        var start = new ProcessStartInfo("ip") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "netns", "exec", Ns(ns), file }.Concat(args)) start.ArgumentList.Add(a);
        start.Environment["PEDALPEAK_ROOM_SEARCH"] = "127.0.0.1";
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Waits until a TCP connection from inside <paramref name="ns"/> to the address opens.</summary>
    public bool WaitForTcp(string ns, string address, int port, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (Run("ip", "netns", "exec", Ns(ns), "bash", "-c", $"exec 3<>/dev/tcp/{address}/{port}").Item1) return true;
            Thread.Sleep(250);
        }
        return false;
    }

    public void Dispose()
    {
        // Deleting a namespace deletes its ends of the links, and with them the other ends.
        foreach (var n in _made) Run("ip", "netns", "delete", n);
    }
}
