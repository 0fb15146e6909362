using Jitter2.Collision.Shapes;

namespace PedalPeak.Platform.Physics;

/// <summary>One triangle of a mesh collider, knowing the collider it came from.</summary>
internal sealed class ColliderTriangle : TriangleShape, IOwnedShape
{
    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Collider = owner;

    public Collider Collider { get; }
}
