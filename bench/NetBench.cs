/*
 * Connects two rooms over loopback on a single thread and measures their traffic in two runs that
 * differ only in how often the host polls between frames. Each run joins the rooms, notes the
 * message and byte counters, sends paced frames, drains what is still under way and prints the
 * differences. Delay is measured from guest to host only: the frame number travels in the position
 * message and indexes a table of send times. The run that polls once a frame also reports the cost
 * and allocations of polling.
 */
using PedalPeak.Race;
using System.Diagnostics;
using System.Net;
using PedalPeak.Platform.Network;

namespace PedalPeak.Bench;

/// <summary>
/// Two rooms on loopback racing for a few seconds at 60 frames a second, each sending a position and a
/// rotation message every frame: messages and bytes per second each way, the delay from encoding to decoding
/// (polled once a frame as the game does, and polled every millisecond for the transport alone), and what the
/// once-a-frame poll costs.
/// </summary>
public static class NetBench
{
    /// <summary>
    /// At 60 frames a second each run sends for 5 s.
    /// </summary>
    const int Frames = 300;
    const double Frame = 1.0 / 60;

    public static void Run(TextWriter o)
    {
        Race(o, pollEveryMs: false);
        Race(o, pollEveryMs: true);
    }

    /// <summary>
    /// Both the search target and the bound address are loopback, which keeps the rooms' traffic on
    /// this machine.
    /// </summary>
    static RoomService Make(string name) => new(new RoomSettings
    {
        SearchTarget = new IPEndPoint(IPAddress.Loopback, 1),
        BindAddress = IPAddress.Loopback,
        PlayerName = name,
    });

