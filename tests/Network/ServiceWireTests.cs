using PedalPeak.Platform.Network;
using PedalPeak.Service;

namespace PedalPeak.Tests.Network;

/// <summary>
/// The matchmaking wire the room service and the game service both speak through one codec: what one side writes
/// the other reads back whole, and cut-short or unknown bytes read as nothing, never a throw.
/// </summary>
public class ServiceWireTests
{
    [Fact]
    public void What_one_side_writes_the_other_reads_back()
    {
        Assert.True(MatchWire.TryReadConnect(MatchWire.ConnectData(7, "abc"), out int v, out var ticket));
        Assert.Equal((7, "abc"), (v, ticket));
        Assert.Equal(MatchWire.JoinRoom("K7M2QX"), MatchWire.JoinRoom(RoomService.RoomCode(" k7m2qx ")));
        foreach (var kind in new[] { MatchKind.QuickMatch, MatchKind.Leave, MatchKind.WantRelay, MatchKind.Direct })
        {
            Assert.True(MatchWire.TryKind(MatchWire.Bare(kind), out var read));
            Assert.Equal(kind, read);
        }

        var key = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();
        Assert.True(MatchWire.TryMatched(MatchWire.Matched(new MatchInfo(false, 4, key, "Bo", "23", "tok")), out var m));
        Assert.Equal((false, 4, "Bo", "23", "tok"), (m!.IsHost, m.RelayAfterSeconds, m.PeerName, m.PeerId, m.NatToken));
        Assert.Equal(key, m.PairKey);
        Assert.True(MatchWire.TryWaiting(MatchWire.Waiting(60), out int seconds));
        Assert.Equal(60, seconds);
        foreach (var (bytes, expected) in new[] { (MatchWire.TimedOut("nobody came"), "nobody came"), (MatchWire.Refused("Bo declined"), "Bo declined") })
        {
            Assert.True(MatchWire.TryText(bytes, out var text));
            Assert.Equal(expected, text);
        }
        foreach (var bare in new[] { MatchKind.RelayOn, MatchKind.PeerLeft })
        {
            Assert.True(MatchWire.TryKind(MatchWire.Bare(bare), out var read));
            Assert.Equal(bare, read);
        }
        // Cut short or unknown: false, never a throw.
        var matched = MatchWire.Matched(new MatchInfo(true, 4, key, "Ada", "17", "tok"));
        for (int n = 0; n < matched.Length; n++) Assert.False(MatchWire.TryMatched(matched.AsSpan(0, n), out _));
        Assert.False(MatchWire.TryKind(new byte[] { (byte)'?' }, out _));
    }
}
