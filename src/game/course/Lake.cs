using System.Numerics;

namespace PedalPeak.Course;

/// <summary>
/// A round lake beside the road: a bowl below <see cref="Level"/> out to <see cref="Radius"/>, then a bank that
/// climbs back to the land within <see cref="Bank"/>, so the flat water never floats over lower ground.
/// </summary>
public sealed record Lake(Vector2 Centre, float Radius, float Level)
{
    public const float Bank = 14f, Depth = 2.4f;

    /// <summary>Clear ground between the road's edge and the outside of the bank.</summary>
    const float FromRoad = 16f;

    /// <summary>The lake of a course, or null where it has none (snow courses freeze theirs over: none).</summary>
    public static Lake? Plan(LevelRecord level, RoadSpline road, Landscape land)
    {
        if (!level.HasLake) return null;
        var rng = new CourseRandom(level.Seed, 31);
        float s = road.Length * rng.Range(0.25f, 0.55f);
        float radius = rng.Range(32f, 48f);
        float offset = road.Width / 2 + FromRoad + Bank + radius;
        var at = road.PositionAt(s);
        var right = road.RightAt(s);
        // The side where the land lies lower holds water more naturally.
        var a = at + right * offset; var b = at - right * offset;
        float ha = land.Swell(a.X, a.Z) + land.Hills(a.X, a.Z) * 0.5f, hb = land.Swell(b.X, b.Z) + land.Hills(b.X, b.Z) * 0.5f;
        var c = ha <= hb ? a : b;
        float natural = MathF.Min(ha, hb);
        float level0 = MathF.Min(at.Y - 1.2f, natural + 0.8f);
        return new Lake(new Vector2(c.X, c.Z), radius, level0);
    }

    /// <summary>The ground height at a point, given the height it would have without the lake.</summary>
    public float Shape(float x, float z, float ground)
    {
        float d = Vector2.Distance(new Vector2(x, z), Centre);
        if (d >= Radius + Bank) return ground;
        if (d < Radius)
        {
            float k = d / Radius;
            return MathF.Min(ground, Level - 0.3f - Depth * (1 - k * k));
        }
        float t = (d - Radius) / Bank;
        t = t * t * (3 - 2 * t);
        return Level + 0.5f + (ground - Level - 0.5f) * t;
    }
}
