using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;
using PedalPeak.Platform.Core;
using PedalPeak.Service;

namespace PedalPeak.Platform.Network;

/// <summary>How a room service is set up; tests and the command line fill it, players get the defaults.</summary>
public sealed class RoomSettings
{
    public const int DefaultPort = 47820;

    /// <summary>Game name and protocol version: a connection with another key is refused before any message.</summary>
    public string GameName = "PedalPeak";
    public int ProtocolVersion = 1;
    public string Key => $"{GameName}/{ProtocolVersion}";

    /// <summary>Where the room search asks (see <see cref="RoomSearchTarget"/>).</summary>
    public required IPEndPoint SearchTarget;

    /// <summary>The local address a room listens on; loopback when the search stays on this machine.</summary>
    public IPAddress? BindAddress;

    public string PlayerName = "Rider";

    /// <summary>What this player's rider looks like, as the game numbers it; asked each time a room connects (null: nothing is sent).</summary>
    public Func<byte[]>? Looks;

    /// <summary>The port a room opens on unless told otherwise (0: any free port).</summary>
    public int HostPort = DefaultPort;

    /// <summary>Silence from the other game this long ends the room (a crashed or unplugged peer).</summary>
    public int TimeoutMs = 3000;

    /// <summary>How long a quick match listens for answers before it hosts its own room.</summary>
    public float SearchSeconds = 1.5f;

    public IPAddress Bind => BindAddress ?? (IPAddress.IsLoopback(SearchTarget.Address) ? IPAddress.Loopback : IPAddress.Any);
}

/// <summary>Where a room stands.</summary>
public enum RoomPhase { Idle, Searching, Hosting, Joining, Connected }

/// <summary>A race message or other game data from the other player; the bytes are valid during the call only.</summary>
public delegate void RoomMessageHandler(bool reliable, string senderId, ReadOnlySpan<byte> data);

/// <summary>
/// A room for exactly two games over UDP (LiteNetLib): host one, find rooms on the network, join one found or
/// typed in. Nothing happens on the network thread that the game sees: <see cref="Poll"/>, called once a frame
/// on the main thread, raises every event. Game data travels as the game made it on channel 0 (reliable and
/// ordered, or unreliable and sequenced); the room's own messages use channel 1.
/// </summary>
public sealed class RoomService : IPolledService, IDisposable
{
    const byte GameChannel = 0, ControlChannel = 1;
    // Through the service's relay: its own messages on 0, the room's control on 1, race messages on 2.
    const byte ServiceChannel = 0, RelayGameChannel = 2;

    readonly RoomSettings _settings;
    readonly NetManager _net;
    readonly byte[] _searchQuestion;
    NetPeer? _peer;
    string _peerId = "";
    float _searchLeft;
    bool _peerReady, _localReady;

    // Meeting through the game service: its connection, the match it made, the punch and the relay.
    NetPeer? _server;
    IPEndPoint? _serverEnd;
    byte[]? _ask;
    MatchInfo? _match;
    string _expectedKey = "";
    float _punchLeft, _relayLeft, _helloLeft;
    bool _relay, _relayAsked, _connecting;
    IPEndPoint? _heardFrom;

    // The other game's reliable messages that the relay brought before this game's own "relay on" (the signal
    // and the messages travel on different channels): a few, for a few seconds, handed over in order once it comes.
    const int EarlyMax = 16;
    const float EarlySeconds = 5f;
    const int MaxRelayBytes = 64;       // the most the service forwards in one message
    List<(byte Channel, byte[] Data)>? _early;
    float _earlyAge;

    public RoomService(RoomSettings settings)
    {
        _settings = settings;
        NetLibraryLog.Install();
        _net = new NetManager(new Listener(this))
        {
            ChannelsCount = 3,
            AutoRecycle = true,
            UnsyncedEvents = false,
            UnconnectedMessagesEnabled = true,
            // Nothing of ours ever goes anywhere but to the peer and the search target.
            NatPunchEnabled = false,        // on only while meeting through the game service
            IPv6Enabled = false,
            DisconnectTimeout = settings.TimeoutMs,
            PingInterval = Math.Max(200, settings.TimeoutMs / 6),
            MaxConnectAttempts = 6,
            ReconnectDelay = 400,
            EnableStatistics = true,
        };
        _searchQuestion = RoomProtocol.SearchQuestion(settings.ProtocolVersion);
        _net.NatPunchModule.Init(new Punch(this));
        _expectedKey = settings.Key;
    }

