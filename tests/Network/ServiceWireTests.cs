using PedalPeak.Platform.Network;
using PedalPeak.Service;

namespace PedalPeak.Tests.Network;

/// <summary>
/// The engine speaks the game service's UDP control messages with its own codec (the engine can't lean on the
/// service's library): both must agree byte for byte, each way.
/// </summary>
public class ServiceWireTests
{
    [Fact]
    public void The_engine_reads_what_the_service_writes_and_writes_what_it_reads()
    {
        Assert.Equal(MatchWire.ConnectData(1, "t.k-9"), ServiceProtocol.Hello(1, "t.k-9"));
        Assert.True(MatchWire.TryReadConnect(ServiceProtocol.Hello(7, "abc"), out int v, out var ticket));
        Assert.Equal((7, "abc"), (v, ticket));
        Assert.Equal(MatchWire.JoinRoom("K7M2QX"), ServiceProtocol.Join("k7m2qx"));
        foreach (var (mine, theirs) in new[] { (ServiceProtocol.QuickMatch, MatchKind.QuickMatch), (ServiceProtocol.Leave, MatchKind.Leave),
                     (ServiceProtocol.AskRelay, MatchKind.WantRelay), (ServiceProtocol.Direct, MatchKind.Direct) })
            Assert.Equal(MatchWire.Bare(theirs), ServiceProtocol.One(mine));

        var key = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();
        Assert.True(ServiceProtocol.Read(MatchWire.Matched(new MatchInfo(false, 4, key, "Bo", "23", "tok")), out var signal, out _, out var m));
        Assert.Equal(ServiceSignal.Matched, signal);
        Assert.Equal((false, 4, "Bo", "23", "tok"), (m.Host, m.RelayAfterSeconds, m.PeerName, m.PeerId, m.NatToken));
        Assert.Equal(key, m.PairKey);
        Assert.True(ServiceProtocol.Read(MatchWire.Waiting(60), out signal, out var text, out _));
        Assert.Equal((ServiceSignal.Waiting, "60"), (signal, text));
        Assert.True(ServiceProtocol.Read(MatchWire.TimedOut("nobody came"), out signal, out text, out _));
        Assert.Equal((ServiceSignal.NobodyCame, "nobody came"), (signal, text));
        Assert.True(ServiceProtocol.Read(MatchWire.Refused("Bo declined"), out signal, out text, out _));
        Assert.Equal((ServiceSignal.Ended, "Bo declined"), (signal, text));
        foreach (var (bare, expected) in new[] { (MatchKind.RelayOn, ServiceSignal.RelayOn), (MatchKind.PeerLeft, ServiceSignal.OtherLeft) })
        {
            Assert.True(ServiceProtocol.Read(MatchWire.Bare(bare), out signal, out _, out _));
            Assert.Equal(expected, signal);
        }
        // Cut short or unknown: false, never a throw.
        var matched = MatchWire.Matched(new MatchInfo(true, 4, key, "Ada", "17", "tok"));
        for (int n = 0; n < matched.Length; n++) Assert.False(ServiceProtocol.Read(matched.AsSpan(0, n), out _, out _, out _));
        Assert.False(ServiceProtocol.Read(new byte[] { (byte)'?' }, out _, out _, out _));
    }
}
