using System.Buffers.Binary;
using System.Text;

namespace PedalPeak.Platform.Network;

/// <summary>What the game service's UDP side said.</summary>
public enum ServiceSignal : byte
{
    Waiting = (byte)'W',
    NobodyCame = (byte)'T',
    Ended = (byte)'E',
    Matched = (byte)'M',
    RelayOn = (byte)'Y',
    OtherLeft = (byte)'L',
}

/// <summary>A match the service made: which side this game is, when to give up on a direct path, and how to meet.</summary>
public readonly record struct ServiceMatch(bool Host, int RelayAfterSeconds, byte[] PairKey, string PeerName, string PeerId, string NatToken)
{
    public string PairKeyHex => Convert.ToHexStringLower(PairKey);
}

/// <summary>
/// The small control messages between a game and the game service's UDP side (reliable, channel 0). Readers
/// take untrusted bytes and answer false rather than throw.
/// </summary>
public static class ServiceProtocol
{
    public const byte QuickMatch = (byte)'Q', JoinCode = (byte)'J', Leave = (byte)'X', AskRelay = (byte)'U', Direct = (byte)'D';

    /// <summary>What a connecting game says first: "PPS1", the game's protocol version and the ticket from HTTP.</summary>
    public static byte[] Hello(int version, string ticket)
    {
        var t = Encoding.ASCII.GetBytes(ticket);
        if (t.Length > 255) throw new ArgumentException("ticket too long", nameof(ticket));
        var b = new byte[7 + t.Length];
        "PPS1"u8.CopyTo(b);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(4), (ushort)version);
        b[6] = (byte)t.Length;
        t.CopyTo(b, 7);
        return b;
    }

    public static byte[] Join(string code)
    {
        var c = Encoding.UTF8.GetBytes(code.Trim().ToUpperInvariant());
        var b = new byte[2 + Math.Min(c.Length, 32)];
        b[0] = JoinCode;
        b[1] = (byte)(b.Length - 2);
        c.AsSpan(0, b.Length - 2).CopyTo(b.AsSpan(2));
        return b;
    }

    public static byte[] One(byte kind) => new[] { kind };

    /// <summary>Reads a signal; <paramref name="text"/> is the waiting seconds, the reason, or empty.</summary>
    public static bool Read(ReadOnlySpan<byte> data, out ServiceSignal signal, out string text, out ServiceMatch match)
    {
        signal = default;
        text = "";
        match = default;
        if (data.IsEmpty) return false;
        signal = (ServiceSignal)data[0];
        var rest = data[1..];
        switch (signal)
        {
            case ServiceSignal.Waiting:
                if (rest.Length < 2) return false;
                text = BinaryPrimitives.ReadUInt16LittleEndian(rest).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return true;
            case ServiceSignal.NobodyCame or ServiceSignal.Ended:
                if (!Str(ref rest, out var raw)) return false;
                text = RoomProtocol.ReadReason(Encoding.UTF8.GetBytes(raw));
                return true;
            case ServiceSignal.RelayOn or ServiceSignal.OtherLeft:
                return true;
            case ServiceSignal.Matched:
                if (rest.Length < 18) return false;
                bool host = rest[0] == 0;
                int after = rest[1];
                var key = rest.Slice(2, 16).ToArray();
                rest = rest[18..];
                if (!Str(ref rest, out var name) || !Str(ref rest, out var id) || !Str(ref rest, out var token)) return false;
                match = new ServiceMatch(host, after, key, RoomProtocol.CleanName(name), id, token);
                return true;
            default:
                return false;
        }
    }

    static bool Str(ref ReadOnlySpan<byte> data, out string s)
    {
        s = "";
        if (data.IsEmpty || data.Length < 1 + data[0]) return false;
        int n = data[0];
        try { s = new UTF8Encoding(false, true).GetString(data.Slice(1, n)); }
        catch (DecoderFallbackException) { return false; }
        data = data[(1 + n)..];
        return true;
    }
}
