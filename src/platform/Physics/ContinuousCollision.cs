using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Physics;

/// <summary>
/// Sweeps its object's rigid body between steps so a thin, fast part (a ragdoll's forearm) can't pass through
/// one-sided ground. Costs extra collision work: only for the parts that need it.
/// </summary>
public sealed class ContinuousCollision : Component
{
    RigidBody? _body;

    protected override void BecameEnabled() => Apply(true);

    protected override void BecameDisabled() => Apply(false);

    // The body is made anew whenever it is switched on again; keep the sweep on it.
    protected override void EveryPhysicsStep() => Apply(true);

    void Apply(bool on)
    {
        _body ??= GetComponent<RigidBody>();
        var b = _body?.Body;
        if (b != null && b.EnableCcd != on) b.EnableCcd = on;
    }

    protected override void OnCloned() => _body = null;
}
