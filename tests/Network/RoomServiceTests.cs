/*
 * Runs real rooms against each other over loopback, plus the RoomProtocol readers alone on random
 * bytes. Each room test makes its rooms through RoomRig, subscribes to events that store what
 * happened in locals, and then calls Pump with a condition, a time limit in seconds and the rooms
 * taking part. Nothing arrives unless the rooms are pumped or polled, so a room left out of the
 * call stands still. Joining comes first in these tests, since messages and the ready signal need
 * a connected pair.
 */
using System.Net;
using System.Net.Sockets;
using PedalPeak.Platform.Network;

namespace PedalPeak.Tests.Network;

public class RoomServiceTests
{
    [Fact]
    public void Two_players_meet_exchange_messages_and_get_ready_together()
    {
        using var host = RoomRig.Host("Ayse");
        using var guest = RoomRig.Make("Mehmet");
        string? hostSaw = null, guestSaw = null;
        // Handlers are attached before Join, so that no event can be raised before someone
        // listens.
        host.PeerJoined += id => hostSaw = id;
        guest.PeerJoined += id => guestSaw = id;
        Assert.True(guest.Join(RoomRig.At(host)));
        Assert.True(RoomRig.Pump(() => hostSaw != null && guestSaw != null && host.PeerName != "" && guest.PeerName != "", 5, host, guest));
        Assert.Equal("Mehmet", host.PeerName);
        Assert.Equal("Ayse", guest.PeerName);

        var got = new List<(bool Reliable, byte[] Data)>();
        // Copies the bytes inside the handler, so the list keeps its own data after the call
        // returns.
        host.MessageReceived += (reliable, _, data) => got.Add((reliable, data.ToArray()));
        byte[] start = { 0x73, 0, 0, 0x80, 0x3F, 0, 0, 0, 0, 0, 0, 0, 0 };
        byte[] pose = { 0x50, 0, 0, 0xC0, 0x3F, 0, 0, 0, 0xC0, 0, 0, 0xC8, 0x42 };
        guest.Send(start, reliable: true);
        guest.Send(pose, reliable: false);
        Assert.True(RoomRig.Pump(() => got.Count == 2, 5, host, guest));
        // Single finds each message by its delivery flag, so the test doesn't depend on which
        // arrives first; a message under the wrong flag fails it.
        Assert.Equal(start, got.Single(g => g.Reliable).Data);
        Assert.Equal(pose, got.Single(g => !g.Reliable).Data);

        int ready = 0;
        host.BothReady += () => ready++;
        // Both rooms add to one counter: it must stay 0 while only the host is ready, and reach 2
        // once the guest is too.
        guest.BothReady += () => ready++;
        host.SendReady();
        Assert.False(RoomRig.Pump(() => ready > 0, 0.3, host, guest));
        guest.SendReady();
        Assert.True(RoomRig.Pump(() => ready == 2, 5, host, guest));
    }

    [Fact]
    public void The_search_finds_a_room_on_the_target_address()
    {
        using var host = RoomRig.Host("Zeynep");
        // The search is aimed at the port the host really got, so it doesn't depend on the default
        // port being free.
        using var seeker = RoomRig.Make(searchPort: host.LocalPort);
        var found = new List<RoomInfo>();
        float progress = 0;
        seeker.RoomFound += found.Add;
        seeker.SetupProgress += p => progress = p;
        Assert.True(seeker.Search());
        Assert.True(RoomRig.Pump(() => found.Count > 0, 3, host, seeker));
        Assert.Equal("Zeynep", found[0].HostName);
        // The address found must carry the port the room listens on, because a player joins with
        // it.
        Assert.Equal(host.LocalPort, found[0].Address.Port);
        Assert.True(IPAddress.IsLoopback(found[0].Address.Address));
        Assert.True(progress > 0);
    }

    [Fact]
    public void A_third_player_is_refused_with_the_reason()
    {
        using var host = RoomRig.Host();
        using var second = RoomRig.Make();
        using var third = RoomRig.Make();
        bool joined = false;
        second.PeerJoined += _ => joined = true;
        second.Join(RoomRig.At(host));
        // Waits until the second player is in; otherwise the third could reach the host first and
        // take the free place.
        Assert.True(RoomRig.Pump(() => joined, 5, host, second));

        string? why = null;
        third.Failed += r => why = r;
        third.Join(RoomRig.At(host));
        Assert.True(RoomRig.Pump(() => why != null, 5, host, second, third));
        Assert.Contains("full", why);
        // Refusing the third player must leave the existing pair connected.
        Assert.Equal(RoomPhase.Connected, second.Phase);
    }

    [Theory]
    [InlineData("PedalPeak", 2, "another version")]
    [InlineData("SomethingElse", 1, "PedalPeak only")]
    public void Another_program_or_build_is_refused_clearly(string game, int version, string reason)
    {
        using var host = RoomRig.Host();
        // Each row differs from the accepted pair of game name and version in one value only, so
        // the reason can be tied to that value.
        using var other = RoomRig.Make(game: game, version: version);
        string? why = null;
        other.Failed += r => why = r;
        other.Join(RoomRig.At(host));
        Assert.True(RoomRig.Pump(() => why != null, 5, host, other));
        Assert.StartsWith("refused", why);
        Assert.Contains(reason, why);
        // A refusal must not use up the place: the host goes on waiting for a player.
        Assert.Equal(RoomPhase.Hosting, host.Phase);
    }

