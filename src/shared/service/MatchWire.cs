using System.Buffers.Binary;
using System.Text;

namespace PedalPeak.Service;

/// <summary>The kinds of the matchmaking control messages; the value is the first byte on the wire.</summary>
public enum MatchKind : byte
{
    // game -> server
    QuickMatch = (byte)'Q',
    JoinRoom = (byte)'J',
    Leave = (byte)'X',
    WantRelay = (byte)'U',
    Direct = (byte)'D',
    // server -> game
    Waiting = (byte)'W',
    TimedOut = (byte)'T',
    Refused = (byte)'E',
    Matched = (byte)'M',
    RelayOn = (byte)'Y',
    PeerLeft = (byte)'L',
}

/// <summary>What the server tells both games once it has paired them.</summary>
/// <param name="IsHost">The host waits for the guest's direct connection; the guest makes it.</param>
/// <param name="RelayAfterSeconds">No direct connection this long after the match: ask for the relay.</param>
/// <param name="PairKey">16 random bytes only the two games know: the host accepts only a guest that shows them.</param>
/// <param name="NatToken">What both games send with their NAT introduction request.</param>
public sealed record MatchInfo(bool IsHost, int RelayAfterSeconds, byte[] PairKey, string PeerName, string PeerId, string NatToken)
{
    public string PairKeyHex => Convert.ToHexStringLower(PairKey);
}

/// <summary>
/// The bytes of the matchmaking connection between a game and the game service (over UDP, beside the HTTP API):
/// the connect request, the control messages on <see cref="ControlChannel"/>, and the two channels the relay
/// forwards between the members of a room. Readers take untrusted bytes and answer false rather than throw.
/// </summary>
public static class MatchWire
{
    public const int DefaultPort = 47830;

    /// <summary>Control messages, reliable and ordered, both ways.</summary>
    public const byte ControlChannel = 0;

    /// <summary>Relayed room control messages (names, ready), reliable and ordered.</summary>
    public const byte RelayControlChannel = 1;

    /// <summary>
    /// Relayed race messages, sequenced or reliable as the sender chose (never plain unreliable: the library sends
    /// those without a channel, and they would arrive as control messages).
    /// </summary>
    public const byte RelayRaceChannel = 2;

    public const int ChannelCount = 3;

    /// <summary>The largest payload the relay forwards.</summary>
    public const int MaxRelayBytes = 64;

    public const int MaxTicketBytes = 255;

    static ReadOnlySpan<byte> Magic => "PPS1"u8;

    public static byte[] ConnectData(int protocolVersion, string ticket)
    {
        var t = Encoding.ASCII.GetBytes(ticket);
        if (t.Length > MaxTicketBytes) throw new ArgumentException("ticket too long", nameof(ticket));
        var b = new byte[7 + t.Length];
        Magic.CopyTo(b);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(4), (ushort)protocolVersion);
        b[6] = (byte)t.Length;
        t.CopyTo(b, 7);
        return b;
    }

    public static bool TryReadConnect(ReadOnlySpan<byte> data, out int protocolVersion, out string ticket)
    {
        protocolVersion = 0;
        ticket = "";
        if (data.Length < 7 || !data[..4].SequenceEqual(Magic)) return false;
        protocolVersion = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        int n = data[6];
        if (data.Length < 7 + n) return false;
        foreach (var c in data.Slice(7, n)) if (c < 0x21 || c > 0x7E) return false;
        ticket = Encoding.ASCII.GetString(data.Slice(7, n));
        return true;
    }

    /// <summary>A message that is only its kind: Q, X, U, D, Y, L.</summary>
    public static byte[] Bare(MatchKind kind) => new[] { (byte)kind };

    public static byte[] JoinRoom(string code) => WithText(MatchKind.JoinRoom, code);

    public static byte[] Waiting(int seconds)
    {
        var b = new byte[3];
        b[0] = (byte)MatchKind.Waiting;
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(1), (ushort)Math.Clamp(seconds, 0, ushort.MaxValue));
        return b;
    }

    public static byte[] TimedOut(string text) => WithText(MatchKind.TimedOut, text);

    public static byte[] Refused(string text) => WithText(MatchKind.Refused, text);

    public static byte[] Matched(MatchInfo m)
    {
        if (m.PairKey.Length != 16) throw new ArgumentException("a pair key is 16 bytes", nameof(m));
        var w = new List<byte>(64) { (byte)MatchKind.Matched, m.IsHost ? (byte)0 : (byte)1, (byte)Math.Clamp(m.RelayAfterSeconds, 0, 255) };
        w.AddRange(m.PairKey);
        PutText(w, m.PeerName);
        PutText(w, m.PeerId);
        PutText(w, m.NatToken);
        return w.ToArray();
    }

    /// <summary>The kind of a control message, false for an empty one.</summary>
    public static bool TryKind(ReadOnlySpan<byte> data, out MatchKind kind)
    {
        kind = default;
        if (data.IsEmpty || !Enum.IsDefined((MatchKind)data[0])) return false;
        kind = (MatchKind)data[0];
        return true;
    }

    /// <summary>The text of J, T and E.</summary>
    public static bool TryText(ReadOnlySpan<byte> data, out string text)
    {
        text = "";
        if (data.Length < 1) return false;
        int at = 1;
        return TakeText(data, ref at, out text);
    }

    public static bool TryWaiting(ReadOnlySpan<byte> data, out int seconds)
    {
        seconds = 0;
        if (data.Length < 3 || data[0] != (byte)MatchKind.Waiting) return false;
        seconds = BinaryPrimitives.ReadUInt16LittleEndian(data[1..]);
        return true;
    }

    public static bool TryMatched(ReadOnlySpan<byte> data, out MatchInfo? match)
    {
        match = null;
        if (data.Length < 19 || data[0] != (byte)MatchKind.Matched || data[1] > 1) return false;
        bool host = data[1] == 0;
        int relayAfter = data[2];
        var key = data.Slice(3, 16).ToArray();
        int at = 19;
        if (!TakeText(data, ref at, out var name) || !TakeText(data, ref at, out var id) || !TakeText(data, ref at, out var token)) return false;
        match = new MatchInfo(host, relayAfter, key, name, id, token);
        return true;
    }

    static byte[] WithText(MatchKind kind, string text)
    {
        var w = new List<byte>(1 + 1 + text.Length) { (byte)kind };
        PutText(w, text);
        return w.ToArray();
    }

    static void PutText(List<byte> w, string text)
    {
        var b = Encoding.UTF8.GetBytes(text);
        int n = b.Length;
        // Cut at 255 bytes, never inside a character.
        if (n > 255) { n = 255; while (n > 0 && (b[n] & 0xC0) == 0x80) n--; }
        w.Add((byte)n);
        for (int i = 0; i < n; i++) w.Add(b[i]);
    }

    static bool TakeText(ReadOnlySpan<byte> data, ref int at, out string text)
    {
        text = "";
        if (at >= data.Length) return false;
        int n = data[at];
        if (at + 1 + n > data.Length) return false;
        try { text = new UTF8Encoding(false, true).GetString(data.Slice(at + 1, n)); }
        catch (DecoderFallbackException) { return false; }
        at += 1 + n;
        return true;
    }
}
