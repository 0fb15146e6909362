namespace PedalPeak.Platform.Core;

/// <summary>One key of a <see cref="FloatCurve"/>: a value at a time and the slopes leaving it on either side.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>
/// A value over a time axis through keys, cubic Hermite between neighbours; before the first key it holds the
/// first value, after the last the last. Keys are kept sorted by time.
/// </summary>
public sealed class FloatCurve
{
    readonly CurveKey[] _keys;

    public FloatCurve(params CurveKey[] keys)
    {
        _keys = (CurveKey[])keys.Clone();
        Array.Sort(_keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<CurveKey> Keys => _keys;

    /// <summary>An ease from (t0, v0) to (t1, v1) that leaves and arrives flat.</summary>
    public static FloatCurve Ease(float t0, float v0, float t1, float v1) => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    public float Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return 0;
        if (t <= k[0].Time || float.IsNaN(t)) return k[0].Value;
        int last = k.Length - 1;
        if (t >= k[last].Time) return k[last].Value;
        int i = 0;
        while (k[i + 1].Time < t) i++;
        var a = k[i];
        var b = k[i + 1];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        float s = (t - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
