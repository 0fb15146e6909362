using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Numerics;

namespace PedalPeak.Server.Leaderboards;

/// <summary>Why a run was not ranked: a code for programs and words for people.</summary>
public sealed record RunRefusal(string Code, string Text)
{
    public static readonly RunRefusal NotAGhost = new("not-a-ghost", "the ghost could not be read");
    public static readonly RunRefusal TooLong = new("too-long", $"races over {RunCheck.MaxRaceSeconds / 60} minutes are not ranked");
    public static readonly RunRefusal TimeMismatch = new("time-mismatch", "the time does not match the ghost");
    public static readonly RunRefusal WrongCourse = new("wrong-course", "the ghost was ridden on another course");
    public static readonly RunRefusal TooFast = new("too-fast", "the ghost moves faster than a bicycle can");
    public static readonly RunRefusal OffCourse = new("off-course", "the ghost leaves the course");
    public static readonly RunRefusal CheckpointMissed = new("checkpoint-missed", "the ghost does not pass the checkpoints in order");
    public static readonly RunRefusal NotAtFinish = new("not-at-finish", "the ghost does not end at the finish line");
    public static readonly RunRefusal Autopilot = new("autopilot", "autopilot runs are not ranked");
}

/// <summary>The places of a course a run is checked against, all on the road centre.</summary>
/// <param name="Spawns">The start, then each checkpoint, as the game spawns the bike there.</param>
/// <param name="Follow">
/// A point's distance along the road and its distance from the centre line seen from above, searched near the last
/// distance along (NaN: the whole road).
/// </param>
public sealed record CourseMarks(Vector3[] Spawns, Vector3 Finish, float FinishDistance, Func<Vector3, float, (float Along, float Off)> Follow);

/// <summary>
/// Whether a posted run could have been ridden: the ghost (the game's own recording, a position and a rotation
/// race message per physics step) must last as long as the time says, never move faster than a bicycle can except
/// when put back on a checkpoint it has passed, stay near the road, pass the checkpoints in order and end at the
/// finish. The server makes the course from the same level data as the game, so it knows where all of these are.
/// </summary>
public static class RunCheck
{
    public const int MaxRaceSeconds = 1800;
    public const float StepSeconds = 0.02f;
    const int MessageBytes = 13, StepBytes = 2 * MessageBytes, HeaderBytes = 17;
    public const int MaxSteps = (int)(MaxRaceSeconds / StepSeconds);
    public const int MaxGhostBytes = HeaderBytes + 4 * 255 + MaxSteps * StepBytes;

    /// <summary>Faster than this (m/s, about 90 km/h) no bicycle rides on these courses, downhill or not.</summary>
    public const float MaxSpeed = 25f;

    /// <summary>A respawn lands this close to a spawn point.</summary>
    const float SpawnRadius = 4f;

    /// <summary>A gate counts as passed within this distance of its centre, seen from above, and this far up or down.</summary>
    const float GateRadius = 8f, GateHeight = 6f;

    /// <summary>Furthest from the road centre a bike can get on the ground the course has.</summary>
    const float MaxOffRoad = 40f;

    /// <summary>The ghost's clock against the posted time, and its step count against its clock.</summary>
    const float TimeSlackMs = 20f, StepSlackSeconds = 0.25f, StepSlackShare = 0.01f;

    static readonly ConcurrentDictionary<int, CourseMarks> Courses = new();

    /// <summary>Where the marks of a course come from; set once at start.</summary>
    public static Func<int, CourseMarks>? MarksOf;

    public static Func<int, bool> IsRanked = level => level is >= 1 and <= 19;

    public static CourseMarks Marks(int level) =>
        Courses.GetOrAdd(level, l => (MarksOf ?? throw new InvalidOperationException("no course source"))(l));

    /// <summary>Null for a plausible run, else why not.</summary>
    public static RunRefusal? Check(int level, int timeMs, byte[] ghost) => Check(Marks(level), timeMs, ghost);