    static void Race(TextWriter o, bool pollEveryMs)
    {
        using var host = Make("host");
        using var guest = Make("guest");
        host.Host(0);
        bool joined = false;
        guest.PeerJoined += _ => joined = true;
        guest.Join(new IPEndPoint(IPAddress.Loopback, host.LocalPort));
        var wait = Stopwatch.StartNew();
        // Both sides must see the connection before sending starts, and both are polled here
        // because one thread drives them. The wait ends after 5 s.
        while ((!joined || host.Phase != RoomPhase.Connected) && wait.Elapsed.TotalSeconds < 5)
        {
            host.Poll(); guest.Poll(); Thread.Sleep(1);
        }
        if (!joined) { o.WriteLine("  could not connect on loopback"); return; }

        // The sender's frame number rides in X; the receiver looks up when it was encoded.
        var sentAt = new long[Frames + 1];
        var delays = new List<double>();
        host.MessageReceived += (_, _, data) =>
        {
            // Rotation messages are dropped because their X holds an angle, not a frame number.
            if (RaceMessage.TryRead(data, out var m) != RaceMessageFault.None || m.Kind != RaceMessageKind.Position) return;
            int n = (int)m.X;
            // Frames count from 1, so slot 0 stays zero and a zero entry means nothing was sent
            // for that number. The range test keeps an unexpected X from indexing outside the
            // table.
            if (n >= 0 && n <= Frames && sentAt[n] != 0) delays.Add(Stopwatch.GetElapsedTime(sentAt[n]).TotalMilliseconds);
        };
        var buffer = new byte[RaceMessage.Size];
        var pollCost = new List<double>();
        // Counters are read after joining, so the handshake is subtracted from the rates.
        long hostSent0 = host.MessagesSent, guestSent0 = guest.MessagesSent, hostGot0 = host.MessagesReceived, guestGot0 = guest.MessagesReceived;
        long wireOut0 = guest.WireBytesSent, wireIn0 = guest.WireBytesReceived;
        var clock = Stopwatch.StartNew();
        for (int f = 1; f <= Frames; f++)
        {
            // Only the host's first poll of the frame is timed; when it polls once a frame, this
            // poll meets the two messages the guest sent in the frame before.
            long t = Stopwatch.GetTimestamp();
            host.Poll();
            pollCost.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
            guest.Poll();
            // Stamped before the message is built, so encoding counts towards the delay and the
            // entry is filled before the host can look it up.
            sentAt[f] = Stopwatch.GetTimestamp();
            new RaceMessage(RaceMessageKind.Position, f, 2, 3).WriteTo(buffer);
            guest.Send(buffer, false);
            new RaceMessage(RaceMessageKind.Rotation, 0, 90, 350).WriteTo(buffer);
            guest.Send(buffer, false);
            new RaceMessage(RaceMessageKind.Position, f, 2, 3).WriteTo(buffer);
            host.Send(buffer, false);
            new RaceMessage(RaceMessageKind.Rotation, 0, 90, 350).WriteTo(buffer);
            host.Send(buffer, false);
            // Due times are counted from the start of the run, not from the previous frame, so a
            // late wake-up does not add up: frame 60 is due at 1 s however late frame 59 was.
            double due = f * Frame;
            // Sleeps to about 1 ms short of the due time, then yields with zero sleeps: 10.6 ms
            // left gives a sleep of 9, and 1.6 ms left gives 0.
            while (clock.Elapsed.TotalSeconds < due)
            {
                if (pollEveryMs) { host.Poll(); Thread.Sleep(1); }
                else Thread.Sleep(Math.Max(0, (int)((due - clock.Elapsed.TotalSeconds) * 1000) - 1));
            }
        }
        // Taken before the drain, so the extra polling does not lengthen the time the rates are
        // divided by.
        double seconds = clock.Elapsed.TotalSeconds;
        for (int i = 0; i < 20; i++) { host.Poll(); guest.Poll(); Thread.Sleep(2); }

        o.WriteLine(pollEveryMs ? "  transport alone (receiver polls every ms):" : "  as the game runs (each side polls once a frame, 60 frames/s):");
        o.WriteLine($"    guest -> host: {(guest.MessagesSent - guestSent0) / seconds:F0} messages/s sent, {(host.MessagesReceived - hostGot0) / seconds:F0} received, {(guest.MessagesSent - guestSent0) * RaceMessage.Size / seconds:F0} message bytes/s");
        o.WriteLine($"    host -> guest: {(host.MessagesSent - hostSent0) / seconds:F0} messages/s sent, {(guest.MessagesReceived - guestGot0) / seconds:F0} received");
        o.WriteLine($"    on the wire (guest, with the library's headers and acks): {(guest.WireBytesSent - wireOut0) / seconds:F0} B/s out, {(guest.WireBytesReceived - wireIn0) / seconds:F0} B/s in");
        delays.Sort();
        // With no samples the indexing would throw. With 300, the median is entry 150 and p99
        // entry 297 of the sorted list.
        if (delays.Count > 0)
            o.WriteLine($"    encode -> decode: median {delays[delays.Count / 2]:F2} ms, p99 {delays[(int)(delays.Count * 0.99)]:F2} ms, max {delays[^1]:F2} ms ({delays.Count} positions)");
        if (!pollEveryMs)
        {
            pollCost.Sort();
            o.WriteLine($"    poll per frame (2 messages waiting): median {pollCost[pollCost.Count / 2]:F1} µs, p99 {pollCost[(int)(pollCost.Count * 0.99)]:F1} µs");
            // Room is reserved before counting starts, so a late delay sample cannot make the list
            // grow and add to the bytes.
            delays.Capacity = delays.Count + 2000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The buffer still holds the last rotation message, which the host's handler ignores,
            // so these sends add no delay samples.
            for (int i = 0; i < 600; i++) { host.Poll(); guest.Send(buffer, false); Thread.Sleep(1); }
            o.WriteLine($"    allocated per poll+send on the main thread: {(GC.GetAllocatedBytesForCurrentThread() - before) / 600.0:F1} bytes");
        }
    }
}
