using System.Numerics;

namespace PedalPeak.Platform.Backend.Raylib;

internal static class Boxes
{
    /// <summary>Squared distance from a point to a box (centre, half extents); zero inside it.</summary>
    public static float DistanceSquared(Vector3 p, Vector3 c, Vector3 e)
    {
        var d = Vector3.Max(Vector3.Abs(p - c) - e, Vector3.Zero);
        return d.LengthSquared();
    }
}