    [Fact]
    public void A_vanished_peer_is_noticed_and_the_host_reopens()
    {
        // A timeout of 800 ms lets the loss show well inside the 5 s limit below.
        using var host = RoomRig.Host(timeoutMs: 800);
        var guest = RoomRig.Make(timeoutMs: 800);
        bool joined = false;
        string? left = null;
        guest.PeerJoined += _ => joined = true;
        host.PeerLeft += r => left = r;
        guest.Join(RoomRig.At(host));
        Assert.True(RoomRig.Pump(() => joined, 5, host, guest));
        // The guest stops polling and answering, as a killed process would.
        guest.Vanish();
        // Only the host is pumped now, so the guest's silence is all it has to go on.
        Assert.True(RoomRig.Pump(() => left != null, 5, host));
        Assert.Equal(RoomPhase.Hosting, host.Phase);
    }

    [Fact]
    public void Garbage_from_anyone_changes_nothing_and_the_room_goes_on()
    {
        using var host = RoomRig.Host();
        using var guest = RoomRig.Make();
        bool joined = false;
        guest.PeerJoined += _ => joined = true;
        guest.Join(RoomRig.At(host));
        Assert.True(RoomRig.Pump(() => joined, 5, host, guest));

        byte[]? last = null;
        host.MessageReceived += (reliable, _, data) => { if (reliable) last = data.ToArray(); };
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var rng = new Random(9);
        // Port 0 lets the system pick a free port, which makes this sender a stranger to the host
        // and not the joined guest.
        using (var raw = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            var target = RoomRig.At(host);
            var buffer = new byte[600];
            for (int i = 0; i < 5000; i++)
            {
                // The upper bound is exclusive: lengths run from 0, an empty datagram, to 599.
                int n = rng.Next(0, buffer.Length);
                rng.NextBytes(buffer.AsSpan(0, n));
                raw.Send(buffer, n, target);
                // Polling at i = 0, 500, 1000 and so on makes the host read garbage while more is
                // still coming.
                if (i % 500 == 0) host.Poll(1f / 60);
            }
        }
        // The peer floods game data of every length, reliable and not; the room stays up and still delivers.
        var msg = new byte[64];
        for (int i = 0; i < 5000; i++)
        {
            int n = rng.Next(1, msg.Length);
            rng.NextBytes(msg.AsSpan(0, n));
            // Every seventh message is reliable (i = 0, 7, ... 4998), 715 in all, and the rest are
            // not.
            guest.Send(msg.AsSpan(0, n), reliable: i % 7 == 0);
            if (i % 200 == 0) RoomRig.Pump(() => true, 0, host, guest);
        }
        byte[] marker = { 0x66, 0, 0, 0x80, 0x3F, 0, 0, 0, 0, 0, 0, 0, 0 };
        guest.Send(marker, reliable: true);
        // The marker is sent last, behind the reliable flood, hence the longer limit of 15 s.
        // Seeing it arrive whole proves that the channel still delivers.
        Assert.True(RoomRig.Pump(() => last != null && last.AsSpan().SequenceEqual(marker), 15, host, guest));
        Assert.True(host.MessagesReceived > 0);
        Assert.Equal(RoomPhase.Connected, host.Phase);
        Assert.Equal(RoomPhase.Connected, guest.Phase);
    }

    [Fact]
    public void The_room_readers_take_a_million_random_datagrams()
    {
        var rng = new Random(1);
        var buffer = new byte[80];
        int accepted = 0;
        for (int i = 0; i < 1_000_000; i++)
        {
            int n = rng.Next(0, buffer.Length);
            rng.NextBytes(buffer.AsSpan(0, n));
            // Random bytes would almost never begin with the right four, so a quarter of the
            // rounds get a valid-looking start: i = 8 ends it with '?', i = 12 with '!'. Lengths
            // under 4 stay as they are, having no room for it.
            if (i % 4 == 0 && n >= 4) { buffer[0] = (byte)'P'; buffer[1] = (byte)'P'; buffer[2] = (byte)'k'; buffer[3] = (byte)(i % 8 == 0 ? '?' : '!'); }
            var span = buffer.AsSpan(0, n);
            if (RoomProtocol.ReadSearchQuestion(span, out _)) accepted++;
            // Whatever a reader accepts must keep its length limits: a host name has 1 to 16
            // characters, while a control message's name may be empty.
            if (RoomProtocol.ReadSearchAnswer(span, out _, out _, out var host, out _)) { accepted++; Assert.InRange(host.Length, 1, 16); }
            if (RoomProtocol.ReadControl(span, out _, out var name)) Assert.InRange(name.Length, 0, 16);
            if (RoomProtocol.ReadIntroduction(span, out _, out var who)) Assert.InRange(who.Length, 1, 16);
            if (RoomProtocol.ReadLooks(span, out var looks)) Assert.InRange(looks.Length, 0, RoomProtocol.MaxLooksBytes);
            // The result is not looked at; the call only has to return without throwing.
            RoomProtocol.ReadReason(span);
        }
        // Guards against readers that refuse everything, which would pass the range checks above
        // without testing them.
        Assert.True(accepted > 0);
    }
}
