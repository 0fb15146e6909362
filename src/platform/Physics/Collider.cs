using System.Numerics;
using Jitter2.Collision.Shapes;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Physics;

/// <summary>
/// A shape other things collide with. Under a <see cref="RigidBody"/> (on its object or below it) it is part of
/// that body; otherwise it stays where its object is (static). After changing its fields call <see cref="Refresh"/>.
/// </summary>
public abstract class Collider : Component
{
    static int _nextId;

    /// <summary>A trigger volume reports objects entering and leaving it and pushes nothing.</summary>
    public bool IsTrigger;

    /// <summary>Friction coefficient; a body uses the first of its solid colliders' values.</summary>
    public float Friction = 0.6f;

    /// <summary>Restitution, 0 (dead) to 1 (fully elastic).</summary>
    public float Bounciness;

    /// <summary>What this collider's ground does to a wheel rolling on it, unless <see cref="SurfaceAt"/> says.</summary>
    public GroundSurface Surface = GroundSurface.Firm;

    /// <summary>
    /// Ground that changes from place to place (a road through grass): the surface at a world point of contact.
    /// Asked once per wheel and physics step, so it should be quick.
    /// </summary>
    public Func<System.Numerics.Vector3, GroundSurface>? SurfaceAt;

    /// <summary>The surface a wheel finds at a point of this collider.</summary>
    public GroundSurface SurfaceOf(System.Numerics.Vector3 point) => SurfaceAt?.Invoke(point) ?? Surface;

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>Rebuilds the collider's shape from its fields, its object's scale and its place under its body.</summary>
    public void Refresh()
    {
        Dirty = true;
        World?.MarkStructureDirty();
    }

    internal int Id = Interlocked.Increment(ref _nextId);
    internal PhysicsWorld? World;
    internal bool Dirty = true;

    /// <summary>The physics body this collider's shapes are on (its rigid body's, or its own static one).</summary>
    internal Jitter2.Dynamics.RigidBody? Host;

    /// <summary>The body made for a static collider.</summary>
    internal Jitter2.Dynamics.RigidBody? OwnStatic;
    internal int PlacedVersion = -1;
    internal List<RigidBodyShape> Shapes = new();

    /// <summary>
    /// Adds this collider's pieces. Convex pieces are placed in the collider object's frame (scale applied);
    /// triangles go straight into the host frame, where the collider object sits at (<paramref name="framePosition"/>,
    /// <paramref name="frameRotation"/>).
    /// </summary>
    internal abstract void BuildParts(Vector3 scale, Vector3 framePosition, Quaternion frameRotation, List<ShapePart> into);

    protected override void BecameEnabled() => PhysicsWorld.Of(Scene).AddCollider(this);

    protected override void BecameDisabled() => World?.RemoveCollider(this);

    protected override void Destroyed() => World?.RemoveCollider(this);

    protected override void OnCloned()
    {
        Id = Interlocked.Increment(ref _nextId);
        World = null;
        Host = null;
        OwnStatic = null;
        AttachedBody = null;
        Dirty = true;
        PlacedVersion = -1;
        Shapes = new List<RigidBodyShape>(); // the copy must not share the list
    }

    internal static ShapePart Convex(RigidBodyShape shape, Vector3 offset, Quaternion rotation, float volume, Vector3 unitInertia) =>
        new() { Shape = shape, Offset = offset, Rotation = rotation, Volume = volume, UnitInertia = unitInertia };
}
