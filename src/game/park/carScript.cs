using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Park;

/// <summary>A two-wheel drive test: waits for the first press of Space, then drives both rear wheels for good.</summary>
public sealed class carScript : Component
{
    public WheelCollider? wheelRR;
    public WheelCollider? wheelRL;

    /// <summary>Motor torque of each rear wheel once driving.</summary>
    public int enginePower;

    bool go;

    public bool Driving => go;

    protected override void EveryFrame()
    {
        if (Input.WentDown(Key.Space)) go = true;
        if (!go) return;
        if (wheelRR != null) wheelRR.MotorTorque = enginePower;
        if (wheelRL != null) wheelRL.MotorTorque = enginePower;
    }
}
