namespace PedalPeak.Platform.Physics;

/// <summary>
/// A tyre's grip curve: friction rises to <see cref="ExtremumValue"/> at <see cref="ExtremumSlip"/> and falls to
/// <see cref="AsymptoteValue"/> from <see cref="AsymptoteSlip"/> on; values are multiples of the wheel's load,
/// scaled by <see cref="Stiffness"/>.
/// </summary>
public struct WheelFriction
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFriction(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    public static WheelFriction DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static WheelFriction DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>
    /// The grip limit at a slip: the tyre holds up to the extremum while the slip stays below it (so a parked or
    /// rolling wheel doesn't creep), then falls off along the curve to the asymptote.
    /// </summary>
    public readonly float GripAt(float slip)
    {
        slip = MathF.Abs(slip);
        float value;
        if (slip <= ExtremumSlip) value = ExtremumValue;
        else if (slip >= AsymptoteSlip || AsymptoteSlip <= ExtremumSlip) value = AsymptoteValue;
        else
        {
            float t = (slip - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            t = t * t * (3 - 2 * t);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * t;
        }
        return MathF.Max(0, value * Stiffness);
    }
}
