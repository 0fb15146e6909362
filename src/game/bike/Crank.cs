using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Bike;

/// <summary>
/// The cranks turn with the rear wheel while the rider pedals (through the gear), and stop when he freewheels or
/// brakes; the pedals stay level. The rider's feet follow the pedals.
/// </summary>
public sealed class Crank : Component
{
    public WheelCollider? RearWheel;
    public ZerbikTest? Bike;
    public Transform? LeftPedal, RightPedal;

    /// <summary>Wheel turns per crank turn.</summary>
    public float GearRatio = 2.6f;

    /// <summary>Slowest cadence while pushing from a standstill, and how fast the cadence follows, per second.</summary>
    public float MinCadence = 2.8f, Ease = 6;

    controlHub? _hub;
    float _angle, _rate;

    /// <summary>Crank angle in degrees; 0 has the right pedal at the bottom.</summary>
    public float Angle => _angle;

    protected override void BeforeFirstFrame() => _hub = FindObject(controlHub.ObjectName)?.GetComponent<controlHub>();

    protected override void EveryFrame()
    {
        float dt = Clock.Delta;
        bool pedalling = _hub is { Vertical: > 0 } && !(Bike?.crashed ?? false);
        float wheel = MathF.Max(0, RearWheel?.Rpm ?? 0) * (MathF.Tau / 60f);
        float want = pedalling ? MathF.Max(MinCadence, wheel / GearRatio) : 0;
        _rate += (want - _rate) * (1 - MathF.Exp(-Ease * dt));
        _angle = Rotations.Wrap360(_angle + _rate * dt * (180f / MathF.PI));
        Place();
    }

    /// <summary>Turns the arms to the present angle, pedals level.</summary>
    public void Place()
    {
        Transform.LocalRotation = Rotations.FromEuler(_angle, 0, 0);
        var level = Rotations.FromEuler(-_angle, 0, 0);
        if (LeftPedal != null) LeftPedal.LocalRotation = level;
        if (RightPedal != null) RightPedal.LocalRotation = level;
    }
}
