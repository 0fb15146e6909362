using PedalPeak.Platform.Audio;

namespace PedalPeak.Content;

/// <summary>Sound clips synthesised at start-up; no sound files ship with the game.</summary>
public static class Sounds
{
    const int Rate = 44100;
    static AudioClip? _click;

    /// <summary>A short, soft tick for buttons.</summary>
    public static AudioClip Click => _click ??= Make("click", 0.06f, (t, i) =>
        MathF.Sin(2 * MathF.PI * 1800 * t) * MathF.Exp(-t * 90) * 0.5f);

    static AudioClip Make(string name, float seconds, Func<float, int, float> f)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = f(i / (float)Rate, i);
        return new AudioClip(name, s, Rate);
    }
}
