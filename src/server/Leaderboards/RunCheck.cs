using System.Collections.Concurrent;
using System.Numerics;
using PedalPeak.Course;
using PedalPeak.Race;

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

/// <summary>The places of a course a run is checked against: its road, spawn points and finish line.</summary>
public sealed class CourseMarks
{
    public CourseMarks(LevelRecord level)
    {
        Road = CoursePlan.Road(level);
        Spawns = CoursePlan.Spawns(level, Road).Select(m => m.Position).ToArray();
        var finish = CoursePlan.Finish(level, Road);
        Finish = finish.Position;
        FinishDistance = finish.Distance;
    }

    public RoadSpline Road { get; }

    /// <summary>The start, then each checkpoint, where the game spawns the bike.</summary>
    public Vector3[] Spawns { get; }

    public Vector3 Finish { get; }
    public float FinishDistance { get; }

    /// <summary>A point's distance along the road, searched near the last one (NaN: the whole road), and how far it is from the centre line.</summary>
    public (float Along, float Off) Follow(Vector3 p, float near)
    {
        float along = float.IsNaN(near) ? Road.ClosestDistance(p) : Road.ClosestDistance(p, near, FollowWindow);
        return (along, MathF.Abs(Road.LateralOffset(p, along)));
    }

    /// <summary>Metres either side of the last distance along to look for the next: far more than one step rides.</summary>
    const float FollowWindow = 30f;
}

/// <summary>
/// Whether a posted run could have been ridden: the ghost (the game's own recording, a position and a rotation
/// race message per physics step) must last as long as the time says, never move faster than a bicycle can except
/// when put back on a checkpoint it has passed, stay near the road, pass the checkpoints in order and end at the
/// finish. The server makes the course from the same level data as the game, so it knows where all of these are.
/// </summary>
public static class RunCheck
{
    public const int MaxRaceSeconds = 1800;
    const float StepSeconds = GhostRun.StepSeconds;
    public const int MaxSteps = (int)(MaxRaceSeconds / StepSeconds);

    /// <summary>The longest ghost: header, every split a course can have, and a pose pair for every step of the longest race.</summary>
    public const int MaxGhostBytes = 17 + 4 * 255 + MaxSteps * GhostRun.BytesPerStep;

    /// <summary>
    /// Faster than this (m/s, 54 km/h, seen from above) for a whole second no bicycle rides on these courses, downhill
    /// or not (the game's own rider tops out near 9). One step may show more, as the physics jitters: up to
    /// <see cref="MaxStepSpeed"/>.
    /// </summary>
    public const float MaxSpeed = 15f, MaxStepSpeed = 25f;

    const int StepsPerSecond = (int)(1 / StepSeconds + 0.5f);

    /// <summary>A respawn lands this close to a spawn point.</summary>
    const float SpawnRadius = 4f;

    /// <summary>A gate counts as passed within this distance of its centre, seen from above, and this far up or down.</summary>
    const float GateRadius = 8f, GateHeight = 6f;

    /// <summary>Further from the road centre than the ground a bike can ride on reaches (60 m either side).</summary>
    const float MaxOffRoad = 70f;

    /// <summary>The ghost's clock against the posted time, and its step count against its clock.</summary>
    const float TimeSlackMs = 20f, StepSlackSeconds = 0.25f, StepSlackShare = 0.01f;

    static readonly ConcurrentDictionary<int, CourseMarks> Courses = new();

    /// <summary>The solo courses; the two-player course has no leaderboard.</summary>
    public static bool IsRanked(int level) => level is >= 1 and <= LevelTable.SoloLevels;

    /// <summary>Made once per course, on first use.</summary>
    public static CourseMarks Marks(int level) => Courses.GetOrAdd(level, l => new CourseMarks(LevelTable.Level(l)));

    /// <summary>Null for a plausible run, else why not.</summary>
    public static RunRefusal? Check(int level, int timeMs, byte[] ghost) => Check(Marks(level), timeMs, ghost);

    public static RunRefusal? Check(CourseMarks course, int timeMs, byte[] ghost)
    {
        if (ghost.Length > MaxGhostBytes) return RunRefusal.TooLong;
        if (GhostRun.FromBytes(ghost) is not { } run || run.Steps < 1) return RunRefusal.NotAGhost;
        float time = run.Time;
        int steps = run.Steps;
        if (time > MaxRaceSeconds || steps > MaxSteps) return RunRefusal.TooLong;
        if (time <= 0 || MathF.Abs(time * 1000f - timeMs) > TimeSlackMs) return RunRefusal.TimeMismatch;
        if (MathF.Abs(steps * StepSeconds - time) > StepSlackSeconds + StepSlackShare * time) return RunRefusal.TimeMismatch;
        if (!float.IsFinite(run.CourseLength) || MathF.Abs(run.CourseLength - course.FinishDistance) > 1f) return RunRefusal.WrongCourse;

        int checkpoints = course.Spawns.Length - 1;
        int next = 1; // the checkpoint to pass next; the start counts as passed
        float maxStep = MaxStepSpeed * StepSeconds;
        float along = 0;
        int lastJump = 0;
        var second = new Vector3[StepsPerSecond]; // the poses of the last second, by step number
        Vector3 previous = default;
        for (int i = 0; i < steps; i++)
        {
            if (!run.TryPose(i, out var p, out _)) return RunRefusal.NotAGhost;
            if (i == 0 && !Near(p, course.Spawns[0], SpawnRadius * 2)) return RunRefusal.WrongCourse;
            bool jumped = i == 0 || Across(p, previous) > maxStep;
            if (jumped)
            {
                if (i > 0 && !IsRespawn(course, p, next - 1)) return RunRefusal.TooFast;
                lastJump = i;
            }
            else if (i - lastJump >= StepsPerSecond && Across(p, second[i % StepsPerSecond]) > MaxSpeed) return RunRefusal.TooFast;
            second[i % StepsPerSecond] = p;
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

    /// <summary>
    /// Distance seen from above: speed along the ground is what a rider could gain by cheating, while a bike that
    /// falls off an edge before it is put back may drop faster than it could ever ride.
    /// </summary>
    static float Across(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

}
