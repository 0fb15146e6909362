using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PedalPeak.Platform.Physics;

/// <summary>
/// One convex piece of a collider, placed in the collider object's frame (scale already applied), with its
/// volume and its inertia per kilogram about its own centre, for the body's mass properties.
/// </summary>
internal struct ShapePart
{
    public RigidBodyShape Shape;
    public Collider Owner;
    public Vector3 Offset;
    public Quaternion Rotation;
    public float Volume;
    public Vector3 UnitInertia;

    /// <summary>Triangles come already placed in the body's frame and are used as they are.</summary>
    public bool Placed;
}
