using System.Numerics;

namespace PedalPeak.Platform.Physics;

/// <summary>A wheel's contact with the ground in the last physics step.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;

    /// <summary>Suspension force pushing the wheel onto the ground, newtons.</summary>
    public float Force;

    /// <summary>(Wheel surface speed − ground speed) ÷ ground speed (at least 1 m/s); positive when spinning.</summary>
    public float ForwardSlip;

    /// <summary>Sideways sliding speed ÷ forward speed (at least 1 m/s); positive sliding to the wheel's right.</summary>
    public float SidewaysSlip;

    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    public Collider Collider;
}
