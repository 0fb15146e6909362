using PedalPeak.Platform.Audio;

namespace PedalPeak.Sound;

/// <summary>
/// The race's sounds, synthesised once on first use: filtered noise and a few partials under envelopes. The loops
/// (tyres, winds, chain) cross-fade their end into their start so they repeat without a click.
/// </summary>
public static class RaceSounds
{
    // Nothing here reaches above 10 kHz: half the usual rate is enough, and half the work.
    const int Rate = 22050, LoopRate = 22050;

    static AudioClip? _rolling, _wind, _windLow, _chain, _cry, _checkpoint, _finish, _exhausted, _drink;
    static AudioClip[]? _impacts;

    /// <summary>Tyres on tarmac: a low rumble with a little grit; pitch and volume follow speed.</summary>
    public static AudioClip Rolling => _rolling ??= Loop("rolling", 2.0f, 11, (n, t) =>
    {
        float rumble = n.Low.Next(n.White(), 0.03f);
        float grit = n.Band.Next(n.White(), 1400, 1.2f, LoopRate);
        float tread = 0.8f + 0.2f * MathF.Sin(MathF.Tau * 9 * t);
        return (rumble * 3.2f + grit * 0.25f) * tread * 0.6f;
    });

    /// <summary>Rushing air: noise through a band that drifts with slow gusts.</summary>
    public static AudioClip Wind => _wind ??= Loop("wind", 4.0f, 23, (n, t) =>
    {
        float gust = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 0.5f * t) * MathF.Sin(MathF.Tau * 0.25f * t + 1);
        float centre = 500 + 450 * gust;
        return n.Band.Next(n.White(), centre, 0.9f, LoopRate) * (0.35f + 0.45f * gust);
    });

    /// <summary>The wind's low roar past the ears, to layer under <see cref="Wind"/>.</summary>
    public static AudioClip WindLow => _windLow ??= Loop("wind low", 5.0f, 31, (n, t) =>
    {
        float swell = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 0.2f * t);
        return (n.Low.Next(n.White(), 0.02f) * 3.5f + n.Band.Next(n.White(), 220, 0.7f, LoopRate) * 0.5f) * swell * 0.55f;
    });

    /// <summary>Chain and freewheel: pawl clicks with a metallic ring over a soft whirr; a whole number of clicks per loop.</summary>
    public static AudioClip Chain => _chain ??= Loop("chain", 1.0f, 43, (n, t) =>
    {
        const float Clicks = 16;
        float since = t * Clicks % 1 / Clicks;
        float click = MathF.Exp(-since * 700) * (MathF.Sin(MathF.Tau * 3100 * since) + 0.6f * MathF.Sin(MathF.Tau * 5230 * since));
        float whirr = n.Band.Next(n.White(), 1900, 2.5f, LoopRate) * 0.35f;
        return (click * 0.45f + whirr) * 0.8f;
    });

    /// <summary>Three falls: a body thud, a thud with the bike's clang, a scrape across gravel.</summary>
    public static AudioClip[] Impacts => _impacts ??= new[] { Thud("impact thud", 0, 51), Thud("impact clang", 1, 52), Scrape() };

    /// <summary>The rider's cry as he goes down: a shouted "ah" falling in pitch, breathy at the end.</summary>
    public static AudioClip Cry => _cry ??= MakeCry();

    /// <summary>A two-note bell for a checkpoint.</summary>
    public static AudioClip Checkpoint => _checkpoint ??= Make("checkpoint", 1.1f, 61, (n, t) =>
        Bell(t, 1318.5f) * 0.5f + Bell(t - 0.12f, 1975.5f) * 0.45f);

    /// <summary>A brass fanfare at the finish: a rising arpeggio and a held chord.</summary>
    public static AudioClip Finish => _finish ??= Make("finish", 2.2f, 71, (n, t) =>
    {
        float v = 0;
        ReadOnlySpan<float> notes = stackalloc[] { 523.25f, 659.25f, 783.99f };
        for (int k = 0; k < notes.Length; k++) v += Brass(t - k * 0.14f, notes[k], 0.13f) * 0.5f;
        v += Brass(t - 0.42f, 1046.5f, 1.6f) * 0.42f + Brass(t - 0.42f, 783.99f, 1.6f) * 0.28f + Brass(t - 0.42f, 523.25f, 1.6f) * 0.25f;
        return v * 0.6f;
    });

    /// <summary>A tired rider's breathing: two heavy in-and-out breaths.</summary>
    public static AudioClip Exhausted => _exhausted ??= Make("exhausted", 2.0f, 81, (n, t) =>
    {
        float phase = t % 1.0f;
        float inhale = Swell(phase, 0.0f, 0.35f), exhale = Swell(phase, 0.42f, 0.5f);
        float hiss = n.Band.Next(n.White(), phase < 0.4f ? 1500 : 900, 1.4f, Rate);
        float voice = exhale * 0.25f * MathF.Sin(MathF.Tau * 140 * t) * (0.5f + 0.5f * MathF.Sin(MathF.Tau * 280 * t));
        return hiss * (inhale * 0.5f + exhale * 0.8f) + voice;
    });

    /// <summary>Three gulps from a bottle: a falling, bubbling pitch with a swallow's knock.</summary>
    public static AudioClip Drink => _drink ??= Make("drink", 1.0f, 91, (n, t) =>
    {
        float v = 0;
        for (int k = 0; k < 3; k++)
        {
            float g = t - k * 0.3f;
            if (g < 0 || g > 0.22f) continue;
            float f = 420 - 900 * g;
            v += MathF.Sin(MathF.Tau * f * g) * MathF.Exp(-g * 14) * MathF.Min(1, g / 0.01f);
            v += MathF.Sin(MathF.Tau * 90 * g) * MathF.Exp(-g * 60) * 0.6f;
        }
        return v * 0.5f + n.Band.Next(n.White(), 2500, 3, Rate) * 0.02f;
    });

    static readonly object MakeGate = new();

    /// <summary>Makes every clip now (a loading thread can pay for it); a second caller waits for the first instead of making them again.</summary>
    public static void MakeAll()
    {
        lock (MakeGate) { _ = Rolling; _ = Wind; _ = WindLow; _ = Chain; _ = Impacts; _ = Cry; _ = Checkpoint; _ = Finish; _ = Exhausted; _ = Drink; }
    }

    // ---- voices ----

    static AudioClip Thud(string name, int kind, int seed) => Make(name, kind == 0 ? 0.7f : 1.1f, seed, (n, t) =>
    {
        float body = MathF.Sin(MathF.Tau * (45 + 90 * MathF.Exp(-t * 18)) * t) * MathF.Exp(-t * 9);
        float slap = n.Low.Next(n.White(), 0.25f) * MathF.Exp(-t * 30) * 1.6f;
        float v = body * 0.9f + slap;
        if (kind == 1)
        {
            // The frame rings: inharmonic partials of a struck tube, the high ones dying first.
            float metal = 0;
            ReadOnlySpan<float> partials = stackalloc[] { 410f, 1130f, 2210f, 3470f };
            for (int k = 0; k < partials.Length; k++)
                metal += MathF.Sin(MathF.Tau * partials[k] * t + k) * MathF.Exp(-t * (5 + 3 * k)) / (k + 1.5f);
            v += metal * 0.55f * MathF.Min(1, t / 0.004f);
        }
        return v * 0.8f;
    });

    static AudioClip Scrape() => Make("impact scrape", 1.0f, 53, (n, t) =>
    {
        float env = MathF.Min(1, t / 0.01f) * MathF.Exp(-t * 3.5f);
        // Grains: sparse sharp ticks of gravel under a hiss.
        float grain = n.White() > 0.93f ? n.White() * 1.4f : 0;
        float hiss = n.Band.Next(n.White() + grain, 2600, 0.8f, Rate);
        float thump = MathF.Sin(MathF.Tau * 70 * t) * MathF.Exp(-t * 14);
        return (hiss * env + thump * 0.8f) * 0.7f;
    });

    static AudioClip MakeCry()
    {
        const float Seconds = 1.0f;
        const int Harmonics = 12;
        var s = new float[(int)(Seconds * Rate)];
        Span<float> weights = stackalloc float[Harmonics];
        var n = new Noise(97);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f0 = 430 - 170 * MathF.Pow(t / Seconds, 0.7f);
            f0 *= 1 + 0.03f * MathF.Sin(MathF.Tau * 6.5f * t) + 0.01f * n.White();
            phase += MathF.Tau * f0 / Rate;
            // "Ah" turning toward "oh": the formants slide down as the breath runs out (weights redone every 32 samples).
            if ((i & 31) == 0)
            {
                float f1 = 850 - 250 * t, f2 = 1250 - 350 * t;
                for (int k = 1; k <= Harmonics; k++)
                {
                    float f = k * f0;
                    weights[k - 1] = Bump(f, f1, 130) + 0.7f * Bump(f, f2, 180) + 0.25f * Bump(f, 2600, 300) + 0.05f / k;
                }
            }
            float v = 0;
            for (int k = 1; k <= Harmonics; k++) v += weights[k - 1] * MathF.Sin(k * phase);
            float env = MathF.Min(1, t / 0.03f) * MathF.Pow(MathF.Max(0, 1 - t / Seconds), 1.5f);
            float breath = n.Band.Next(n.White(), 1800, 1.0f, Rate) * (0.1f + 0.4f * t);
            s[i] = (v * 0.2f + breath) * env;
        }
        return new AudioClip("cry", Normalise(s, 0.8f), Rate);
    }

    static float Bump(float f, float centre, float width)
    {
        float d = (f - centre) / width;
        return MathF.Exp(-d * d);
    }

    /// <summary>A struck bell: a few inharmonic partials, each dying at its own rate.</summary>
    static float Bell(float t, float f)
    {
        if (t < 0) return 0;
        float attack = MathF.Min(1, t / 0.002f);
        return attack * (MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t * 3.5f)
                         + 0.5f * MathF.Sin(MathF.Tau * f * 2.76f * t) * MathF.Exp(-t * 7)
                         + 0.25f * MathF.Sin(MathF.Tau * f * 5.4f * t) * MathF.Exp(-t * 12));
    }

    /// <summary>A brass note: bright harmonics that open up after the attack, vibrato on long notes.</summary>
    static float Brass(float t, float f, float length)
    {
        if (t < 0 || t > length + 0.25f) return 0;
        float env = MathF.Min(1, t / 0.03f) * (t < length ? 1 : MathF.Exp(-(t - length) * 14));
        float vib = length > 0.5f ? 1 + 0.006f * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1, t / 0.4f) : 1;
        float bright = 0.35f + 0.65f * MathF.Min(1, t / 0.08f);
        float v = 0, level = 1;
        for (int k = 1; k <= 6; k++, level *= bright) v += MathF.Sin(MathF.Tau * f * vib * k * t) * level / k;
        return v * env;
    }

    static float Swell(float t, float start, float length)
    {
        float x = (t - start) / length;
        return x is < 0 or > 1 ? 0 : MathF.Sin(MathF.PI * x) * MathF.Sin(MathF.PI * x);
    }

    // ---- making ----

    static AudioClip Make(string name, float seconds, int seed, Func<Noise, float, float> f)
    {
        var s = new float[(int)(seconds * Rate)];
        var n = new Noise(seed);
        for (int i = 0; i < s.Length; i++) s[i] = f(n, i / (float)Rate);
        Fade(s, 0.002f, 0.01f, Rate);
        return new AudioClip(name, Normalise(s, 0.85f), Rate);
    }

    /// <summary>A loop at the lower rate: made a little long, its extra tail laid over its start with an equal-power fade.</summary>
    static AudioClip Loop(string name, float seconds, int seed, Func<Noise, float, float> f)
    {
        int length = (int)(seconds * LoopRate), overlap = LoopRate / 10;
        var raw = new float[length + overlap];
        var n = new Noise(seed);
        for (int i = 0; i < raw.Length; i++) raw[i] = f(n, i / (float)LoopRate);
        var s = new float[length];
        for (int i = 0; i < length; i++)
        {
            if (i >= overlap) { s[i] = raw[i]; continue; }
            float x = i / (float)overlap;
            s[i] = raw[i] * MathF.Sin(x * MathF.PI / 2) + raw[length + i] * MathF.Cos(x * MathF.PI / 2);
        }
        return new AudioClip(name, Normalise(s, 0.8f), LoopRate);
    }

    /// <summary>Short fades at both ends, so no clip starts or stops with a click.</summary>
    static void Fade(float[] s, float inSeconds, float outSeconds, int rate)
    {
        int a = Math.Min(s.Length, (int)(inSeconds * rate)), b = Math.Min(s.Length, (int)(outSeconds * rate));
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
    }

    static float[] Normalise(float[] s, float peak)
    {
        float max = 1e-6f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>Seeded white noise with the two filters the voices shape it with.</summary>
    sealed class Noise(int seed)
    {
        readonly Random _random = new(seed);
        public readonly OnePole Low = new();
        public readonly BandPass Band = new();
        public float White() => (float)_random.NextDouble() * 2 - 1;
    }

    sealed class OnePole
    {
        float _y;
        public float Next(float x, float share) => _y += (x - _y) * share;
    }

    /// <summary>A resonant band-pass (constant peak gain), retuned per sample.</summary>
    sealed class BandPass
    {
        float _x1, _x2, _y1, _y2;
        float _centre = -1, _q, _b0, _a1, _a2;

        public float Next(float x, float centre, float q, int rate)
        {
            if (centre != _centre || q != _q)
            {
                float w = MathF.Tau * centre / rate;
                float alpha = MathF.Sin(w) / (2 * q);
                float a0 = 1 + alpha;
                _b0 = alpha / a0; _a1 = -2 * MathF.Cos(w) / a0; _a2 = (1 - alpha) / a0;
                _centre = centre; _q = q;
            }
            float y = _b0 * (x - _x2) - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
