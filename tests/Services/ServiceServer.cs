/*
 * Starts the built game service as a child process on loopback and gives tests the means to talk
 * to it. The constructor picks a port and a data folder, launches the process and returns only
 * after its ready line appears. Tests then call through a GameService or a Player, and Pump or
 * Await polls those clients until an answer has come or time runs out. Dispose stops the process
 * before it deletes the data folder. Players belong to the test that makes them and are disposed
 * there.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using PedalPeak.Platform.Network;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Tests.Content;

namespace PedalPeak.Tests.Services;

/// <summary>The real game service, started from its build on a free loopback port with its own data folder.</summary>
public sealed class ServiceServer : IDisposable
{
    readonly Process _process;
    public readonly string DataDir;
    public readonly int Port;
    public Uri Url => new($"http://127.0.0.1:{Port}/");
    public IPEndPoint Udp => new(IPAddress.Loopback, Port);

    /// <summary>
    /// The extra options follow the port and data arguments on the command line. Throws
    /// InvalidOperationException when the build is absent or the service is not up within 30
    /// seconds.
    /// </summary>
    public ServiceServer(params string[] options)
    {
        // Only the Release build is looked for, so after a change to the server that configuration
        // must be rebuilt or the tests run the old one.
        var dll = Path.Combine(GameFiles.RepoRoot(), "src", "server", "bin", "Release", "net10.0", "PedalPeak.Server.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"the game service is not built: {dll}");
        DataDir = Path.Combine(Path.GetTempPath(), "pedalpeak-service-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Port = FreePort();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in new[] { "--port", Port.ToString(), "--data", DataDir }.Concat(options)) info.ArgumentList.Add(a);
        _process = Process.Start(info)!;
        var up = new ManualResetEventSlim();
        // The handler is attached before reading begins, so the ready line cannot slip past. The
        // text must match what the server prints, or each start ends in the timeout.
        _process.OutputDataReceived += (_, e) => { if (e.Data?.Contains("game service on", StringComparison.Ordinal) == true) up.Set(); };
        // The error text is dropped, but it still has to be read: a redirected pipe that nobody
        // drains can fill up and block the child.
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        // HasExited catches a process that printed its line and then died. Dispose is called by
        // hand because a constructor that throws gives the caller's using nothing to dispose.
        if (!up.Wait(TimeSpan.FromSeconds(30)) || _process.HasExited) { Dispose(); throw new InvalidOperationException("the game service did not start"); }
    }

    /// <summary>A port free for both TCP and UDP on loopback.</summary>
    static int FreePort()
    {
        // Port 0 lets the system choose a TCP port, then the same number is tried for UDP.
        // Failures with i from 0 to 19 are retried with a new port; the next one, at i = 20, is
        // thrown. Both sockets are closed on return.
        for (int i = 0; ; i++)
        {
            using var tcp = new TcpListener(IPAddress.Loopback, 0);
            tcp.Start();
            int port = ((IPEndPoint)tcp.LocalEndpoint).Port;
            try
            {
                using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
                return port;
            }
            catch (SocketException) when (i < 20) { }
        }
    }

    /// <summary>A player's end: the service client on its own save and a room service beside it.</summary>
    public Player NewPlayer(string name) => new(this, name);

    /// <summary>
    /// Each player has its own in-memory save, so two players on one server do not share an account
    /// row.
    /// </summary>
    public sealed class Player : IDisposable
    {
        public readonly PreferenceStore Save = PreferenceStore.InMemory();
        public readonly LocalProfile Profile;
        public readonly GameService Service;
        public readonly RoomService Room;
        public string Name;

        public Player(ServiceServer server, string name)
        {
            Name = name;
            Profile = new LocalProfile(Save);
            Service = new GameService(server.Url, Profile);
            // Search target and bind address are both loopback, which keeps the search off the
            // local network.
            Room = new RoomService(new RoomSettings { SearchTarget = new IPEndPoint(IPAddress.Loopback, 1), BindAddress = IPAddress.Loopback, PlayerName = name });
        }

        public void Poll()
        {
            Service.Poll();
            // The room is told 1/60 s per poll whatever the real time was: 120 polls count as two
            // seconds to it, even if they took less.
            Room.Poll(1f / 60);
        }

        public void Dispose()
        {
            Room.Dispose();
            Service.Dispose();
        }
    }

    /// <summary>Polls the players until the condition holds; false when the time is up.</summary>
    public static bool Pump(Func<bool> until, double seconds, params Player[] players) => Pump(until, seconds, 2, players);

    /// <summary>As <see cref="Pump(Func{bool}, double, Player[])"/>, resting <paramref name="restMs"/> between polls (0: as often as it can).</summary>
    public static bool Pump(Func<bool> until, double seconds, int restMs, params Player[] players)
    {
        // Polling comes before the check, so an answer delivered by this round is seen at once.
        // The last check after the loop also covers a time of zero, where nothing is polled.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            foreach (var p in players) p.Poll();
            if (until()) return true;
            Thread.Sleep(restMs);
        }
        return until();
    }

    /// <summary>Runs one call to its answer, polling as the game's frame loop does.</summary>
    public static ServiceResult<T> Await<T>(Player p, Action<Action<ServiceResult<T>>> call, double seconds = 10)
    {
        // Null means no answer yet. A failed call is an answer too and is returned, so callers
        // must check Ok themselves; only silence fails the test here.
        ServiceResult<T>? got = null;
        call(r => got = r);
        Assert.True(Pump(() => got != null, seconds, p), "no answer in time");
        return got!.Value;
    }

    /// <summary>As <see cref="Await{T}(Player, Action{Action{ServiceResult{T}}}, double)"/>, for a service client alone.</summary>
    public static ServiceResult<T> Await<T>(GameService service, Action<Action<ServiceResult<T>>> call, double seconds = 10)
    {
        ServiceResult<T>? got = null;
        call(r => got = r);
        var clock = Stopwatch.StartNew();
        while (got == null && clock.Elapsed.TotalSeconds < seconds) { service.Poll(); Thread.Sleep(2); }
        Assert.True(got != null, "no answer in time");
        return got!.Value;
    }

    public void Dispose()
    {
        // The process has to be gone before its folder is deleted, as it may hold files open
        // there. The catch covers a process that ends between the check and the kill.
        try { if (!_process.HasExited) { _process.Kill(); _process.WaitForExit(5000); } } catch (InvalidOperationException) { }
        _process.Dispose();
        // A folder that is still locked or refused stays in the temp directory and does not fail
        // the test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
