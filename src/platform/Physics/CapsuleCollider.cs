using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PedalPeak.Platform.Physics;

/// <summary>A capsule of total <see cref="Height"/> (caps included) along local axis <see cref="Direction"/> (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;

    internal override void BuildParts(Vector3 scale, Vector3 framePosition, Quaternion frameRotation, List<ShapePart> into)
    {
        int axis = Math.Clamp(Direction, 0, 2);
        var a = Vector3.Abs(scale);
        float along = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
        float across = axis == 0 ? MathF.Max(a.Y, a.Z) : axis == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        float r = MathF.Max(1e-3f, MathF.Abs(Radius) * across);
        float h = MathF.Max(2 * r, MathF.Abs(Height) * along);
        float length = h - 2 * r;

        // The library's capsule lies along its y axis.
        var toAxis = axis switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        RigidBodyShape shape = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        float volume = MathF.PI * r * r * length + 4f / 3f * MathF.PI * r * r * r;
        // Close enough for a body's default inertia: a solid cylinder of the full height.
        var unit = new Vector3((3 * r * r + h * h) / 12f, 0.5f * r * r, (3 * r * r + h * h) / 12f);
        into.Add(Convex(shape, Center * scale, toAxis, volume, unit));
    }
}
