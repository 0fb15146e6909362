using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Bike;

/// <summary>Keeps the centre of mass of this object's rigid body on a marker, every frame.</summary>
public sealed class ComNoktasi : Component
{
    /// <summary>The centre-of-mass marker, in this object's space.</summary>
    public Transform? Com;

    RigidBody? _body;

    protected override void BeforeFirstFrame() => _body = GetComponent<RigidBody>();

    protected override void EveryFrame()
    {
        if (_body != null && Com != null) _body.CenterOfMass = Com.LocalPosition;
    }
}
