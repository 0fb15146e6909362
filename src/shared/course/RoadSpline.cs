using System.Numerics;

namespace PedalPeak.Course;

/// <summary>
/// The centre line of a course road, stored as points every <see cref="Spacing"/> metres of road (measured along
/// the surface, climbs included), from the start of the ribbon to its end. Distances outside [0, Length] clamp.
/// Read-only after construction, so any thread may query it; nothing here allocates.
/// </summary>
public sealed class RoadSpline
{
    public const float DefaultWidth = 6f;

    /// <summary>Catmull-Rom evaluations per control segment before resampling by length.</summary>
    const int CurveSubsteps = 24;

    readonly Vector3[] _points;
    readonly Vector3[] _tangents;

    /// <param name="points">Centre points exactly <paramref name="spacing"/> apart (see <see cref="Resample"/>).</param>
    public RoadSpline(Vector3[] points, float spacing, float width = DefaultWidth)
    {
        if (points.Length < 2) throw new ArgumentException("A road needs at least two points.", nameof(points));
        _points = points;
        Spacing = spacing;
        Width = width;
        Length = (points.Length - 1) * spacing;
        _tangents = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var d = points[Math.Min(i + 1, points.Length - 1)] - points[Math.Max(i - 1, 0)];
            _tangents[i] = Vector3.Normalize(d);
        }
    }

    public float Length { get; }
    public float Width { get; }
    public float Spacing { get; }
    public int SampleCount => _points.Length;
    public Vector3 Sample(int index) => _points[index];

    /// <summary>Centre point and unit direction of travel (climb included) at a distance along the road.</summary>
    public (Vector3 Position, Vector3 Tangent) Evaluate(float distance)
    {
        Locate(distance, out int i, out float t);
        var p = Vector3.Lerp(_points[i], _points[i + 1], t);
        var tan = Vector3.Normalize(Vector3.Lerp(_tangents[i], _tangents[i + 1], t));
        return (p, tan);
    }

    public Vector3 PositionAt(float distance) => Evaluate(distance).Position;

    /// <summary>Level unit vector to the right of travel.</summary>
    public Vector3 RightAt(float distance)
    {
        var t = Evaluate(distance).Tangent;
        return Vector3.Normalize(new Vector3(t.Z, 0, -t.X));
    }

    /// <summary>Heading in degrees [0, 360) as a world Euler y angle: 0 looks along +Z, 90 along +X.</summary>
    public float YawAt(float distance)
    {
        var t = Evaluate(distance).Tangent;
        float deg = MathF.Atan2(t.X, t.Z) * (180f / MathF.PI);
        return deg < 0 ? deg + 360f : deg >= 360f ? 0f : deg;
    }

    /// <summary>Rise over run at a distance: 0.06 is a 6 % climb, negative downhill.</summary>
    public float GradeAt(float distance)
    {
        var t = Evaluate(distance).Tangent;
        float run = MathF.Sqrt(t.X * t.X + t.Z * t.Z);
        return run > 1e-6f ? t.Y / run : 0;
    }

    /// <summary>Distance along the road of the centre point nearest to <paramref name="point"/> seen from above.</summary>
    public float ClosestDistance(Vector3 point) => Closest(point, 0, _points.Length - 1);

    /// <summary>
    /// As <see cref="ClosestDistance(Vector3)"/>, searching only <paramref name="window"/> metres either side of
    /// <paramref name="near"/>: cheap enough to track a rider every frame from last frame's answer.
    /// </summary>
    public float ClosestDistance(Vector3 point, float near, float window)
    {
        int first = Math.Max(0, (int)((near - window) / Spacing));
        int last = Math.Min(_points.Length - 1, (int)MathF.Ceiling((near + window) / Spacing));
        return last > first ? Closest(point, first, last) : Math.Clamp(near, 0, Length);
    }

    /// <summary>Signed sideways distance of a point from the centre line at a distance: positive right of travel.</summary>
    public float LateralOffset(Vector3 point, float distance)
    {
        var p = PositionAt(distance);
        var r = RightAt(distance);
        return (point.X - p.X) * r.X + (point.Z - p.Z) * r.Z;
    }

    float Closest(Vector3 point, int first, int last)
    {
        float best = float.MaxValue, bestDistance = 0;
        for (int i = first; i < last; i++)
        {
            float ax = _points[i].X, az = _points[i].Z;
            float dx = _points[i + 1].X - ax, dz = _points[i + 1].Z - az;
            float px = point.X - ax, pz = point.Z - az;
            float len2 = dx * dx + dz * dz;
            float t = len2 > 1e-9f ? Math.Clamp((px * dx + pz * dz) / len2, 0, 1) : 0;
            float ex = px - dx * t, ez = pz - dz * t;
            float d2 = ex * ex + ez * ez;
            if (d2 < best) { best = d2; bestDistance = (i + t) * Spacing; }
        }
        return bestDistance;
    }

    void Locate(float distance, out int index, out float t)
    {
        float f = Math.Clamp(distance, 0, Length) / Spacing;
        index = Math.Min((int)f, _points.Length - 2);
        t = f - index;
    }

    /// <summary>Points of a uniform Catmull-Rom curve through <paramref name="control"/>, <paramref name="spacing"/> apart along the curve.</summary>
    public static Vector3[] CatmullRom(IReadOnlyList<Vector3> control, float spacing)
    {
        var dense = new List<Vector3>(control.Count * CurveSubsteps + 1);
        for (int s = 0; s + 1 < control.Count; s++)
        {
            var p0 = control[Math.Max(s - 1, 0)];
            var p1 = control[s];
            var p2 = control[s + 1];
            var p3 = control[Math.Min(s + 2, control.Count - 1)];
            for (int k = 0; k < CurveSubsteps; k++)
            {
                float t = k / (float)CurveSubsteps, t2 = t * t, t3 = t2 * t;
                dense.Add(0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3));
            }
        }
        dense.Add(control[^1]);
        return Resample(dense, spacing);
    }

    /// <summary>Walks a polyline and returns points exactly <paramref name="spacing"/> apart along it (the tail shorter than a step is dropped).</summary>
    public static Vector3[] Resample(IReadOnlyList<Vector3> polyline, float spacing)
    {
        var result = new List<Vector3> { polyline[0] };
        float carried = 0; // length walked since the last output point
        for (int i = 0; i + 1 < polyline.Count; i++)
        {
            var a = polyline[i];
            var b = polyline[i + 1];
            float seg = Vector3.Distance(a, b);
            if (seg <= 0) continue;
            float along = spacing - carried;
            while (along <= seg)
            {
                result.Add(Vector3.Lerp(a, b, along / seg));
                along += spacing;
            }
            carried = seg - (along - spacing);
        }
        return result.ToArray();
    }
}
