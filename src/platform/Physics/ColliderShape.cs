using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PedalPeak.Platform.Physics;

/// <summary>A convex shape placed in its body's frame, knowing the collider it came from.</summary>
internal sealed class ColliderShape : TransformedShape, IOwnedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation) => Collider = owner;

    public Collider Collider { get; }
}
