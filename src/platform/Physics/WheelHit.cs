using System.Numerics;

namespace PedalPeak.Platform.Physics;

/// <summary>A wheel's contact with the ground in the last physics step.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;

    /// <summary>Suspension force pushing the wheel against the ground, newtons.</summary>
    public float Force;

    /// <summary>(tyre surface speed − ground speed) ÷ max(|ground speed|, 1 m/s) along the rolling direction; positive when spinning.</summary>
    public float ForwardSlip;

    /// <summary>Sideways ground speed ÷ max(|forward speed|, 1 m/s): the tangent of the slip angle; positive when sliding right.</summary>
    public float SidewaysSlip;

    public Collider Collider;

    /// <summary>Share of the tyre's sideways grip the step used, 0 to 1: at 1 the tyre is sliding across the ground.</summary>
    public float SidewaysGripUsed;

    /// <summary>The ground's surface at the contact.</summary>
    public GroundSurface Surface;
}
