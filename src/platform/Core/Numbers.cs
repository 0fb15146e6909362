namespace PedalPeak.Platform.Core;

/// <summary>Small number helpers the game's components share.</summary>
public static class Numbers
{
    /// <summary>From <paramref name="a"/> towards <paramref name="b"/> by <paramref name="t"/>, held to 0..1 (a catch-up step never overshoots).</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);
}
