using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Animation;

/// <summary>Analytic reach of a two-bone chain (upper arm and forearm, thigh and shin) toward a goal.</summary>
public static class TwoBoneIk
{
    const float Slack = 1e-4f;

    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="lower"/> so that <paramref name="end"/> lies on the goal, or,
    /// when the goal is out of reach, so that the chain points straight at it. The middle joint bends toward
    /// <paramref name="bendHint"/> (a world direction). A weight below 1 aims part of the way from where the end is.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 goal, Vector3 bendHint, float weight = 1)
    {
        if (!(weight > 0)) return;
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
        if (l1 < 1e-5f || l2 < 1e-5f) return;
        var target = weight >= 1 ? goal : Vector3.Lerp(c, goal, weight);
        var toTarget = target - a;
        float dist = toTarget.Length();
        if (!(dist > 1e-5f) || !float.IsFinite(dist)) return;
        var dir = toTarget / dist;
        float reach = Math.Clamp(dist, MathF.Abs(l1 - l2) + Slack, l1 + l2 - Slack);

        // Law of cosines: the angle at the upper joint between the goal line and the upper bone.
        float cosA = Math.Clamp((l1 * l1 + reach * reach - l2 * l2) / (2 * l1 * reach), -1, 1);
        float sinA = MathF.Sqrt(MathF.Max(0, 1 - cosA * cosA));
        var bend = Across(bendHint, dir);
        if (bend.LengthSquared() < 1e-10f) bend = Across(b - a, dir);
        if (bend.LengthSquared() < 1e-10f) bend = Across(MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, dir);
        bend = Vector3.Normalize(bend);

        var middle = a + l1 * (cosA * dir + sinA * bend);
        upper.Rotation = FromTo(b - a, middle - a) * upper.Rotation;
        var b2 = lower.Position;
        lower.Rotation = FromTo(end.Position - b2, a + dir * reach - b2) * lower.Rotation;
    }

    static Vector3 Across(Vector3 v, Vector3 dir) => v - dir * Vector3.Dot(v, dir);

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-9f || lt < 1e-9f) return Quaternion.Identity;
        var u = from / lf;
        var v = to / lt;
        float d = Vector3.Dot(u, v);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(MathF.Abs(u.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, u);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(u, v);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1 + d));
    }

    /// <summary>Angle in degrees between two directions.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-9f || lb < 1e-9f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1, 1)) * 180f / MathF.PI;
    }
}
