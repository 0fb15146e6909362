using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Race;

/// <summary>A ghost's pose between its recorded steps, for showing it at any race-clock time.</summary>
public static class GhostPoses
{
    /// <summary>The pose at a race-clock time, between the two steps around it.</summary>
    public static bool TryPoseAt(this GhostRun run, float time, out Vector3 position, out Quaternion rotation)
    {
        position = default; rotation = Quaternion.Identity;
        if (run.Steps == 0) return false;
        float f = Math.Clamp(time / GhostRun.StepSeconds, 0, run.Steps - 1);
        int i = (int)f;
        if (!run.TryPose(i, out var p0, out var e0)) return false;
        if (!run.TryPose(Math.Min(i + 1, run.Steps - 1), out var p1, out var e1)) { p1 = p0; e1 = e0; }
        float t = f - i;
        position = Vector3.Lerp(p0, p1, t);
        rotation = Quaternion.Slerp(Rotations.FromEuler(e0.X, e0.Y, e0.Z), Rotations.FromEuler(e1.X, e1.Y, e1.Z), t);
        return true;
    }
}
