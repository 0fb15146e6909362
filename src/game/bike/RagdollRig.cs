using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Bike;

/// <summary>
/// The root of a ragdoll: its jointed parts. Thrown off a bike, every part leaves with the bike's motion at its
/// place, and the parts pass through that bike for as long as they lie about, so a rider who starts out overlapping
/// his saddle isn't shot off it.
/// </summary>
public sealed class RagdollRig : Component
{
    public RigidBody[] Parts = Array.Empty<RigidBody>();

    /// <summary>The part a camera watches.</summary>
    public Transform? Pelvis;

    /// <summary>Pairs of parts (indices into <see cref="Parts"/>, two by two) that overlap as built and pass through each other.</summary>
    public int[] PassPairs = Array.Empty<int>();

    /// <summary>Margin kept between a part and the ground under it when the ragdoll is placed.</summary>
    public float GroundGap = 0.03f;

    RigidBody? _passThrough;
    bool _pairsIgnored;

    /// <summary>
    /// Lifts the whole ragdoll if a part would start below the ground: the ground is one-sided, and a part that
    /// starts under it falls forever. Call before the parts come alive.
    /// </summary>
    public void KeepAboveGround()
    {
        var world = PhysicsWorld.Of(Scene);
        float lift = 0;
        foreach (var part in Parts)
        {
            if (part == null) continue;
            var p = part.Transform.Position;
            float low = p.Y - Reach(part);
            if (world.Raycast(p + Vector3.UnitY * 3, -Vector3.UnitY, 6, out var hit))
                lift = MathF.Max(lift, hit.Point.Y + GroundGap - low);
        }
        if (lift > 0) Transform.Position += Vector3.UnitY * lift;
    }

    static float Reach(RigidBody part)
    {
        float r = 0.1f;
        foreach (var c in part.Object.Components)
            if (c is CapsuleCollider cap) r = MathF.Max(r, cap.Height * 0.5f + cap.Center.Length());
            else if (c is SphereCollider s) r = MathF.Max(r, s.Radius + s.Center.Length());
        return r;
    }

    /// <summary>How a rider leaves the saddle: a hop (m/s up per m/s of speed) and a tumble over the bar (rad/s per m/s).</summary>
    public float Hop = 0.15f, Tumble = 0.3f;
    public float MostHop = 1.4f, MostTumble = 3.5f;

    /// <summary>
    /// Every part takes the velocity <paramref name="from"/> has at the part's place, plus a little hop and a tumble
    /// forward over the bar as a thrown rider has, and passes through <paramref name="from"/> from now on.
    /// </summary>
    public void Launch(RigidBody? from)
    {
        if (from == null) return;
        float speed = from.Velocity.Length();
        var up = from.Transform.Up * MathF.Min(MostHop, Hop * speed);
        var spin = from.Transform.Right * MathF.Min(MostTumble, Tumble * speed);
        var centre = Vector3.Zero;
        float mass = 0;
        foreach (var part in Parts)
            if (part != null) { centre += part.WorldCenterOfMass * part.Mass; mass += part.Mass; }
        if (mass > 0) centre /= mass;
        foreach (var part in Parts)
        {
            if (part == null) continue;
            var p = part.WorldCenterOfMass;
            part.Velocity = from.GetPointVelocity(p) + up + Vector3.Cross(spin, p - centre);
            part.AngularVelocity = from.AngularVelocity + spin;
            CollisionRules.Ignore(part, from);
        }
        _passThrough = from;
    }

    protected override void BecameEnabled() => IgnorePairs(true);

    protected override void BecameDisabled() => IgnorePairs(false);

    protected override void Destroyed()
    {
        if (_passThrough == null) return;
        foreach (var part in Parts)
            if (part != null) CollisionRules.Ignore(part, _passThrough, false);
        _passThrough = null;
    }

    void IgnorePairs(bool on)
    {
        if (_pairsIgnored == on) return;
        _pairsIgnored = on;
        for (int i = 0; i + 1 < PassPairs.Length; i += 2)
        {
            int a = PassPairs[i], b = PassPairs[i + 1];
            if (a < Parts.Length && b < Parts.Length && Parts[a] != null && Parts[b] != null) CollisionRules.Ignore(Parts[a], Parts[b], on);
        }
    }

    protected override void OnCloned()
    {
        _passThrough = null;
        _pairsIgnored = false;
    }
}
