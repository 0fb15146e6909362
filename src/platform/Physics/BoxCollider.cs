/*
 * Builds one convex part from a scaled box, passing along its volume and unit-mass inertia.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PedalPeak.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (local units) centred on <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    internal override void BuildParts(Vector3 scale, Vector3 framePosition, Quaternion frameRotation, List<ShapePart> into)
    {
        // Drops a mirroring scale's sign and keeps a flat side at least 1e-3 thick, so the volume
        // stays above zero.
        var s = Vector3.Max(Vector3.Abs(Size * scale), new Vector3(1e-3f));
        var unit = new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y) / 12f;
        into.Add(Convex(new BoxShape(s.X, s.Y, s.Z), Center * scale, Quaternion.Identity, s.X * s.Y * s.Z, unit));
    }
}