    public RoomSettings Settings => _settings;

    /// <summary>This room's random number, sent with its search answers.</summary>
    public uint Token { get; } = (uint)Random.Shared.NextInt64(1, uint.MaxValue);
    public RoomPhase Phase { get; private set; }
    public bool IsHost { get; private set; }
    public int LocalPort => _net.IsRunning ? _net.LocalPort : 0;
    public string PeerName { get; private set; } = "";
    /// <summary>What the other player's rider looks like, as its game sent it (unchecked); empty until it says.</summary>
    public byte[] PeerLooks { get; private set; } = Array.Empty<byte>();
    public bool PeerReady => _peerReady;

    /// <summary>Round trip to the other game in milliseconds (through the relay: to the service), 0 without one.</summary>
    public int RoundTripMs => (_relay ? _server : _peer)?.RoundTripTime ?? 0;

    /// <summary>The room met through the game service.</summary>
    public bool ThroughService => _serverEnd != null;
    /// <summary>The race goes through the service's relay rather than straight to the other game.</summary>
    public bool ViaRelay => _relay;

    /// <summary>The service put this game in its queue or room: how long it waits at most, in seconds.</summary>
    public event Action<int>? ServiceWaiting;
    /// <summary>The service paired this game with another: the other player's name.</summary>
    public event Action<string>? ServiceMatched;
    /// <summary>Nobody came to the quick match in the time the service waits: this game is out of its queue.</summary>
    public event Action? QuickMatchGaveUp;
    /// <summary>The path changed: true when the race now goes through the relay.</summary>
    public event Action<bool>? PathChanged;

    // Counters for the benchmark and the report: game data only, not the room's own messages.
    public long MessagesSent, MessagesReceived, BytesSent, BytesReceived;

    /// <summary>Bytes on the wire both ways, UDP payload with the library's headers and acknowledgements.</summary>
    public long WireBytesSent => _net.Statistics.BytesSent;
    public long WireBytesReceived => _net.Statistics.BytesReceived;

    /// <summary>Search under way: share of the listening time gone, 0 to 1.</summary>
    public event Action<float>? SetupProgress;
    public event Action<RoomInfo>? RoomFound;
    /// <summary>Both players are in the room (either side).</summary>
    public event Action<string>? PeerJoined;
    /// <summary>The other player left, timed out or vanished; the reason is for the player.</summary>
    public event Action<string>? PeerLeft;
    /// <summary>Something the player asked for failed: no network, refused, nobody answered.</summary>
    public event Action<string>? Failed;
    /// <summary>A quick-match search found nobody; the caller may host.</summary>
    public event Action? SearchEnded;
    /// <summary>The other game crossed the finish line at this race clock (seconds).</summary>
    public event Action<float>? PeerFinished;
    /// <summary>Both games said they are ready (the room-level ready).</summary>
    public event Action? BothReady;
    public event Action? Left;
    public event RoomMessageHandler? MessageReceived;

    // ---- what the player does ----

    /// <summary>Opens a room on <paramref name="port"/> and waits for one other player.</summary>
    public bool Host(int port = RoomSettings.DefaultPort)
    {
        Leave(quiet: true);
        _net.BroadcastReceiveEnabled = !IPAddress.IsLoopback(_settings.Bind);
        if (!Start(port)) return false;
        IsHost = true;
        Phase = RoomPhase.Hosting;
        Log.Info($"room: hosting on {_settings.Bind}:{_net.LocalPort}");
        return true;
    }

    /// <summary>Asks the search target for rooms; answers arrive as <see cref="RoomFound"/> for a while.</summary>
    public bool Search()
    {
        if (Phase is RoomPhase.Hosting or RoomPhase.Connected or RoomPhase.Joining) return false;
        if (!_net.IsRunning)
        {
            _net.BroadcastReceiveEnabled = false;
            if (!Start(0)) return false;
        }
        Phase = RoomPhase.Searching;
        _searchLeft = _settings.SearchSeconds;
        Ask();
        return true;
    }

    /// <summary>While waiting as a host, asks the search target for other waiting rooms (a quick match that met no one).</summary>
    public void AskAround()
    {
        if (Phase == RoomPhase.Hosting && _peer == null) Ask();
    }

