/*
 * Sets up and drives RoomService objects for the network tests. Make fills the settings, Host also
 * opens a room, At gives the address a guest should join, and Pump polls the services in turn on
 * the test's own thread.
 */
using System.Diagnostics;
using System.Net;
using PedalPeak.Platform.Network;

namespace PedalPeak.Tests.Network;

/// <summary>Room services on loopback only, pumped together until something happens.</summary>
static class RoomRig
{
    public static RoomService Make(string name = "Rider", int searchPort = 1, string game = "PedalPeak", int version = 1, int timeoutMs = 3000) =>
        new(new RoomSettings
        {
            SearchTarget = new IPEndPoint(IPAddress.Loopback, searchPort),
            BindAddress = IPAddress.Loopback,
            PlayerName = name,
            GameName = game,
            ProtocolVersion = version,
            TimeoutMs = timeoutMs,
            SearchSeconds = 1f,
        });

    public static RoomService Host(string name = "Host", int timeoutMs = 3000)
    {
        var host = Make(name, timeoutMs: timeoutMs);
        // Port 0 lets the system pick a free port; At reads the real one back from LocalPort.
        Assert.True(host.Host(0));
        return host;
    }

    public static IPEndPoint At(RoomService host) => new(IPAddress.Loopback, host.LocalPort);

    /// <summary>Polls every service until the condition holds; false after the time is up.</summary>
    public static bool Pump(Func<bool> until, double seconds, params RoomService[] rooms)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            // Each poll reports 1/60 s while the loop sleeps about 5 ms, so time summed from this
            // argument outruns the clock.
            foreach (var r in rooms) r.Poll(1f / 60);
            if (until()) return true;
            Thread.Sleep(5);
        }
        return until();
    }
}
