using System.Buffers.Binary;
using System.Numerics;

namespace PedalPeak.Race;

/// <summary>
/// A finished run as the ghost replays it: the bike's pose at every physics step while the race clock ran, as the
/// game's own race messages (a position and a rotation message per step, the same 13 bytes the two-player race
/// sends), with the finishing time and the clock at each checkpoint. Saved as one blob:
/// "PPG1", time, course length, step count, split count, splits (little-endian), then the messages.
/// </summary>
public sealed class GhostRun
{
    /// <summary>The engine's physics step: one pose a step.</summary>
    public const float StepSeconds = 0.02f;
    const int StepBytes = 2 * RaceMessage.Size;
    static ReadOnlySpan<byte> Magic => "PPG1"u8;

    readonly byte[] _poses;
    readonly int _first;

    /// <param name="poses">The messages, <see cref="BytesPerStep"/> a step, from <paramref name="first"/> on.</param>
    public GhostRun(float time, float courseLength, float[] splits, byte[] poses, int steps, int first = 0)
    {
        Time = time;
        CourseLength = courseLength;
        Splits = splits;
        _poses = poses;
        _first = first;
        Steps = steps;
    }

    /// <summary>Race clock at the finish, seconds.</summary>
    public float Time { get; }

    /// <summary>Length of the course it was ridden on: a ghost of another course shape is not shown.</summary>
    public float CourseLength { get; }

    /// <summary>Race clock when checkpoint k + 1 was passed (0 where it never was).</summary>
    public float[] Splits { get; }

    public int Steps { get; }

    /// <summary>The pose recorded at a step: world position, world Euler angles in degrees.</summary>
    public bool TryPose(int step, out Vector3 position, out Vector3 euler)
    {
        position = euler = default;
        if (step < 0 || step >= Steps) return false;
        var at = _poses.AsSpan(_first + step * StepBytes, StepBytes);
        if (RaceMessage.TryRead(at, out var p) != RaceMessageFault.None || p.Kind != RaceMessageKind.Position || !p.IsFinite) return false;
        if (RaceMessage.TryRead(at[RaceMessage.Size..], out var r) != RaceMessageFault.None || r.Kind != RaceMessageKind.Rotation || !r.IsFinite) return false;
        position = new Vector3(p.X, p.Y, p.Z);
        euler = new Vector3(r.X, r.Y, r.Z);
        return true;
    }

    public byte[] ToBytes()
    {
        int header = Magic.Length + 4 + 4 + 4 + 1 + 4 * Splits.Length;
        var bytes = new byte[header + Steps * StepBytes];
        var s = bytes.AsSpan();
        Magic.CopyTo(s);
        BinaryPrimitives.WriteSingleLittleEndian(s[4..], Time);
        BinaryPrimitives.WriteSingleLittleEndian(s[8..], CourseLength);
        BinaryPrimitives.WriteInt32LittleEndian(s[12..], Steps);
        s[16] = (byte)Splits.Length;
        for (int k = 0; k < Splits.Length; k++) BinaryPrimitives.WriteSingleLittleEndian(s[(17 + 4 * k)..], Splits[k]);
        _poses.AsSpan(_first, Steps * StepBytes).CopyTo(s[header..]);
        return bytes;
    }

    /// <summary>Reads a saved run; null for bytes that aren't one (another version, cut short).</summary>
    public static GhostRun? FromBytes(byte[]? bytes)
    {
        if (bytes == null || bytes.Length < 17 || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) return null;
        var s = bytes.AsSpan();
        float time = BinaryPrimitives.ReadSingleLittleEndian(s[4..]);
        float length = BinaryPrimitives.ReadSingleLittleEndian(s[8..]);
        int steps = BinaryPrimitives.ReadInt32LittleEndian(s[12..]);
        int splitCount = s[16];
        int header = 17 + 4 * splitCount;
        if (steps < 0 || !float.IsFinite(time) || bytes.Length < header || (long)steps * StepBytes != bytes.Length - header) return null;
        var splits = new float[splitCount];
        for (int k = 0; k < splitCount; k++) splits[k] = BinaryPrimitives.ReadSingleLittleEndian(s[(17 + 4 * k)..]);
        return new GhostRun(time, length, splits, bytes, steps, header);
    }

    /// <summary>The blob key of a level's best run.</summary>
    public static string KeyFor(int level) => "ghost/level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Appends a step's pose to a growing recording (see <see cref="GhostRecorder"/>).</summary>
    internal static void Write(Span<byte> into, Vector3 position, Vector3 euler)
    {
        new RaceMessage(RaceMessageKind.Position, position.X, position.Y, position.Z).WriteTo(into);
        new RaceMessage(RaceMessageKind.Rotation, euler.X, euler.Y, euler.Z).WriteTo(into[RaceMessage.Size..]);
    }

    public const int BytesPerStep = StepBytes;
}