    /// <summary>Joins the room at an address (from the search or typed in).</summary>
    public bool Join(IPEndPoint room)
    {
        if (Phase is RoomPhase.Connected or RoomPhase.Joining) return false;
        if (Phase == RoomPhase.Hosting) Leave(quiet: true);
        if (!_net.IsRunning && !Start(0)) return false;
        Phase = RoomPhase.Joining;
        IsHost = false;
        _searchLeft = 0;
        var intro = RoomProtocol.Introduction(_settings.Key, _settings.PlayerName);
        _peer = _net.Connect(room, intro);
        if (_peer == null) { Fail($"could not reach {room}"); return false; }
        Log.Info($"room: joining {room}");
        return true;
    }

    /// <summary>Leaves the room (or stops hosting or searching).</summary>
    public void Leave() => Leave(quiet: false);

    void Leave(bool quiet)
    {
        bool was = Phase != RoomPhase.Idle;
        if (_net.IsRunning) _net.Stop(true);
        _net.NatPunchEnabled = false;
        _peer = _server = null;
        _serverEnd = null;
        _ask = null;
        _match = null;
        _expectedKey = _settings.Key;
        _relay = _relayAsked = _connecting = false;
        _heardFrom = null;
        _early = null;
        _peerId = "";
        PeerName = "";
        PeerLooks = Array.Empty<byte>();
        _peerReady = _localReady = false;
        IsHost = false;
        _searchLeft = 0;
        Phase = RoomPhase.Idle;
        if (was && !quiet) Left?.Invoke();
    }

    /// <summary>Sends game data to the other player at once. Reliable data arrives in order; the rest only if newer.</summary>
    public void Send(ReadOnlySpan<byte> data, bool reliable)
    {
        if (Phase != RoomPhase.Connected) return;
        var method = reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced;
        if (_relay && _server != null) _server.Send(data, RelayGameChannel, method);
        else if (_peer != null) _peer.Send(data, GameChannel, method);
        else return;
        // Out now, not at the library's next 15 ms send tick.
        _net.TriggerUpdate();
        MessagesSent++;
        BytesSent += data.Length;
    }

    /// <summary>Tells the other game this one crossed the finish line, with its race clock: two finishes that cross on the way are judged by it.</summary>
    public void SendFinishTime(float seconds)
    {
        if (Phase == RoomPhase.Connected) SendControl(RoomProtocol.FinishedMessage(seconds));
    }

    /// <summary>Tells the other game this one has loaded the race; <see cref="BothReady"/> follows once both have.</summary>
    public void SendReady()
    {
        if (Phase != RoomPhase.Connected || _localReady) return;
        _localReady = true;
        SendControl(RoomProtocol.ReadyMessage);
        if (_peerReady) BothReady?.Invoke();
    }

    /// <summary>Raises the events of everything that arrived since the last call. Main thread, once a frame.</summary>
    public void Poll() => Poll(1f / 60);

    public void Poll(float deltaSeconds)
    {
        if (!_net.IsRunning) return;
        _net.PollEvents();
        if (_serverEnd != null) PollService(deltaSeconds);
        if (Phase == RoomPhase.Searching && _searchLeft > 0)
        {
            float before = _searchLeft;
            _searchLeft -= deltaSeconds;
            // Ask again now and then: a datagram may be lost, a room may open meanwhile.
            if ((int)(before * 4) != (int)(Math.Max(0, _searchLeft) * 4)) Ask();
            SetupProgress?.Invoke(Math.Clamp(1 - _searchLeft / _settings.SearchSeconds, 0, 1));
            if (_searchLeft <= 0)
            {
                Phase = RoomPhase.Idle;
                SearchEnded?.Invoke();
            }
        }
    }

    void Ask()
    {
        var target = _settings.SearchTarget;
        if (target.Address.Equals(IPAddress.Broadcast)) _net.SendBroadcast(_searchQuestion, target.Port);
        else _net.SendUnconnectedMessage(_searchQuestion, target);
    }

    bool Start(int port)
    {
        try
        {
            if (_net.Start(_settings.Bind, IPAddress.IPv6None, port)) return true;
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException or ArgumentException)
        {
            Log.Warn($"room: network start failed: {e.Message}");
        }
        Fail(port == 0 ? "no network: could not open a socket" : $"no network: port {port} is busy or not allowed");
        return false;
    }

