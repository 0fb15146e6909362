using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Physics;

/// <summary>
/// Sweeps its object's rigid body between steps so a thin, fast part (a ragdoll's forearm) can't pass through
/// one-sided ground. Costs extra collision work: only for the parts that need it.
/// </summary>
public sealed class ContinuousCollision : Component
{
    /// <summary>
    /// Sweep only while the part moves at least this fast (m/s, a turn counting at <see cref="Reach"/> from its
    /// centre); 0 sweeps always. A part at rest on the ground needs no sweeping.
    /// </summary>
    public float FromSpeed;

    /// <summary>How far the part's ends are from its centre, for its turning speed.</summary>
    public float Reach = 0.25f;

    RigidBody? _body;

    protected override void BecameEnabled() => Apply(true);

    protected override void BecameDisabled() => Apply(false);

    // The body is made anew whenever it is switched on again; keep the sweep on it, while it is fast.
    protected override void EveryPhysicsStep()
    {
        _body ??= GetComponent<RigidBody>();
        if (_body?.Body == null) return;
        bool fast = FromSpeed <= 0 || _body.Velocity.Length() + _body.AngularVelocity.Length() * Reach >= FromSpeed;
        Apply(fast);
    }

    void Apply(bool on)
    {
        _body ??= GetComponent<RigidBody>();
        var b = _body?.Body;
        if (b != null && b.EnableCcd != on) b.EnableCcd = on;
    }

    protected override void OnCloned() => _body = null;
}
