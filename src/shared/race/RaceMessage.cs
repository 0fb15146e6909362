using System.Buffers.Binary;

namespace PedalPeak.Race;

/// <summary>What a race message says; the value is the tag byte on the wire (tags are case-sensitive).</summary>
public enum RaceMessageKind : byte
{
    Start = (byte)'s',
    Finish = (byte)'f',
    Position = (byte)'P',
    Rotation = (byte)'R',
}

/// <summary>Why received bytes were not a race message.</summary>
public enum RaceMessageFault
{
    None,
    /// <summary>Empty, or a known tag with fewer than 13 bytes: nothing of it may be applied.</summary>
    TooShort,
    /// <summary>A tag byte no build of the game sends: ignored.</summary>
    UnknownTag,
}

/// <summary>
/// One race message as the two games exchange it: a tag byte and three little-endian 32-bit floats, 13 bytes,
/// no header. Start and finish carry (1, 0, 0); position is the bike's world position in metres, rotation its
/// world Euler angles in degrees. Bytes after the 13th are ignored so a later build may append to a message.
/// </summary>
public readonly record struct RaceMessage(RaceMessageKind Kind, float X, float Y, float Z)
{
    public const int Size = 13;

    public static RaceMessage Start => new(RaceMessageKind.Start, 1f, 0f, 0f);
    public static RaceMessage Finish => new(RaceMessageKind.Finish, 1f, 0f, 0f);

    /// <summary>True for the four tags the game sends.</summary>
    public static bool IsKnownTag(byte tag) => tag is (byte)RaceMessageKind.Start or (byte)RaceMessageKind.Finish
        or (byte)RaceMessageKind.Position or (byte)RaceMessageKind.Rotation;

    /// <summary>Writes the 13 bytes into the front of <paramref name="into"/>, which must hold at least 13.</summary>
    public void WriteTo(Span<byte> into)
    {
        if (into.Length < Size) throw new ArgumentException($"a race message needs {Size} bytes, the buffer has {into.Length}", nameof(into));
        into[0] = (byte)Kind;
        BinaryPrimitives.WriteSingleLittleEndian(into.Slice(1, 4), X);
        BinaryPrimitives.WriteSingleLittleEndian(into.Slice(5, 4), Y);
        BinaryPrimitives.WriteSingleLittleEndian(into.Slice(9, 4), Z);
    }

    /// <summary>A new 13-byte array holding the message.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[Size];
        WriteTo(bytes);
        return bytes;
    }

    /// <summary>
    /// Reads a message from untrusted bytes. Unknown tags are reported before the length is looked at (they
    /// change nothing either way); a known tag needs all three floats or none of it counts. Any float value,
    /// non-finite included, is read as sent: what to apply is the receiver's call.
    /// </summary>
    public static RaceMessageFault TryRead(ReadOnlySpan<byte> data, out RaceMessage message)
    {
        message = default;
        if (data.IsEmpty) return RaceMessageFault.TooShort;
        if (!IsKnownTag(data[0])) return RaceMessageFault.UnknownTag;
        if (data.Length < Size) return RaceMessageFault.TooShort;
        message = new RaceMessage((RaceMessageKind)data[0],
            BinaryPrimitives.ReadSingleLittleEndian(data.Slice(1, 4)),
            BinaryPrimitives.ReadSingleLittleEndian(data.Slice(5, 4)),
            BinaryPrimitives.ReadSingleLittleEndian(data.Slice(9, 4)));
        return RaceMessageFault.None;
    }

    /// <summary>Whether all three values are finite numbers (a pose with NaN or infinity is never applied).</summary>
    public bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z);
}
