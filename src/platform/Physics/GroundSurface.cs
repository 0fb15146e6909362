namespace PedalPeak.Platform.Physics;

/// <summary>
/// What a piece of ground does to a tyre rolling on it: <see cref="Grip"/> scales the tyre's friction curves (wet
/// or loose ground lets go sooner) and <see cref="RollingResistance"/> is the rolling resistance coefficient, the
/// share of the wheel's load that holds its rolling back (soft ground sinks in and costs speed).
/// </summary>
public readonly record struct GroundSurface(float Grip, float RollingResistance)
{
    /// <summary>Firm, dry ground: the friction curves as set and no rolling loss beyond what a body's own drag already holds.</summary>
    public static GroundSurface Firm => new(1f, 0f);
}
