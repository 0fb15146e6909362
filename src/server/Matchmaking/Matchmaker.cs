using PedalPeak.Server.Web;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using LiteNetLib;
using PedalPeak.Service;

namespace PedalPeak.Server.Matchmaking;

/// <summary>A pending invitation, as the invited player lists it.</summary>
public sealed record Invitation(long Id, long FromId, string FromName, long ToId, string Code, DateTimeOffset CreatedAt);

/// <summary>Counts for the load test and the operator's status line.</summary>
public readonly record struct MatchStats(int Connected, int Queued, int Rooms, long Matches, long Relayed, long RelayDropped);

/// <summary>
/// The UDP side of the service: connections from games (each with a ticket), the quick-match queue per protocol
/// version, rooms by short code and invitations, introducing the two games of a room to each other through NAT, and
/// the relay between exactly the two members of a room. Everything here lives in this one process's memory.
/// LiteNetLib raises its events on its own threads; one lock guards all state.
/// </summary>
public sealed class Matchmaker : IDisposable
{
    public sealed class Settings
    {
        public int MatchSeconds = 60;
        public int RoomSeconds = 600;
        public int RelayAfterSeconds = 4;
        public int MaxConnections = 20000;

        /// <summary>Relayed race messages per second per member; more are dropped.</summary>
        public int RelayRacePerSecond = 400;

        /// <summary>Relayed room control messages per second per member; more is a misbehaving game, dropped from the server.</summary>
        public int RelayControlPerSecond = 20;
    }

    sealed class Member(NetPeer peer, TicketHolder who, int version)
    {
        public readonly NetPeer Peer = peer;
        public readonly TicketHolder Who = who;
        public readonly int Version = version;
        public Room? Room;
        public long QueuedAt = -1;
        public LinkedListNode<Member>? InQueue;
        public IPEndPoint? NatInternal, NatExternal;
        public long BudgetSecond;
        public int RaceSent, RelayControlSent, ControlSent;
    }

    sealed class Room(string? code, long creatorId, long? onlyFor, long expiresAt)
    {
        public readonly string? Code = code;
        public readonly long CreatorId = creatorId;
        public readonly long? OnlyFor = onlyFor;
        public long? InvitationId;
        public long ExpiresAt = expiresAt;
        public Member? Host, Guest;
        public bool Matched, Relaying;
        public int Introductions;
        public string NatToken = "";

        public Member? Other(Member m) => m == Host ? Guest : m == Guest ? Host : null;
    }

    const string CodeLetters = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    public const int CodeLength = 6;

    const int MaxRoomsPerPlayer = 3, MaxInvitationsWaiting = 20;

    /// <summary>Control messages a game may send a second; a game that sends more is cut off.</summary>
    const int ControlPerSecond = 20;

    /// <summary>Repeated requests of one room's games re-send the introduction (a punch packet may be lost), up to this many.</summary>
    const int MaxIntroductions = 8;

    readonly Settings _settings;
    readonly Tickets _tickets;
    readonly TimeProvider _clock;
    readonly NetManager _net;
    readonly Lock _gate = new();
    readonly Dictionary<int, Member> _byPeer = new();
    readonly Dictionary<long, Member> _byPlayer = new();
    readonly Dictionary<int, LinkedList<Member>> _queues = new();
    readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    readonly Dictionary<string, Room> _byNatToken = new(StringComparer.Ordinal);
    readonly Dictionary<long, Invitation> _invitations = new();
    readonly HashSet<Room> _openRooms = new();
    readonly Timer _ticker;
    long _nextInvitation = 1, _matches, _relayed, _relayDropped;

    // The library would print a line to standard output for every malformed datagram anyone sends.
    static Matchmaker() => NetDebug.Logger = new QuietLog();