    void Fail(string why)
    {
        Log.Warn($"room: {why}");
        Failed?.Invoke(why);
    }

    // ---- LiteNetLib, delivered inside PollEvents on the main thread ----

    void OnConnectionRequest(ConnectionRequest request)
    {
        string refusal;
        if (NoDirect) refusal = "no direct path";
        else if (Phase != RoomPhase.Hosting || _peer != null) refusal = "the room is full: two players are already in it";
        else if (!RoomProtocol.ReadIntroduction(request.Data.GetRemainingBytesSpan(), out var key, out var name))
            refusal = $"this room is for {_settings.GameName} only";
        else if (_match != null && key != _expectedKey) refusal = "this room was made for another player";
        else if (key != _expectedKey)
            refusal = key.StartsWith(_settings.GameName + "/", StringComparison.Ordinal)
                ? $"this room runs another version of {_settings.GameName} ({_settings.Key}, yours is {key}): update both games"
                : $"this room is for {_settings.GameName} only";
        else
        {
            _peer = request.Accept();
            PeerName = name;
            return;
        }
        Log.Info($"room: refused {request.RemoteEndPoint}: {refusal}");
        request.Reject(RoomProtocol.Reason(refusal));
    }

    void OnPeerConnected(NetPeer peer)
    {
        if (peer == _server && _server != null)
        {
            Log.Info($"room: reached the game service at {_serverEnd}");
            SetupProgress?.Invoke(0.1f);
            if (_ask != null) _server.Send(_ask, ServiceChannel, DeliveryMethod.ReliableOrdered);
            return;
        }
        if (peer != _peer || _relay) { peer.Disconnect(); return; }
        _peerId = $"peer{peer.Id}";
        Phase = RoomPhase.Connected;
        SendIntroductions();
        Log.Info($"room: {(IsHost ? "a player joined" : "joined the room")} ({peer.Address}:{peer.Port}){(_match != null ? ", direct" : "")}");
        if (_match != null)
        {
            _server?.Send(MatchWire.Bare(MatchKind.Direct), ServiceChannel, DeliveryMethod.ReliableOrdered);
            SetupProgress?.Invoke(1f);
            PathChanged?.Invoke(false);
        }
        PeerJoined?.Invoke(_peerId);
    }

