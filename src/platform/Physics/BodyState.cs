using System.Numerics;

namespace PedalPeak.Platform.Physics;

/// <summary>
/// A body's velocities copied out for the wheel solver, so its many small impulses touch plain fields and
/// are written back once.
/// </summary>
internal struct BodyState
{
    public Vector3 V, W, Com;
    public float InvMass;
    public Matrix4x4 InvInertia; // world space, upper 3×3

    public readonly Vector3 PointVelocity(Vector3 p) => V + Vector3.Cross(W, p - Com);

    /// <summary>Inverse of the mass an impulse along <paramref name="n"/> at <paramref name="p"/> meets.</summary>
    public readonly float InvMassAt(Vector3 p, Vector3 n)
    {
        var rn = Vector3.Cross(p - Com, n);
        return InvMass + Vector3.Dot(rn, Vector3.TransformNormal(rn, InvInertia));
    }

    public void ApplyImpulse(Vector3 j, Vector3 p)
    {
        V += j * InvMass;
        W += Vector3.TransformNormal(Vector3.Cross(p - Com, j), InvInertia);
    }
}
