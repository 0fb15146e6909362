namespace PedalPeak.Bike;

/// <summary>Speed as the game shows and compares it: km/h at 0.1 resolution.</summary>
public static class SpeedHelper
{
    /// <summary>|v| in m/s to km/h with one decimal; exact halves of a tenth go to the even tenth.</summary>
    public static float Kmh(float metresPerSecond) =>
        MathF.Round(MathF.Abs(metresPerSecond) * 3.6f * 10f, MidpointRounding.ToEven) * 0.1f;
}
