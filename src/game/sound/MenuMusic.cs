using PedalPeak.Platform.Audio;

namespace PedalPeak.Sound;

/// <summary>
/// The menu's music, synthesised once: eight bars of an easy-going loop at 100 beats a minute over the chords
/// C, G, A minor, F: a soft pad, a round bass, a plucked arpeggio with an echo, and light drums. Every sound and
/// the echo wrap round the end, so the loop joins without a seam.
/// </summary>
public static class MenuMusic
{
    const int Rate = 32000;
    const float Bpm = 100f;
    const int Bars = 8, BeatsPerBar = 4;

    static readonly object Gate = new();
    static AudioClip? _clip;

    /// <summary>Midi notes of each bar's chord (root, third, fifth).</summary>
    static readonly int[][] Chords =
    {
        new[] { 48, 52, 55 }, new[] { 43, 47, 50 }, new[] { 45, 48, 52 }, new[] { 41, 45, 48 },
        new[] { 48, 52, 55 }, new[] { 43, 47, 50 }, new[] { 41, 45, 48 }, new[] { 43, 47, 50 },
    };

    /// <summary>Arpeggio steps per bar (eighths) as chord-tone indices, 3 and 4 an octave up.</summary>
    static readonly int[] Pattern = { 0, 1, 2, 3, 4, 3, 2, 1 };

    public static AudioClip Clip
    {
        get { lock (Gate) return _clip ??= Make(); }
    }

    static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    static AudioClip Make()
    {
        float beat = 60f / Bpm;
        int length = (int)(Bars * BeatsPerBar * beat * Rate);
        var mix = new float[length];
        var pluck = new float[length];
        var rng = new Random(7);

        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar];
            float barStart = bar * BeatsPerBar * beat;
            // Pad: the chord an octave up, slow swell over the bar.
            foreach (int note in chord)
                Add(mix, barStart, BeatsPerBar * beat + 0.3f, (t, d) =>
                {
                    float f = Hz(note + 12);
                    float env = MathF.Min(1, t / 0.6f) * MathF.Min(1, (d - t) / 0.5f);
                    return 0.035f * env * (MathF.Sin(Tau * f * t) + 0.5f * MathF.Sin(Tau * f * 1.003f * t) + 0.25f * MathF.Sin(Tau * 2 * f * t));
                });
            // Bass on beats one and three.
            for (int b = 0; b < BeatsPerBar; b += 2)
                Add(mix, barStart + b * beat, beat * 1.8f, (t, d) =>
                {
                    float f = Hz(chord[0] - 12);
                    float env = MathF.Min(1, t / 0.01f) * MathF.Exp(-t * 2.2f);
                    return 0.2f * env * (MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(Tau * 2 * f * t));
                });
            // Plucked arpeggio in eighths.
            for (int s = 0; s < Pattern.Length; s++)
            {
                int step = Pattern[s];
                int note = chord[step % 3] + 24 + (step >= 3 ? 12 : 0);
                Add(pluck, barStart + s * beat / 2, 0.9f, (t, d) =>
                {
                    float f = Hz(note);
                    float env = MathF.Min(1, t / 0.004f) * MathF.Exp(-t * 6f);
                    return 0.07f * env * (MathF.Sin(Tau * f * t) + 0.35f * MathF.Sin(Tau * 2 * f * t) * MathF.Exp(-t * 10f));
                });
            }
            // Drums: kick on one and three, a soft snare on two and four, hats on the off-beats.
            for (int b = 0; b < BeatsPerBar; b++)
            {
                float at = barStart + b * beat;
                if (b % 2 == 0)
                    Add(mix, at, 0.35f, (t, d) => 0.3f * MathF.Exp(-t * 14f) * MathF.Sin(Tau * (50f * t + 60f * (1 - MathF.Exp(-t * 30f)) / 30f)));
                else
                {
                    var noise = Noise(rng, (int)(0.25f * Rate));
                    Add(mix, at, 0.25f, (t, d) => MathF.Exp(-t * 22f) * (0.05f * noise[Math.Min(noise.Length - 1, (int)(t * Rate))] + 0.04f * MathF.Sin(Tau * 190f * t)));
                }
                var hat = Noise(rng, (int)(0.06f * Rate));
                Add(mix, at + beat / 2, 0.06f, (t, d) => 0.025f * MathF.Exp(-t * 70f) * hat[Math.Min(hat.Length - 1, (int)(t * Rate))]);
            }
        }

        // A dotted-eighth echo on the pluck, feeding back round the loop.
        int delay = (int)(0.75f * beat * Rate);
        var echo = new float[length];
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < length; i++)
                echo[i] = 0.4f * (pluck[(i - delay + length) % length] + echo[(i - delay + length) % length]);
        float peak = 0;
        for (int i = 0; i < length; i++)
        {
            mix[i] += pluck[i] + echo[i];
            peak = MathF.Max(peak, MathF.Abs(mix[i]));
        }
        float gain = peak > 0.9f ? 0.9f / peak : 1f;
        for (int i = 0; i < length; i++) mix[i] *= gain;
        return new AudioClip("menuMusic", mix, Rate);
    }

    const float Tau = MathF.PI * 2;

    /// <summary>Adds a voice starting at <paramref name="start"/> seconds for <paramref name="duration"/>, wrapping past the end.</summary>
    static void Add(float[] into, float start, float duration, Func<float, float, float> voice)
    {
        int first = (int)(start * Rate), count = (int)(duration * Rate);
        for (int k = 0; k < count; k++)
            into[(first + k) % into.Length] += voice(k / (float)Rate, duration);
    }

    /// <summary>White noise, roughened towards the highs by differencing.</summary>
    static float[] Noise(Random rng, int n)
    {
        var s = new float[n];
        float last = 0;
        for (int i = 0; i < n; i++)
        {
            float w = (float)(rng.NextDouble() * 2 - 1);
            s[i] = w - last;
            last = w;
        }
        return s;
    }
}
