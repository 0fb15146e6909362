namespace PedalPeak.Platform.Physics;

/// <summary>
/// A tyre's grip against slip: grip rises to <see cref="ExtremumValue"/> at <see cref="ExtremumSlip"/>, then falls to
/// <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/> and stays there. Values are friction coefficients
/// (force ÷ load) and <see cref="Stiffness"/> scales them all (ice, mud).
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

    public static WheelFriction ForwardDefault => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static WheelFriction SidewaysDefault => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>
    /// Largest friction coefficient the tyre can give at this slip. Below the extremum the tyre sticks, and the
    /// solver asks only for what stops the slip, so the limit there is the peak itself.
    /// </summary>
    public readonly float Limit(float slip)
    {
        slip = MathF.Abs(slip);
        float v;
        if (slip <= ExtremumSlip || AsymptoteSlip <= ExtremumSlip) v = slip <= ExtremumSlip ? ExtremumValue : AsymptoteValue;
        else if (slip >= AsymptoteSlip) v = AsymptoteValue;
        else v = ExtremumValue + (AsymptoteValue - ExtremumValue) * (slip - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
        return MathF.Max(0, v * Stiffness);
    }
}