    sealed class QuietLog : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args) { }
    }

    public Matchmaker(Settings settings, Tickets tickets, TimeProvider? clock = null)
    {
        _settings = settings;
        _tickets = tickets;
        _clock = clock ?? TimeProvider.System;
        var listener = new Listener(this);
        _net = new NetManager(listener)
        {
            ChannelsCount = MatchWire.ChannelCount,
            UnsyncedEvents = true,
            NatPunchEnabled = true,
            UpdateTime = 5,
            DisconnectTimeout = 10000,
            AutoRecycle = true,
        };
        _net.NatPunchModule.UnsyncedEvents = true;
        _net.NatPunchModule.Init(listener);
        _ticker = new Timer(_ => Tick(), null, Timeout.Infinite, Timeout.Infinite);
    }

    public int Port => _net.LocalPort;

    /// <summary>Binds the UDP port; false when it is taken.</summary>
    public bool Start(IPAddress listen, int port)
    {
        // The library always opens an IPv4 socket beside the IPv6 one: everywhere only for "::", else on loopback.
        bool ok = listen.AddressFamily == AddressFamily.InterNetworkV6
            ? _net.Start(listen.Equals(IPAddress.IPv6Any) ? IPAddress.Any : IPAddress.Loopback, listen, port)
            : StartV4(listen, port);
        if (ok) _ticker.Change(250, 250);
        return ok;
    }

    bool StartV4(IPAddress listen, int port)
    {
        _net.IPv6Enabled = false;
        return _net.Start(listen, IPAddress.IPv6Any, port);
    }

    public MatchStats Stats
    {
        get
        {
            lock (_gate)
                return new MatchStats(_byPeer.Count, _queues.Values.Sum(q => q.Count), _rooms.Count + _openRooms.Count,
                    _matches, _relayed, _relayDropped);
        }
    }

    // ---- the HTTP side: rooms and invitations

    /// <summary>A room with a fresh short code; the creator will be its host. Only <paramref name="onlyFor"/> may join it when set.</summary>
    public string CreateRoom(long creatorId, long? onlyFor = null)
    {
        lock (_gate)
        {
            // A player waits in a few rooms at most: a new one ends the oldest.
            var mine = _rooms.Values.Where(r => r.CreatorId == creatorId).OrderBy(r => r.ExpiresAt).ToList();
            for (int k = 0; k <= mine.Count - MaxRoomsPerPlayer; k++) CloseRoom(mine[k], MatchWire.TimedOut("you opened another room"));
            string code;
            do code = NewCode(); while (_rooms.ContainsKey(code));
            _rooms[code] = new Room(code, creatorId, onlyFor, NowMs() + _settings.RoomSeconds * 1000L);
            return code;
        }
    }

    /// <summary>A new invitation, replacing an earlier one between the same two; null when the player has too many waiting.</summary>
    public Invitation? Invite(long fromId, string fromName, long toId)
    {
        lock (_gate)
        {
            foreach (var earlier in _invitations.Values.Where(i => i.FromId == fromId && i.ToId == toId).ToList())
                if (_rooms.TryGetValue(earlier.Code, out var room)) CloseRoom(room, MatchWire.TimedOut("you invited them again"));
                else _invitations.Remove(earlier.Id);
            if (_invitations.Values.Count(i => i.ToId == toId) >= MaxInvitationsWaiting) return null;
            var code = CreateRoom(fromId, toId);
            var inv = new Invitation(_nextInvitation++, fromId, fromName, toId, code, _clock.GetUtcNow());
            _rooms[code].InvitationId = inv.Id;
            _invitations[inv.Id] = inv;
            return inv;
        }
    }

    public List<Invitation> InvitationsFor(long playerId)
    {
        lock (_gate) return _invitations.Values.Where(i => i.ToId == playerId).OrderBy(i => i.Id).ToList();
    }

    /// <summary>The room code of an invitation to this player, which it removes from the list; null when there is none.</summary>
    public string? Accept(long invitationId, long playerId)
    {
        lock (_gate)
        {
            if (!_invitations.TryGetValue(invitationId, out var inv) || inv.ToId != playerId) return null;
            _invitations.Remove(invitationId);
            return inv.Code;
        }
    }

    public bool Decline(long invitationId, long playerId, string playerName)
    {
        lock (_gate)
        {
            if (!_invitations.TryGetValue(invitationId, out var inv) || inv.ToId != playerId) return false;
            _invitations.Remove(invitationId);
            if (_rooms.TryGetValue(inv.Code, out var room)) CloseRoom(room, MatchWire.Refused($"{playerName} declined"));
            return true;
        }
    }

    // ---- connections

    void OnConnectionRequest(ConnectionRequest request)
    {
        if (!MatchWire.TryReadConnect(request.Data.GetRemainingBytesSpan(), out int version, out var ticket))
        {
            request.Reject(System.Text.Encoding.UTF8.GetBytes("not a game of this service"));
            return;
        }
        var who = _tickets.Check(ticket, out var reason);
        if (who == null)
        {
            request.Reject(System.Text.Encoding.UTF8.GetBytes(reason));
            return;
        }
        lock (_gate)
        {
            if (_byPeer.Count >= _settings.MaxConnections)
            {
                request.Reject(System.Text.Encoding.UTF8.GetBytes("server full"));
                return;
            }
            var peer = request.Accept();
            if (peer == null) return;
            if (_byPlayer.TryGetValue(who.PlayerId, out var old))
            {
                Drop(old);
                old.Peer.Disconnect(System.Text.Encoding.UTF8.GetBytes("signed in elsewhere"));
            }
            var m = new Member(peer, who, version);
            _byPeer[peer.Id] = m;
            _byPlayer[who.PlayerId] = m;
        }
    }

    void OnPeerDisconnected(NetPeer peer)
    {
        lock (_gate)
        {
            if (_byPeer.TryGetValue(peer.Id, out var m) && m.Peer == peer) Drop(m);
        }
    }

    /// <summary>Forgets a connection: out of the queue, out of its room (the other member hears of it).</summary>
    void Drop(Member m)
    {
        Unqueue(m);
        LeaveRoom(m);
        if (_byPeer.TryGetValue(m.Peer.Id, out var p) && p == m) _byPeer.Remove(m.Peer.Id);
        if (_byPlayer.TryGetValue(m.Who.PlayerId, out var q) && q == m) _byPlayer.Remove(m.Who.PlayerId);
    }

    void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var data = reader.GetRemainingBytesSpan();
        lock (_gate)
        {
            if (!_byPeer.TryGetValue(peer.Id, out var m) || m.Peer != peer) return;
            if (channel == MatchWire.ControlChannel) Control(m, data);
            else Relay(m, channel, method, data);
        }
    }

    void Control(Member m, ReadOnlySpan<byte> data)
    {
        if (!Budget(m, ref m.ControlSent, ControlPerSecond))
        {
            Drop(m);
            m.Peer.Disconnect(System.Text.Encoding.UTF8.GetBytes("too many messages"));
            return;
        }
        if (!MatchWire.TryKind(data, out var kind)) return;
        switch (kind)
        {
            case MatchKind.QuickMatch: QuickMatch(m); break;
            case MatchKind.JoinRoom:
                if (MatchWire.TryText(data, out var code)) Join(m, code);
                break;
            case MatchKind.Leave:
                Unqueue(m);
                LeaveRoom(m);
                break;
            case MatchKind.WantRelay:
                if (m.Room is { Matched: true, Relaying: false } room)
                {
                    room.Relaying = true;
                    var on = MatchWire.Bare(MatchKind.RelayOn);
                    Send(room.Host, on);
                    Send(room.Guest, on);
                }
                break;
        }
    }

    void QuickMatch(Member m)
    {
        if (m.QueuedAt >= 0) { Send(m, MatchWire.Waiting(SecondsLeft(m.QueuedAt + _settings.MatchSeconds * 1000L))); return; }
        LeaveRoom(m);
        if (!_queues.TryGetValue(m.Version, out var queue)) _queues[m.Version] = queue = new LinkedList<Member>();
        // The longest waiting game of the same version that isn't the same player.
        for (var n = queue.First; n != null; n = n.Next)
        {
            if (n.Value.Who.PlayerId == m.Who.PlayerId) continue;
            var other = n.Value;
            queue.Remove(n);
            other.QueuedAt = -1;
            other.InQueue = null;
            var room = new Room(null, other.Who.PlayerId, null, long.MaxValue) { Host = other, Guest = m };
            other.Room = m.Room = room;
            _openRooms.Add(room);
            Match(room);
            return;
        }
        m.QueuedAt = NowMs();
        m.InQueue = queue.AddLast(m);
        Send(m, MatchWire.Waiting(_settings.MatchSeconds));
    }

    void Join(Member m, string code)
    {
        code = code.Trim().ToUpperInvariant();
        Unqueue(m);
        if (m.Room != null && m.Room.Code == code && !m.Room.Matched) { Send(m, MatchWire.Waiting(SecondsLeft(m.Room.ExpiresAt))); return; }
        LeaveRoom(m);
        if (!_rooms.TryGetValue(code, out var room) || room.ExpiresAt <= NowMs()) { Send(m, MatchWire.Refused("no room with that code")); return; }
        if (room.Matched) { Send(m, MatchWire.Refused("that room is full")); return; }
        bool creator = m.Who.PlayerId == room.CreatorId;
        if (!creator && room.OnlyFor is long only && only != m.Who.PlayerId) { Send(m, MatchWire.Refused("that room is for another player")); return; }
        var present = creator ? room.Guest : room.Host;
        if (!creator && room.Guest != null) { Send(m, MatchWire.Refused("that room is full")); return; }
        if (present != null && present.Version != m.Version)
        {
            Send(m, MatchWire.Refused("the other game is another version"));
            return;
        }
        if (creator) room.Host = m; else room.Guest = m;
        m.Room = room;
        if (room.Host != null && room.Guest != null) Match(room);
        else Send(m, MatchWire.Waiting(SecondsLeft(room.ExpiresAt)));
    }

    void Match(Room room)
    {
        room.Matched = true;
        room.NatToken = Credentials.Base64Url(RandomNumberGenerator.GetBytes(12));
        _byNatToken[room.NatToken] = room;
        if (room.Code != null)
        {
            _rooms.Remove(room.Code);
            _openRooms.Add(room);
            if (room.InvitationId is long inv) _invitations.Remove(inv);
        }
        var key = RandomNumberGenerator.GetBytes(16);
        var host = room.Host!; var guest = room.Guest!;
        Send(host, MatchWire.Matched(new MatchInfo(true, _settings.RelayAfterSeconds, key, guest.Who.Name, guest.Who.PlayerId.ToString(), room.NatToken)));
        Send(guest, MatchWire.Matched(new MatchInfo(false, _settings.RelayAfterSeconds, key, host.Who.Name, host.Who.PlayerId.ToString(), room.NatToken)));
        _matches++;
    }

    void Unqueue(Member m)
    {
        if (m.InQueue is not { } node) return;
        m.QueuedAt = -1;
        m.InQueue = null;
        node.List?.Remove(node);
    }

    void LeaveRoom(Member m)
    {
        var room = m.Room;
        if (room == null) return;
        m.Room = null;
        // A started room ends with either member; a waiting room ends when its creator goes.
        if (room.Matched || m.Who.PlayerId == room.CreatorId)
        {
            CloseRoom(room, MatchWire.Bare(MatchKind.PeerLeft));
            return;
        }
        if (room.Guest == m) room.Guest = null;
        if (room.Host == m) room.Host = null;
    }

    /// <summary>Ends a room; its members (if connected) get <paramref name="notice"/>.</summary>
    void CloseRoom(Room room, byte[] notice)
    {
        foreach (var member in new[] { room.Host, room.Guest })
        {
            if (member == null) continue;
            if (member.Room == room)
            {
                member.Room = null;
                Send(member, notice);
            }
        }
        room.Host = room.Guest = null;
        if (room.Code != null) _rooms.Remove(room.Code);
        if (room.InvitationId is long inv) _invitations.Remove(inv);
        _openRooms.Remove(room);
        if (room.NatToken.Length > 0) _byNatToken.Remove(room.NatToken);
    }

    // ---- NAT introduction

    void OnNatRequest(IPEndPoint local, IPEndPoint remote, string token)
    {
        lock (_gate)
        {
            if (!_byNatToken.TryGetValue(token, out var room) || room.Host == null || room.Guest == null) return;
            // Only the two members, from the very sockets the server sees them on, get introduced.
            Member? m = SameEndPoint(room.Host.Peer, remote) ? room.Host : SameEndPoint(room.Guest.Peer, remote) ? room.Guest : null;
            if (m == null) return;
            // A game that reaches the server over loopback runs on the server's machine: its own loopback address is
            // the way to it from the other game there, whatever network address it reports.
            m.NatInternal = IPAddress.IsLoopback(Normal(remote.Address)) ? remote : local;
            m.NatExternal = remote;
            var h = room.Host; var g = room.Guest;
            if (h.NatExternal == null || g.NatExternal == null || room.Introductions >= MaxIntroductions) return;
            room.Introductions++;
            _net.NatPunchModule.NatIntroduce(h.NatInternal!, h.NatExternal, g.NatInternal!, g.NatExternal, token);
        }
    }

    static bool SameEndPoint(IPEndPoint a, IPEndPoint b) =>
        a.Port == b.Port && Normal(a.Address).Equals(Normal(b.Address));

    static IPAddress Normal(IPAddress a) => a.IsIPv4MappedToIPv6 ? a.MapToIPv4() : a;

    // ---- relay

    void Relay(Member m, byte channel, DeliveryMethod method, ReadOnlySpan<byte> data)
    {
        var room = m.Room;
        if (room is not { Relaying: true } || data.Length is < 1 or > MatchWire.MaxRelayBytes
            || channel is not (MatchWire.RelayControlChannel or MatchWire.RelayRaceChannel)) { _relayDropped++; return; }
        var other = room.Other(m);
        if (other == null) { _relayDropped++; return; }
        if (channel == MatchWire.RelayControlChannel)
        {
            if (!Budget(m, ref m.RelayControlSent, _settings.RelayControlPerSecond))
            {
                Drop(m);
                m.Peer.Disconnect(System.Text.Encoding.UTF8.GetBytes("too many messages"));
                return;
            }
        }
        else if (!Budget(m, ref m.RaceSent, _settings.RelayRacePerSecond)) { _relayDropped++; return; }
        other.Peer.Send(data, channel, method);
        _relayed++;
        _net.TriggerUpdate();
    }

    /// <summary>Counts one more message of a kind in the member's current second; false once over the limit.</summary>
    bool Budget(Member m, ref int sent, int perSecond)
    {
        long second = NowMs() / 1000;
        if (second != m.BudgetSecond) { m.BudgetSecond = second; m.RaceSent = m.RelayControlSent = m.ControlSent = 0; }
        return ++sent <= perSecond;
    }

    // ---- time

    void Tick()
    {
        long now = NowMs();
        lock (_gate)
        {
            foreach (var queue in _queues.Values)
                while (queue.First is { } n && n.Value.QueuedAt + _settings.MatchSeconds * 1000L <= now)
                {
                    queue.RemoveFirst();
                    n.Value.QueuedAt = -1;
                    n.Value.InQueue = null;
                    Send(n.Value, MatchWire.TimedOut("nobody came"));
                }
            List<Room>? expired = null;
            foreach (var room in _rooms.Values)
                if (room.ExpiresAt <= now) (expired ??= new()).Add(room);
            if (expired != null)
                foreach (var room in expired) CloseRoom(room, MatchWire.TimedOut("nobody came"));
        }
    }

    long NowMs() => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    int SecondsLeft(long atMs) => (int)Math.Max(0, (atMs - NowMs() + 999) / 1000);

    static void Send(Member? m, byte[] message) => m?.Peer.Send(message, MatchWire.ControlChannel, DeliveryMethod.ReliableOrdered);

    static string NewCode()
    {
        Span<char> c = stackalloc char[CodeLength];
        for (int i = 0; i < c.Length; i++) c[i] = CodeLetters[RandomNumberGenerator.GetInt32(CodeLetters.Length)];
        return new string(c);
    }

    public void Dispose()
    {
        _ticker.Dispose();
        _net.Stop();
    }

    /// <summary>The library's callbacks, kept out of the matchmaker's public face.</summary>
    sealed class Listener(Matchmaker m) : INetEventListener, INatPunchListener
    {
        public void OnConnectionRequest(ConnectionRequest request) => m.OnConnectionRequest(request);
        public void OnPeerConnected(NetPeer peer) { }
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => m.OnPeerDisconnected(peer);
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) => m.OnReceive(peer, reader, channel, method);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        public void OnNatIntroductionRequest(IPEndPoint localEndPoint, IPEndPoint remoteEndPoint, string token) => m.OnNatRequest(localEndPoint, remoteEndPoint, token);
        public void OnNatIntroductionSuccess(IPEndPoint targetEndPoint, NatAddressType type, string token) { }
    }
}
