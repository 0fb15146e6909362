using System.Numerics;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Course;

/// <summary>The kinds of ground a course's tyres meet.</summary>
public enum GroundKind { Road, WetRoad, Verge, Grass, Snow }

/// <summary>
/// What each kind of ground does to the tyres, and which kind lies where on a course: the road (wet in the rain),
/// the worn verge beside it, and grass (snow on snowy courses) beyond. Leaving the road costs speed and grip;
/// the verge lets a wide line off lightly. The road's own rolling loss is part of the bike's drag, so the others
/// count what they cost beyond it.
/// </summary>
public static class RoadSurfaces
{
    /// <summary>Worn ground reaches this far past the road's edge, metres.</summary>
    public const float VergeWidth = 3f;

    /// <summary>A tyre on the painted edge line still counts as on the road.</summary>
    const float EdgeTolerance = 0.15f;

    /// <summary>The road centre is searched this far either side of the proximity grid's guess, metres.</summary>
    const float SearchWindow = 16f;

    public static GroundSurface Of(GroundKind kind) => kind switch
    {
        GroundKind.Road => GroundSurface.Firm,
        GroundKind.WetRoad => new(0.72f, 0f),
        GroundKind.Verge => new(0.8f, 0.02f),
        GroundKind.Grass => new(0.6f, 0.07f),
        GroundKind.Snow => new(0.45f, 0.09f),
        _ => GroundSurface.Firm,
    };

    /// <summary>The name of the kind a surface is, or "other ground".</summary>
    public static string NameOf(GroundSurface surface)
    {
        foreach (var kind in Enum.GetValues<GroundKind>())
            if (Of(kind) == surface) return kind.ToString();
        return "other ground";
    }

    /// <summary>The kind of ground at a level distance from the road's centre line, in a weather.</summary>
    public static GroundKind KindAt(float fromCentre, float roadWidth, Weather weather)
    {
        float edge = roadWidth / 2 + EdgeTolerance;
        if (fromCentre <= edge) return weather == Weather.Rain ? GroundKind.WetRoad : GroundKind.Road;
        if (fromCentre <= edge + VergeWidth) return GroundKind.Verge;
        return weather == Weather.Snow ? GroundKind.Snow : GroundKind.Grass;
    }

    /// <summary>The course ground's surface at a world point: the grid's nearest road station narrows the search.</summary>
    public static Func<Vector3, GroundSurface> Resolver(RoadSpline road, RoadProximity proximity, Weather weather)
    {
        var table = new GroundSurface[Enum.GetValues<GroundKind>().Length];
        for (int k = 0; k < table.Length; k++) table[k] = Of((GroundKind)k);
        var offRoad = table[(int)KindAt(float.MaxValue, road.Width, weather)];
        return p =>
        {
            int i = (int)MathF.Round((p.X - proximity.OriginX) / proximity.CellSize);
            int j = (int)MathF.Round((p.Z - proximity.OriginZ) / proximity.CellSize);
            if (!float.IsFinite(proximity.Distance(i, j))) return offRoad;
            float s = road.ClosestDistance(p, proximity.Station(i, j), SearchWindow);
            return table[(int)KindAt(MathF.Abs(road.LateralOffset(p, s)), road.Width, weather)];
        };
    }
}
