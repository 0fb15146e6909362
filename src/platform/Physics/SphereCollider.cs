using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PedalPeak.Platform.Physics;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    internal override void BuildParts(Vector3 scale, Vector3 framePosition, Quaternion frameRotation, List<ShapePart> into)
    {
        var a = Vector3.Abs(scale);
        float r = MathF.Max(1e-3f, MathF.Abs(Radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        into.Add(Convex(new SphereShape(r), Center * scale, Quaternion.Identity, 4f / 3f * MathF.PI * r * r * r, new Vector3(0.4f * r * r)));
    }
}
