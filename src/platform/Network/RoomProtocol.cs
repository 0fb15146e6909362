using System.Buffers.Binary;
using System.Text;

namespace PedalPeak.Platform.Network;

/// <summary>A room that answered the search.</summary>
/// <param name="Token">The room's random number: of two rooms waiting for a quick match, the lower one's host joins the other.</param>
public readonly record struct RoomInfo(System.Net.IPEndPoint Address, string HostName, int Players, uint Token = 0);

/// <summary>
/// The room's own small messages, beside the game's race messages: the search question and answer (sent
/// outside any connection), and the control messages of a connected room. Every reader takes untrusted bytes
/// and answers false rather than throwing.
/// </summary>
public static class RoomProtocol
{
    public const int MaxNameBytes = 48;

    // "PPk" + kind: no other program's datagram is read as ours by chance.
    const byte M0 = (byte)'P', M1 = (byte)'P', M2 = (byte)'k';
    const byte SearchKind = (byte)'?', AnswerKind = (byte)'!', PathKind = (byte)'h';

    /// <summary>Control messages inside a room.</summary>
    public enum Control : byte
    {
        /// <summary>The sender's player name follows.</summary>
        Name = 1,
        /// <summary>The sender has loaded the race and waits for the other to do the same.</summary>
        Ready = 2,
        /// <summary>The sender crossed the finish line; its race clock follows (a float, seconds).</summary>
        Finished = 3,
        /// <summary>What the sender's rider looks like, a few bytes the game numbers (games before it ignore it).</summary>
        Looks = 4,
    }

    public const int MaxLooksBytes = 8;

