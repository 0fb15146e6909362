using System.Numerics;

namespace PedalPeak.Platform.Physics;

/// <summary>What a ray hit: where, the surface normal there, how far along the ray, and which collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly RigidBody? Body => Collider?.AttachedBody;
}
