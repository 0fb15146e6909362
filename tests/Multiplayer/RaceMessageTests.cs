/*
 * Pins the wire format of race messages: one tag byte followed by three little-endian floats, 13
 * bytes in all. Messages are encoded with ToBytes and read with TryRead, which reports a fault
 * instead of throwing. The byte strings are written out by hand, so a change made to the encoder
 * and decoder alike still fails.
 */
using PedalPeak.Race;

namespace PedalPeak.Tests.Multiplayer;

public class RaceMessageTests
{
    static byte[] Hex(string s) => Convert.FromHexString(s.Replace(" ", ""));

    [Theory]
    [InlineData('s', 1f, 0f, 0f, "73 00 00 80 3F 00 00 00 00 00 00 00 00")]
    [InlineData('f', 1f, 0f, 0f, "66 00 00 80 3F 00 00 00 00 00 00 00 00")]
    [InlineData('P', 1.5f, -2f, 100f, "50 00 00 C0 3F 00 00 00 C0 00 00 C8 42")]
    [InlineData('R', 0f, 90f, 350f, "52 00 00 00 00 00 00 B4 42 00 00 AF 43")]
    public void Encodes_the_exact_bytes_and_reads_them_back(char tag, float x, float y, float z, string hex)
    {
        // The kind's numeric value is the ASCII code of its tag, so the cast through byte is the
        // whole mapping. Case matters: 's' and 'f' are small, 'P' and 'R' capital.
        var m = new RaceMessage((RaceMessageKind)(byte)tag, x, y, z);
        Assert.Equal(Hex(hex), m.ToBytes());
        Assert.Equal(RaceMessageFault.None, RaceMessage.TryRead(Hex(hex), out var back));
        Assert.Equal(m, back);
    }

    [Fact]
    public void Start_and_finish_presets_are_the_wire_constants()
    {
        Assert.Equal(Hex("73 00 00 80 3F 00 00 00 00 00 00 00 00"), RaceMessage.Start.ToBytes());
        Assert.Equal(Hex("66 00 00 80 3F 00 00 00 00 00 00 00 00"), RaceMessage.Finish.ToBytes());
    }

    /// <summary>
    /// The tag is judged before the length: a lone 00 is an unknown tag, while a lone 50 is too
    /// short. Empty input has no tag and counts as too short. Bytes after the 13th are ignored.
    /// </summary>
    [Theory]
    [InlineData("", RaceMessageFault.TooShort)]
    [InlineData("50", RaceMessageFault.TooShort)]
    [InlineData("50 00 00 C0 3F 00 00 00 C0 00 00 C8", RaceMessageFault.TooShort)]             // 12 bytes
    [InlineData("73 00 00 80 3F 00 00 00 00 00 00 00", RaceMessageFault.TooShort)]
    [InlineData("70 00 00 C0 3F 00 00 00 C0 00 00 C8 42", RaceMessageFault.UnknownTag)]         // "p" is not "P"
    [InlineData("72 00 00 00 00 00 00 B4 42 00 00 AF 43", RaceMessageFault.UnknownTag)]         // "r" is not "R"
    [InlineData("53 00 00 80 3F 00 00 00 00 00 00 00 00", RaceMessageFault.UnknownTag)]         // "S"
    [InlineData("00", RaceMessageFault.UnknownTag)]
    [InlineData("50 00 00 C0 3F 00 00 00 C0 00 00 C8 42", RaceMessageFault.None)]
    [InlineData("50 00 00 C0 3F 00 00 00 C0 00 00 C8 42 FF FF FF FF FF FF FF", RaceMessageFault.None)] // 20 bytes
    public void Decoding_table(string hex, RaceMessageFault expected)
    {
        Assert.Equal(expected, RaceMessage.TryRead(Hex(hex), out var m));
        // Both rows that decode share the same first 13 bytes, so one expected message serves
        // them; a new good row with other values needs its own. On a fault the out value must be
        // default.
        if (expected == RaceMessageFault.None) Assert.Equal(new RaceMessage(RaceMessageKind.Position, 1.5f, -2f, 100f), m);
        else Assert.Equal(default, m);
    }

    [Fact]
    public void Carries_any_float_unchanged()
    {
        var m = new RaceMessage(RaceMessageKind.Position, float.NaN, float.NegativeInfinity, -0f);
        RaceMessage.TryRead(m.ToBytes(), out var back);
        Assert.True(float.IsNaN(back.X));
        Assert.Equal(float.NegativeInfinity, back.Y);
        // -0 equals 0 in a comparison, so the sign itself is checked. Decoding lets non-finite
        // values through, and IsFinite is how a caller can tell.
        Assert.True(float.IsNegative(back.Z));
        Assert.False(back.IsFinite);
    }
}