    void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer == _server && _server != null) { ServiceLost(info); return; }
        if (peer != _peer) return;
        if (_match != null && Phase != RoomPhase.Connected)
        {
            // The direct try failed: the relay is still to come.
            _peer = null;
            _connecting = false;
            return;
        }
        bool wasIn = Phase == RoomPhase.Connected;
        _peer = null;
        _peerReady = _localReady = false;
        PeerLooks = Array.Empty<byte>();
        string reason = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => "refused: " + RoomProtocol.ReadReason(info.AdditionalData.GetRemainingBytesSpan()),
            DisconnectReason.ConnectionFailed => $"no room answered at {peer.Address}:{peer.Port}",
            DisconnectReason.Timeout => "the other player stopped answering",
            DisconnectReason.RemoteConnectionClose => "the other player left",
            DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable => "the network is unreachable",
            _ => $"connection lost ({info.Reason})",
        };
        Log.Info($"room: {reason}");
        if (_match != null) { Phase = RoomPhase.Idle; _net.Stop(true); _serverEnd = null; _match = null; }
        else if (IsHost) Phase = RoomPhase.Hosting;        // a host keeps its room open for the next player
        else { Phase = RoomPhase.Idle; _net.Stop(true); }
        if (wasIn) PeerLeft?.Invoke(reason);
        else Failed?.Invoke(reason);
    }

    void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var data = reader.GetRemainingBytesSpan();
        if (peer == _server && _server != null)
        {
            if (channel == ServiceChannel) { OnService(data); return; }
            if (!_relay) { HoldEarly(channel, method, data); return; }
            if (Phase != RoomPhase.Connected) return;
            if (channel == RelayGameChannel) channel = GameChannel;
        }
        else if (peer != _peer || Phase != RoomPhase.Connected) return;
        Deliver(channel, method, data);
    }

    void Deliver(byte channel, DeliveryMethod method, ReadOnlySpan<byte> data)
    {
        if (channel == GameChannel)
        {
            MessagesReceived++;
            BytesReceived += data.Length;
            MessageReceived?.Invoke(method == DeliveryMethod.ReliableOrdered, _peerId, data);
            return;
        }
        if (channel != ControlChannel || !RoomProtocol.ReadControl(data, out var kind, out var name)) return;
        if (kind == RoomProtocol.Control.Name) PeerName = name;
        else if (kind == RoomProtocol.Control.Looks && RoomProtocol.ReadLooks(data, out var looks)) PeerLooks = looks;
        else if (kind == RoomProtocol.Control.Finished && RoomProtocol.ReadFinished(data, out float time)) PeerFinished?.Invoke(time);
        else if (kind == RoomProtocol.Control.Ready && !_peerReady)
        {
            _peerReady = true;
            if (_localReady) BothReady?.Invoke();
        }
    }

    /// <summary>
    /// The service forwards only between the two members of a room, so relayed bytes before "relay on" are the
    /// other game's, sent after its own signal. Reliable ones are kept (poses are not: a newer one follows).
    /// </summary>
    void HoldEarly(byte channel, DeliveryMethod method, ReadOnlySpan<byte> data)
    {
        if (_match == null || method != DeliveryMethod.ReliableOrdered || data.IsEmpty || data.Length > MaxRelayBytes) return;
        _early ??= new List<(byte, byte[])>(EarlyMax);
        if (_early.Count == 0) _earlyAge = 0;
        if (_early.Count >= EarlyMax) return;
        _early.Add((channel, data.ToArray()));
        if (_early.Count == EarlyMax) Log.Warn($"room: {EarlyMax} relayed messages before the relay is on; later ones are dropped");
    }

    /// <summary>Hands over what the relay brought early, in the order it came, as if it had come just now.</summary>
    void DeliverEarly()
    {
        if (_early is not { Count: > 0 } early) return;
        _early = null;
        foreach (var (channel, data) in early)
        {
            if (!_relay || Phase != RoomPhase.Connected) return;       // a handler left the room
            Deliver(channel == RelayGameChannel ? GameChannel : channel, DeliveryMethod.ReliableOrdered, data);
        }
    }

    void OnNetworkReceiveUnconnected(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type)
    {
        var data = reader.GetRemainingBytesSpan();
        if (_match is { IsHost: false } m)
        {
            if (!NoDirect && !_relay && Phase != RoomPhase.Connected && RoomProtocol.IsPathHello(data, m.PairKey)) ConnectDirect(remote, "the other game's side is open");
            return;
        }
        if (Phase == RoomPhase.Hosting && _peer == null && RoomProtocol.ReadSearchQuestion(data, out int version))
        {
            // Answer only the games that can join, and only the address that asked.
            if (version == _settings.ProtocolVersion)
                _net.SendUnconnectedMessage(RoomProtocol.SearchAnswer(_settings.ProtocolVersion, 1, _settings.PlayerName, Token), remote);
            return;
        }
        bool listening = Phase == RoomPhase.Searching || (Phase == RoomPhase.Hosting && _peer == null);
        if (listening && RoomProtocol.ReadSearchAnswer(data, out int v, out int players, out var host, out uint token)
            && v == _settings.ProtocolVersion && players < 2 && token != Token)
            RoomFound?.Invoke(new RoomInfo(remote, host, players, token));
    }

    void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        Log.Warn($"room: network error {socketError} ({endPoint})");


    // ---- meeting through the game service ----

    /// <summary>
    /// Asks the game service at <paramref name="server"/> for a quick match (<paramref name="code"/> null) or for the
    /// room with that code. The service pairs two games, introduces them to each other through their NATs and, when
    /// no direct path opens in time, carries the race itself. Events follow as for a room on the network.
    /// </summary>
    public bool MeetThroughService(IPEndPoint server, string ticket, string? code)
    {
        Leave(quiet: true);
        _net.BroadcastReceiveEnabled = false;
        _net.NatPunchEnabled = true;
        var bind = IPAddress.IsLoopback(server.Address) ? IPAddress.Loopback : IPAddress.Any;
        try
        {
            if (!_net.Start(bind, IPAddress.IPv6None, 0)) { Fail("no network: could not open a socket"); return false; }
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException or ArgumentException)
        {
            Fail($"no network: {e.Message}");
            return false;
        }
        _serverEnd = server;
        _ask = code == null ? MatchWire.Bare(MatchKind.QuickMatch) : MatchWire.JoinRoom(RoomCode(code));
        _server = _net.Connect(server, MatchWire.ConnectData(_settings.ProtocolVersion, ticket));
        if (_server == null) { _serverEnd = null; Fail($"could not reach the game service at {server}"); return false; }
        Phase = code == null ? RoomPhase.Searching : RoomPhase.Joining;
        Log.Info($"room: {(code == null ? "quick match" : "joining a room by its code")} through the game service at {server}");
        return true;
    }

    /// <summary>A room code as the service keeps them: upper case, without spaces around, at most 32 letters.</summary>
    internal static string RoomCode(string code)
    {
        var c = code.Trim().ToUpperInvariant();
        return c.Length > 32 ? c[..32] : c;
    }

    void OnService(ReadOnlySpan<byte> data)
    {
        if (!MatchWire.TryKind(data, out var kind)) return;
        switch (kind)
        {
            case MatchKind.Waiting:
                if (!MatchWire.TryWaiting(data, out int seconds)) return;
                SetupProgress?.Invoke(0.2f);
                ServiceWaiting?.Invoke(seconds);
                break;
            case MatchKind.TimedOut or MatchKind.Refused:
                if (!MatchWire.TryText(data, out var raw)) return;
                var text = RoomProtocol.ReadReason(Encoding.UTF8.GetBytes(raw));
                if (kind == MatchKind.TimedOut && _ask is [(byte)MatchKind.QuickMatch] && QuickMatchGaveUp != null)
                {
                    Log.Info($"room: the quick match gave up ({text})");
                    Leave(quiet: true);
                    QuickMatchGaveUp();
                    break;
                }
                EndService(text.Length > 0 ? text : "the game service ended the room");
                break;
            case MatchKind.Matched:
                if (_match != null || !MatchWire.TryMatched(data, out var matched)) return;
                var match = matched! with { PeerName = RoomProtocol.CleanName(matched.PeerName) };
                _match = match;
                IsHost = match.IsHost;
                PeerName = match.PeerName;
                _expectedKey = _settings.Key + "#" + match.PairKeyHex;
                Phase = match.IsHost ? RoomPhase.Hosting : RoomPhase.Joining;
                _punchLeft = 0;
                _relayLeft = Math.Max(1, match.RelayAfterSeconds);
                Log.Info($"room: the game service paired us with {match.PeerName} ({(match.IsHost ? "host" : "guest")})");
                SetupProgress?.Invoke(0.5f);
                ServiceMatched?.Invoke(match.PeerName);
                break;
            case MatchKind.RelayOn:
                if (_relay) return;
                _relay = true;
                bool wasIn = Phase == RoomPhase.Connected;
                if (_peer != null) { var direct = _peer; _peer = null; direct.Disconnect(); }
                _peerId = "relay";
                Phase = RoomPhase.Connected;
                Log.Info("room: the race goes through the game service's relay");
                SetupProgress?.Invoke(1f);
                SendIntroductions();
                if (_localReady) SendControl(RoomProtocol.ReadyMessage);
                PathChanged?.Invoke(true);
                if (!wasIn) PeerJoined?.Invoke(_peerId);
                DeliverEarly();
                break;
            case MatchKind.PeerLeft:
                if (_relay || Phase != RoomPhase.Connected) OtherGone("the other player left");
                break;
        }
    }

    void PollService(float dt)
    {
        _net.NatPunchModule.PollEvents();
        if (_early is { Count: > 0 } && !_relay && (_earlyAge += dt) > EarlySeconds)
        {
            Log.Warn($"room: {_early.Count} relayed messages came without the relay being switched on, dropped");
            _early.Clear();
        }
        if (_match is not { } m || _server == null || _relay || Phase == RoomPhase.Connected) return;
        // The host that heard the guest's punch says so until the guest connects.
        if (m.IsHost && _heardFrom != null && (_helloLeft -= dt) <= 0)
        {
            _helloLeft = 0.25f;
            _net.SendUnconnectedMessage(RoomProtocol.PathHello(m.PairKey), _heardFrom);
        }
        if ((_punchLeft -= dt) <= 0)
        {
            _punchLeft = 1f;
            _net.NatPunchModule.SendNatIntroduceRequest(_serverEnd!, m.NatToken);
        }
        if (!_relayAsked && (_relayLeft -= dt) <= 0)
        {
            _relayAsked = true;
            SetupProgress?.Invoke(0.8f);
            Log.Info($"room: no direct path after {m.RelayAfterSeconds} s, asking for the relay");
            _server.Send(MatchWire.Bare(MatchKind.WantRelay), ServiceChannel, DeliveryMethod.ReliableOrdered);
        }
    }

    void OnIntroduced(IPEndPoint target, NatAddressType type, string token)
    {
        if (_match is not { } m || token != m.NatToken || _relay || Phase == RoomPhase.Connected) return;
        SetupProgress?.Invoke(0.8f);
        if (NoDirect) return;
        if (m.IsHost)
        {
            if (_heardFrom != null) return;
            Log.Info($"room: introduced to the other game ({type}) at {target}, waiting for it to connect");
            _heardFrom = target;
            _helloLeft = 0;
            return;
        }
        ConnectDirect(target, $"introduced to the other game ({type})");
    }

    void ConnectDirect(IPEndPoint target, string how)
    {
        if (_connecting) return;
        _connecting = true;
        Log.Info($"room: {how}, connecting to {target}");
        _peer = _net.Connect(target, RoomProtocol.Introduction(_expectedKey, _settings.PlayerName));
        if (_peer == null) _connecting = false;
    }

    /// <summary>The name and the rider's looks, each time the other game is reached (again through the relay); before any ready.</summary>
    void SendIntroductions()
    {
        SendControl(RoomProtocol.NameMessage(_settings.PlayerName));
        if (_settings.Looks?.Invoke() is { } looks) SendControl(RoomProtocol.LooksMessage(looks));
    }

    void SendControl(byte[] data)
    {
        if (_relay && _server != null) _server.Send(data, ControlChannel, DeliveryMethod.ReliableOrdered);
        else _peer?.Send(data, ControlChannel, DeliveryMethod.ReliableOrdered);
    }

    void ServiceLost(DisconnectInfo info)
    {
        string why = info.Reason == DisconnectReason.ConnectionRejected
            ? "the game service refused: " + RoomProtocol.ReadReason(info.AdditionalData.GetRemainingBytesSpan())
            : info.Reason == DisconnectReason.ConnectionFailed ? $"the game service did not answer at {_serverEnd}"
            : "lost the game service";
        _server = null;
        // A race running straight to the other game doesn't need the service any more.
        if (Phase == RoomPhase.Connected && !_relay && _peer != null) { Log.Info($"room: {why}; the race goes on directly"); return; }
        if (Phase == RoomPhase.Connected) OtherGone(why);
        else EndService(why);
    }

    void EndService(string why)
    {
        Leave(quiet: true);
        Fail(why);
    }

    void OtherGone(string why)
    {
        Log.Info($"room: {why}");
        bool wasIn = Phase == RoomPhase.Connected;
        Leave(quiet: true);
        if (wasIn) PeerLeft?.Invoke(why);
        else Failed?.Invoke(why);
    }

    sealed class Punch(RoomService room) : INatPunchListener
    {
        public void OnNatIntroductionRequest(IPEndPoint localEndPoint, IPEndPoint remoteEndPoint, string token) { }
        public void OnNatIntroductionSuccess(IPEndPoint targetEndPoint, NatAddressType type, string token) => room.OnIntroduced(targetEndPoint, type, token);
    }

    /// <summary>The library's callbacks, kept out of the service's public face.</summary>
    sealed class Listener(RoomService room) : INetEventListener
    {
        public void OnConnectionRequest(ConnectionRequest request) => room.OnConnectionRequest(request);
        public void OnPeerConnected(NetPeer peer) => room.OnPeerConnected(peer);
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => room.OnPeerDisconnected(peer, info);
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) => room.OnNetworkReceive(peer, reader, channel, method);
        public void OnNetworkReceiveUnconnected(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type) => room.OnNetworkReceiveUnconnected(remote, reader, type);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => room.OnNetworkError(endPoint, socketError);
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    }

    /// <summary>Never opens a direct path to the other game, as behind a NAT that no punch gets through (tests).</summary>
    internal bool NoDirect;

    /// <summary>Drops off the network without a goodbye, as a killed game does (tests).</summary>
    internal void Vanish() => _net.Stop(false);

    public void Dispose() => Leave(quiet: true);
}
