using System.Numerics;
using PedalPeak.Course;
using PedalPeak.Race;

namespace PedalPeak.Tests.Server;

/// <summary>Ghosts made to measure: a rider that follows the road of a course at a set pace, with knobs to forge them.</summary>
public static class Ghosts
{
    const float Dt = GhostRun.StepSeconds;

    public sealed record Plan(int Level = 1)
    {
        public float Speed { get; init; } = 8f;
        /// <summary>Sideways from the centre line (m) at a distance along the road.</summary>
        public Func<float, float> Lateral { get; init; } = _ => 0.8f;
        /// <summary>Stop this far before the finish line.</summary>
        public float StopShort { get; init; }
        /// <summary>Plan on to here, then be put back on checkpoint <see cref="RespawnOn"/> and ride on from there.</summary>
        public float? RespawnAt { get; init; }
        public int RespawnOn { get; init; } = 1;
    }

    public static (byte[] Bytes, int TimeMs) Make(Plan ride) => Make(ride, out _);

    public static (byte[] Bytes, int TimeMs) Make(Plan ride, out List<Vector3> path)
    {
        var level = LevelTable.Level(ride.Level);
        var road = CoursePlan.Road(level);
        var spawns = CoursePlan.Spawns(level, road);
        var finish = CoursePlan.Finish(level, road);
        path = new List<Vector3>();
        var euler = new List<float>();
        float s = spawns[0].Distance;
        bool respawned = ride.RespawnAt == null;
        float end = finish.Distance - ride.StopShort;
        while (s < end)
        {
            var at = road.PositionAt(s) + road.RightAt(s) * ride.Lateral(s) + new Vector3(0, CoursePlan.SpawnLift, 0);
            path.Add(at);
            euler.Add(road.YawAt(s));
            s += ride.Speed * Dt;
            if (!respawned && s >= ride.RespawnAt) { respawned = true; s = spawns[ride.RespawnOn].Distance; }
        }
        return Pack(path, euler, finish.Distance, spawns.Length - 1);
    }

    public static (byte[] Bytes, int TimeMs) Pack(IReadOnlyList<Vector3> path, IReadOnlyList<float> yaw, float courseLength, int checkpoints, float? time = null)
    {
        var poses = new byte[path.Count * GhostRun.BytesPerStep];
        for (int i = 0; i < path.Count; i++) GhostRun.Write(poses.AsSpan(i * GhostRun.BytesPerStep), path[i], new Vector3(0, yaw[i], 0));
        float t = time ?? path.Count * Dt;
        var run = new GhostRun(t, courseLength, new float[checkpoints], poses, path.Count);
        return (run.ToBytes(), (int)MathF.Round(t * 1000));
    }
}
