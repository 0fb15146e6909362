/*
 * Plays the game service on a loopback socket and forces the awkward order in which the other
 * game's messages arrive before the relay is announced. The service's handler pairs the game and
 * remembers the peer that asks for the relay; Meet then sends through that peer by hand. The game
 * must hold back the early messages, then show their effect once RelayOn arrives.
 */
using System.Net;
using LiteNetLib;
using PedalPeak.Platform.Network;
using PedalPeak.Service;

namespace PedalPeak.Tests.Network;

/// <summary>The relay's signal and the other game's messages travel on different channels: either may come first.</summary>
public class RelayOrderTests
{
    [Fact]
    public void The_other_games_name_looks_ready_and_start_that_come_before_relay_on_still_reach_the_game()
    {
        // A stand-in for the game service on loopback: pairs the game at once, and when asked for the relay
        // forwards the other game's room messages first and says "relay on" only after they have arrived.
        var listener = new EventBasedNetListener();
        // UnsyncedEvents runs the handlers on the library's own thread without polling, which is
        // why asked is passed to the test thread through Volatile.
        var service = new NetManager(listener) { ChannelsCount = MatchWire.ChannelCount, UnsyncedEvents = true, IPv6Enabled = false, UpdateTime = 5 };
        NetPeer? asked = null;
        listener.ConnectionRequestEvent += r => r.Accept();
        listener.NetworkReceiveEvent += (peer, reader, channel, _) =>
        {
            var data = reader.GetRemainingBytesSpan();
            // The empty check has to come before data[0] is read below.
            if (channel != MatchWire.ControlChannel || data.IsEmpty) return;
            if (data[0] == (byte)MatchKind.QuickMatch)
                peer.Send(MatchWire.Matched(new MatchInfo(true, 1, new byte[16], "Bo", "p2", "token")), MatchWire.ControlChannel, DeliveryMethod.ReliableOrdered);
            else if (data[0] == (byte)MatchKind.WantRelay) Volatile.Write(ref asked, peer);
        };
        // Port 0 lets the system pick a free one; Meet reads it back from LocalPort.
        Assert.True(service.Start(IPAddress.Loopback, IPAddress.IPv6None, 0));
        try { Meet(service, () => Volatile.Read(ref asked)); }
        finally { service.Stop(); }
    }

    static void Meet(NetManager service, Func<NetPeer?> asked)
    {
        using var ada = RoomRig.Make("Ada");
        // With no direct path allowed, the game has to ask for the relay, and that request is what
        // the next wait looks for.
        ada.NoDirect = true;
        var got = new List<byte[]>();
        bool joined = false, bothReady = false;
        ada.MessageReceived += (reliable, _, data) => { if (reliable) got.Add(data.ToArray()); };
        ada.PeerJoined += _ => joined = true;
        ada.BothReady += () => bothReady = true;
        Assert.True(ada.MeetThroughService(new IPEndPoint(IPAddress.Loopback, service.LocalPort), "ticket", null));
        Assert.True(RoomRig.Pump(() => asked() != null, 8, ada), "the game never asked for the relay");
        var bo = asked()!;

        // The race's start message: tag 's', then the floats 1, 0 and 0.
        byte[] start = { 0x73, 0, 0, 0x80, 0x3F, 0, 0, 0, 0, 0, 0, 0, 0 };
        // "Bob" differs on purpose from the "Bo" in the pairing, so PeerName shows whether this
        // early message has been applied yet.
        bo.Send(RoomProtocol.NameMessage("Bob"), MatchWire.RelayControlChannel, DeliveryMethod.ReliableOrdered);
        bo.Send(RoomProtocol.LooksMessage([6, 2]), MatchWire.RelayControlChannel, DeliveryMethod.ReliableOrdered);
        bo.Send(RoomProtocol.ReadyMessage, MatchWire.RelayControlChannel, DeliveryMethod.ReliableOrdered);
        bo.Send(start, MatchWire.RelayRaceChannel, DeliveryMethod.ReliableOrdered);
        // Acknowledged means the game's side has them; it reads them in the order they came.
        Assert.True(RoomRig.Pump(() => bo.GetPacketsCountInReliableQueue(MatchWire.RelayControlChannel, true) == 0
            && bo.GetPacketsCountInReliableQueue(MatchWire.RelayRaceChannel, true) == 0, 5, ada));
        // The condition is never true, so this just runs the game for 0.2 seconds, giving it time
        // to act on the early messages. Without it the two checks below could pass too soon.
        RoomRig.Pump(() => false, 0.2, ada);
        Assert.False(joined);
        Assert.Equal("Bo", ada.PeerName);

        bo.Send(MatchWire.Bare(MatchKind.RelayOn), MatchWire.ControlChannel, DeliveryMethod.ReliableOrdered);
        Assert.True(RoomRig.Pump(() => joined, 5, ada), "relay on never came through");
        Assert.True(ada.ViaRelay);
        Assert.Equal("Bob", ada.PeerName);
        Assert.Equal(new byte[] { 6, 2 }, ada.PeerLooks);
        Assert.True(ada.PeerReady);
        // Single proves that the early start message was neither lost nor delivered twice.
        Assert.Equal(start, Assert.Single(got));
        ada.SendReady();
        // Nothing is pumped after SendReady: the other side's ready is already known, so BothReady
        // must be raised within that call.
        Assert.True(bothReady);
    }
}