    public static RunRefusal? Check(CourseMarks course, int timeMs, byte[] ghost)
    {
        if (ghost.Length < HeaderBytes || ghost.Length > MaxGhostBytes || !ghost.AsSpan(0, 4).SequenceEqual("PPG1"u8)) return RunRefusal.NotAGhost;
        var s = ghost.AsSpan();
        float time = BinaryPrimitives.ReadSingleLittleEndian(s[4..]);
        float length = BinaryPrimitives.ReadSingleLittleEndian(s[8..]);
        int steps = BinaryPrimitives.ReadInt32LittleEndian(s[12..]);
        int splits = s[16];
        int header = HeaderBytes + 4 * splits;
        if (steps < 1 || ghost.Length < header || (long)steps * StepBytes != ghost.Length - header || !float.IsFinite(time) || !float.IsFinite(length))
            return RunRefusal.NotAGhost;
        if (time > MaxRaceSeconds || steps > MaxSteps) return RunRefusal.TooLong;
        if (time <= 0 || MathF.Abs(time * 1000f - timeMs) > TimeSlackMs) return RunRefusal.TimeMismatch;
        if (MathF.Abs(steps * StepSeconds - time) > StepSlackSeconds + StepSlackShare * time) return RunRefusal.TimeMismatch;
        if (MathF.Abs(length - course.FinishDistance) > 1f) return RunRefusal.WrongCourse;

        var poses = s[header..];
        int checkpoints = course.Spawns.Length - 1;
        int next = 1; // the checkpoint to pass next; the start counts as passed
        float maxStep = MaxSpeed * StepSeconds;
        float along = 0;
        Vector3 previous = default;
        for (int i = 0; i < steps; i++)
        {
            var at = poses.Slice(i * StepBytes, StepBytes);
            if (at[0] != (byte)'P' || at[MessageBytes] != (byte)'R') return RunRefusal.NotAGhost;
            var p = new Vector3(Float(at, 1), Float(at, 5), Float(at, 9));
            var r = new Vector3(Float(at, 14), Float(at, 18), Float(at, 22));
            if (!IsFinite(p) || !IsFinite(r)) return RunRefusal.NotAGhost;
            if (i == 0 && !Near(p, course.Spawns[0], SpawnRadius * 2)) return RunRefusal.WrongCourse;
            bool jumped = i == 0 || Vector3.Distance(p, previous) > maxStep;
            if (i > 0 && jumped && !IsRespawn(course, p, next - 1)) return RunRefusal.TooFast;
            previous = p;

            var (a, off) = course.Follow(p, jumped ? float.NaN : along);
            along = a;
            if (off > MaxOffRoad) return RunRefusal.OffCourse;

            for (int k = next; k <= checkpoints; k++)
            {
                if (!AtGate(p, course.Spawns[k])) continue;
                if (k != next) return RunRefusal.CheckpointMissed;
                next++;
                break;
            }
        }
        if (next <= checkpoints) return RunRefusal.CheckpointMissed;
        if (!AtGate(previous, course.Finish)) return RunRefusal.NotAtFinish;
        return null;
    }

    /// <summary>A jump onto the start or a checkpoint already passed: the game put the bike back there.</summary>
    static bool IsRespawn(CourseMarks course, Vector3 p, int passed)
    {
        for (int k = 0; k <= passed && k < course.Spawns.Length; k++)
            if (Near(p, course.Spawns[k], SpawnRadius)) return true;
        return false;
    }

    static bool AtGate(Vector3 p, Vector3 gate)
    {
        float dx = p.X - gate.X, dz = p.Z - gate.Z;
        return dx * dx + dz * dz <= GateRadius * GateRadius && MathF.Abs(p.Y - gate.Y) <= GateHeight;
    }

    static bool Near(Vector3 a, Vector3 b, float r) => Vector3.DistanceSquared(a, b) <= r * r;

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static float Float(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadSingleLittleEndian(s[at..]);
}
