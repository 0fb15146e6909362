namespace PedalPeak.Bike;

/// <summary>Speed as the game shows and compares it: km/h at 0.1 resolution.</summary>
public static class SpeedHelper
{
    /// <summary>3.6 km/h per m/s, counted in tenths; one product, so 0.375 m/s makes exactly 13.5 tenths.</summary>
    const float TenthsPerMetrePerSecond = 36f;

    /// <summary>|v| in m/s to km/h with one decimal; exact halves of a tenth go to the even tenth.</summary>
    public static float Kmh(float metresPerSecond) =>
        MathF.Round(MathF.Abs(metresPerSecond) * TenthsPerMetrePerSecond, MidpointRounding.ToEven) * 0.1f;
}
