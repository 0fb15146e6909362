using PedalPeak.Platform.Audio;

namespace PedalPeak.Sound;

/// <summary>Sound clips synthesised at start-up; no sound files ship with the game.</summary>
public static class Sounds
{
    const int Rate = 44100;
    static AudioClip? _click;

    /// <summary>A short, soft tick for buttons.</summary>
    public static AudioClip Click => _click ??= Make("click", 0.06f, (t, i) =>
        MathF.Sin(2 * MathF.PI * 1800 * t) * MathF.Exp(-t * 90) * 0.5f);

    static AudioClip? _three, _two, _one, _go;

    /// <summary>Countdown voice for three: a short sung "ee" at a high pitch.</summary>
    public static AudioClip CountThree => _three ??= Voice("count3", 0.38f, 220, 220, 270, 2290);

    /// <summary>Countdown voice for two: an "oo", a step lower.</summary>
    public static AudioClip CountTwo => _two ??= Voice("count2", 0.38f, 196, 196, 300, 870);

    /// <summary>Countdown voice for one: an "ah", lower again.</summary>
    public static AudioClip CountOne => _one ??= Voice("count1", 0.38f, 175, 175, 730, 1090);

    /// <summary>The go call: a longer, rising "oh".</summary>
    public static AudioClip CountGo => _go ??= Voice("go", 0.75f, 262, 392, 570, 840);

    static readonly object MakeGate = new();

    /// <summary>Makes every clip now, off the main thread; a second caller waits for the first instead of making them again.</summary>
    public static void MakeAll()
    {
        lock (MakeGate) { _ = Click; _ = CountThree; _ = CountTwo; _ = CountOne; _ = CountGo; }
    }

    /// <summary>
    /// A vowel sung from <paramref name="f0From"/> to <paramref name="f0To"/> Hz: harmonics of the pitch weighted by
    /// two formant bumps at <paramref name="formant1"/> and <paramref name="formant2"/> Hz, with a quick attack.
    /// </summary>
    static AudioClip Voice(string name, float seconds, float f0From, float f0To, float formant1, float formant2)
    {
        const int Harmonics = 24;
        var s = new float[(int)(seconds * Rate)];
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f0 = f0From + (f0To - f0From) * MathF.Min(1, t / (seconds * 0.6f));
            f0 *= 1 + 0.012f * MathF.Sin(2 * MathF.PI * 5.5f * t);
            phase += 2 * MathF.PI * f0 / Rate;
            float v = 0;
            for (int k = 1; k <= Harmonics; k++)
            {
                float f = k * f0;
                float w = Bump(f, formant1, 110) + 0.6f * Bump(f, formant2, 160) + 0.08f / k;
                v += w * MathF.Sin(k * phase);
            }
            float env = MathF.Min(1, t / 0.015f) * MathF.Min(1, (seconds - t) / 0.08f);
            s[i] = v * env * 0.22f;
        }
        return new AudioClip(name, s, Rate);
    }

    static float Bump(float f, float centre, float width)
    {
        float d = (f - centre) / width;
        return MathF.Exp(-d * d);
    }

    static AudioClip Make(string name, float seconds, Func<float, int, float> f)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = f(i / (float)Rate, i);
        return new AudioClip(name, s, Rate);
    }
}