    public static byte[] SearchQuestion(int version)
    {
        var b = new byte[6];
        b[0] = M0; b[1] = M1; b[2] = M2; b[3] = SearchKind;
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(4), (ushort)version);
        return b;
    }

    public static bool ReadSearchQuestion(ReadOnlySpan<byte> data, out int version)
    {
        version = 0;
        if (data.Length < 6 || !Magic(data, SearchKind)) return false;
        version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        return true;
    }

    public static byte[] SearchAnswer(int version, int players, string hostName, uint token)
    {
        var name = NameBytes(hostName);
        var b = new byte[12 + name.Length];
        b[0] = M0; b[1] = M1; b[2] = M2; b[3] = AnswerKind;
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(4), (ushort)version);
        b[6] = (byte)Math.Clamp(players, 0, 255);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(7), token);
        b[11] = (byte)name.Length;
        name.CopyTo(b, 12);
        return b;
    }

    public static bool ReadSearchAnswer(ReadOnlySpan<byte> data, out int version, out int players, out string hostName, out uint token)
    {
        version = players = 0;
        token = 0;
        hostName = "";
        if (data.Length < 12 || !Magic(data, AnswerKind)) return false;
        version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        players = data[6];
        token = BinaryPrimitives.ReadUInt32LittleEndian(data[7..]);
        int n = data[11];
        if (n > MaxNameBytes || data.Length < 12 + n) return false;
        return TryName(data.Slice(12, n), out hostName);
    }

    /// <summary>
    /// A host's "my side is open" to the game the service paired it with, outside any connection: behind NATs the
    /// first punch of one side is often dropped, and this tells the guest where to connect once the host heard it.
    /// </summary>
    public static byte[] PathHello(ReadOnlySpan<byte> pairKey)
    {
        var b = new byte[4 + pairKey.Length];
        b[0] = M0; b[1] = M1; b[2] = M2; b[3] = PathKind;
        pairKey.CopyTo(b.AsSpan(4));
        return b;
    }

    public static bool IsPathHello(ReadOnlySpan<byte> data, ReadOnlySpan<byte> pairKey) =>
        data.Length == 4 + pairKey.Length && Magic(data, PathKind) && data[4..].SequenceEqual(pairKey);

    public static byte[] NameMessage(string name)
    {
        var bytes = NameBytes(name);
        var b = new byte[1 + bytes.Length];
        b[0] = (byte)Control.Name;
        bytes.CopyTo(b, 1);
        return b;
    }

    public static readonly byte[] ReadyMessage = { (byte)Control.Ready };

    public static byte[] FinishedMessage(float seconds)
    {
        var b = new byte[5];
        b[0] = (byte)Control.Finished;
        BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(1), seconds);
        return b;
    }

    public static byte[] LooksMessage(ReadOnlySpan<byte> looks)
    {
        if (looks.Length > MaxLooksBytes) looks = looks[..MaxLooksBytes];
        var b = new byte[1 + looks.Length];
        b[0] = (byte)Control.Looks;
        looks.CopyTo(b.AsSpan(1));
        return b;
    }

    /// <summary>The bytes of a looks message; false for anything else or more than a game sends.</summary>
    public static bool ReadLooks(ReadOnlySpan<byte> data, out byte[] looks)
    {
        looks = Array.Empty<byte>();
        if (data.IsEmpty || data[0] != (byte)Control.Looks || data.Length - 1 > MaxLooksBytes) return false;
        looks = data[1..].ToArray();
        return true;
    }

    /// <summary>The race clock of a finished message; false for anything else or a time no race has.</summary>
    public static bool ReadFinished(ReadOnlySpan<byte> data, out float seconds)
    {
        seconds = 0;
        if (data.Length < 5 || data[0] != (byte)Control.Finished) return false;
        seconds = BinaryPrimitives.ReadSingleLittleEndian(data[1..]);
        return float.IsFinite(seconds) && seconds >= 0;
    }

    /// <summary>Reads a control message; a name comes back cleaned, anything unknown is false.</summary>
    public static bool ReadControl(ReadOnlySpan<byte> data, out Control kind, out string name)
    {
        kind = default;
        name = "";
        if (data.IsEmpty) return false;
        switch ((Control)data[0])
        {
            case Control.Ready:
                kind = Control.Ready;
                return true;
            case Control.Finished:
                kind = Control.Finished;
                return ReadFinished(data, out _);
            case Control.Looks:
                kind = Control.Looks;
                return data.Length - 1 <= MaxLooksBytes;
            case Control.Name:
                kind = Control.Name;
                return data.Length - 1 <= MaxNameBytes && TryName(data[1..], out name);
            default:
                return false;
        }
    }

    /// <summary>What a connecting game says of itself: the game's key and its player's name.</summary>
    public static byte[] Introduction(string key, string name)
    {
        var k = Encoding.UTF8.GetBytes(key);
        var n = NameBytes(name);
        var b = new byte[2 + k.Length + n.Length];
        b[0] = (byte)Math.Min(k.Length, 255);
        k.AsSpan(0, b[0]).CopyTo(b.AsSpan(1));
        b[1 + b[0]] = (byte)n.Length;
        n.CopyTo(b, 2 + b[0]);
        return b;
    }

    public static bool ReadIntroduction(ReadOnlySpan<byte> data, out string key, out string name)
    {
        key = name = "";
        if (data.Length < 2) return false;
        int k = data[0];
        if (data.Length < 2 + k) return false;
        int n = data[1 + k];
        if (n > MaxNameBytes || data.Length < 2 + k + n) return false;
        try { key = new UTF8Encoding(false, true).GetString(data.Slice(1, k)); }
        catch (DecoderFallbackException) { return false; }
        return TryName(data.Slice(2 + k, n), out name);
    }

    /// <summary>A refusal's reason as the other side sends it (plain UTF-8, cut short).</summary>
    public static byte[] Reason(string text) => Encoding.UTF8.GetBytes(text.Length > 200 ? text[..200] : text);

    public static string ReadReason(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty) return "";
        if (data.Length > 400) data = data[..400];
        return Clean(Encoding.UTF8.GetString(data), 200);
    }

    /// <summary>A player name as shown: printable, at most 16 letters, never empty.</summary>
    public static string CleanName(string? name)
    {
        var s = Clean(name ?? "", 16).Trim();
        return s.Length == 0 ? "Rider" : s;
    }

    static byte[] NameBytes(string name)
    {
        var bytes = Encoding.UTF8.GetBytes(CleanName(name));
        return bytes.Length <= MaxNameBytes ? bytes : bytes[..MaxNameBytes];
    }

    static bool TryName(ReadOnlySpan<byte> data, out string name)
    {
        name = "";
        try { name = CleanName(new UTF8Encoding(false, true).GetString(data)); }
        catch (DecoderFallbackException) { return false; }
        return true;
    }

    static string Clean(string s, int max)
    {
        var sb = new StringBuilder(Math.Min(s.Length, max));
        foreach (var r in s.EnumerateRunes())
        {
            if (sb.Length >= max) break;
            if (Rune.IsControl(r) || Rune.GetUnicodeCategory(r) is System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.Surrogate or System.Globalization.UnicodeCategory.PrivateUse
                or System.Globalization.UnicodeCategory.OtherNotAssigned) continue;
            sb.Append(r.ToString());
        }
        return sb.ToString();
    }

    static bool Magic(ReadOnlySpan<byte> d, byte kind) => d[0] == M0 && d[1] == M1 && d[2] == M2 && d[3] == kind;
}
