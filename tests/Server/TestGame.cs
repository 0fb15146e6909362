/*
 * Drives one matchmaking connection from a test: ConnectAsync gets a ticket, opens a LiteNetLib
 * connection and waits for its outcome, after which the test sends control bytes and blocks on the
 * replies. UnsyncedEvents makes LiteNetLib raise the callbacks on its own threads, so they only
 * fill the queues, the refusal text and one completion source, and the assertions stay with the
 * test. The Expect methods take control messages in arrival order, so a test must consume them in
 * the order they come.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using LiteNetLib;
using PedalPeak.Server.Hosting;
using PedalPeak.Service;

namespace PedalPeak.Tests.Server;

/// <summary>A game's matchmaking connection as the tests drive it: LiteNetLib on loopback, everything it hears queued.</summary>
public sealed class TestGame : IDisposable, INetEventListener, INatPunchListener
{
    public readonly NetManager Net;
    public NetPeer? Server;
    public readonly TestPlayer Player;
    public readonly BlockingCollection<byte[]> Control = new();
    public readonly BlockingCollection<(byte Channel, byte[] Data)> Relayed = new();
    public readonly BlockingCollection<(IPEndPoint Target, string Token)> Introduced = new();
    public readonly BlockingCollection<(NetPeer Peer, byte[] Data)> Direct = new();
    public string? Refusal;
    /// <summary>
    /// Continuations run elsewhere, so test code resumed by this result can't block the LiteNetLib
    /// thread that has to fill the queues.
    /// </summary>
    readonly TaskCompletionSource<bool> _connected = new(TaskCreationOptions.RunContinuationsAsynchronously);

    TestGame(TestPlayer player)
    {
        Player = player;
        // With UnsyncedEvents nobody has to call PollEvents. The NAT punch module has its own flag
        // for this, set below.
        Net = new NetManager(this) { ChannelsCount = MatchWire.ChannelCount, UnsyncedEvents = true, NatPunchEnabled = true, IPv6Enabled = false, UpdateTime = 5 };
        Net.NatPunchModule.UnsyncedEvents = true;
        Net.NatPunchModule.Init(this);
        // Port 0 lets the system pick a free port, so several games can run side by side.
        Net.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
    }

    public static async Task<TestGame> ConnectAsync(RunningServer server, HttpClient http, TestPlayer? player = null, int version = 1, string? ticket = null)
    {
        player ??= await ServiceFixture.NewPlayerAsync(http);
        int udpPort = server.Matchmaker.Port;
        // A ticket passed in, such as one issued by another server, skips the request, so the port
        // then comes from the given server's matchmaker.
        if (ticket == null)
        {
            var (status, body) = await ServiceFixture.SendAsync(http, ServiceFixture.As(player, HttpMethod.Post, "/api/tickets"));
            Assert.Equal(200, status);
            ticket = body.GetProperty("ticket").GetString()!;
            udpPort = body.GetProperty("udpPort").GetInt32();             // where the game is told to connect
        }
        var game = new TestGame(player);
        game.Server = game.Net.Connect(new IPEndPoint(IPAddress.Loopback, udpPort), MatchWire.ConnectData(version, ticket));
        // A refusal or five seconds without an outcome doesn't throw: the game is returned either
        // way, and the caller checks Connected.
        await Task.WhenAny(game._connected.Task, Task.Delay(5000));
        return game;
    }

    /// <summary>
    /// Completion is tested first because Result would block while the outcome is open. The first
    /// outcome stands, so this stays true after a later disconnect.
    /// </summary>
    public bool Connected => _connected.Task.IsCompletedSuccessfully && _connected.Task.Result;

    public void Send(byte[] data, byte channel = MatchWire.ControlChannel, DeliveryMethod method = DeliveryMethod.ReliableOrdered) =>
        Server!.Send(data, channel, method);

    /// <summary>The next control message, which must be of <paramref name="kind"/>.</summary>
    public byte[] Expect(MatchKind kind, int ms = 5000)
    {
        Assert.True(Control.TryTake(out var m, ms), $"{Player.Name}: no {kind} within {ms} ms");
        // The first byte carries the kind. A message of another kind fails the test rather than
        // being skipped.
        Assert.Equal(kind, (MatchKind)m[0]);
        return m;
    }

    public MatchInfo ExpectMatch()
    {
        Assert.True(MatchWire.TryMatched(Expect(MatchKind.Matched), out var info));
        return info!;
    }

    public string ExpectText(MatchKind kind)
    {
        Assert.True(MatchWire.TryText(Expect(kind), out var text));
        return text;
    }

    /// <summary>
    /// A passing call lasts the whole wait, and a message already queued fails it at once.
    /// </summary>
    public void ExpectSilence(int ms = 300) => Assert.False(Control.TryTake(out var m, ms), $"{Player.Name}: unexpected {(m is { Length: > 0 } ? (char)m[0] : '?')}");

    public void Dispose() => Net.Stop();

    void INetEventListener.OnPeerConnected(NetPeer peer) { if (peer == Server) _connected.TrySetResult(true); }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != Server) return;
        // The refusal text is stored before the result is set, so a test woken by ConnectAsync can
        // already read it.
        if (info.AdditionalData.AvailableBytes > 0) Refusal = System.Text.Encoding.UTF8.GetString(info.AdditionalData.GetRemainingBytesSpan());
        _connected.TrySetResult(false);
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var data = reader.GetRemainingBytes();
        // A peer other than the server is another game connected directly, so its data is kept
        // apart from what the server relays.
        if (peer != Server) Direct.Add((peer, data));
        else if (channel == MatchWire.ControlChannel) Control.Add(data);
        else Relayed.Add((channel, data));
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Accept();
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INatPunchListener.OnNatIntroductionRequest(IPEndPoint localEndPoint, IPEndPoint remoteEndPoint, string token) { }
    void INatPunchListener.OnNatIntroductionSuccess(IPEndPoint targetEndPoint, NatAddressType type, string token) => Introduced.Add((targetEndPoint, token));
}
