using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PedalPeak.Platform.Physics;

/// <summary>
/// Sits in the world's narrow phase. A pair with a trigger volume is noted as an overlap and never becomes a
/// contact; other pairs go on to the library's own filter (smooth sliding over mesh edges) and, if kept, are
/// noted as touching.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    readonly PhysicsWorld _world;
    readonly INarrowPhaseFilter? _next;

    public ContactFilter(PhysicsWorld world, INarrowPhaseFilter? next)
    {
        _world = world;
        _next = next;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var a = (shapeA as IOwnedShape)?.Collider;
        var b = (shapeB as IOwnedShape)?.Collider;
        if (a != null && b != null && (a.IsTrigger || b.IsTrigger))
        {
            if (penetration >= 0) _world.RecordOverlap(a, b); // a speculative pair doesn't overlap yet
            return false;
        }
        bool keep = _next == null || _next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        if (keep && a != null && b != null && penetration >= 0) _world.RecordTouch(a, b, pointA, pointB, normal);
        return keep;
    }
}
