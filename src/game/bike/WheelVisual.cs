using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Bike;

/// <summary>Keeps a drawn wheel on its wheel collider's pose (down its suspension, steered and spun), every frame.</summary>
public sealed class WheelVisual : Component
{
    public WheelCollider? Wheel;

    protected override void EveryFrame()
    {
        if (Wheel == null) return;
        Wheel.GetWorldPose(out var position, out var rotation);
        Transform.SetPositionAndRotation(position, rotation);
    }
}
