using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Content;

/// <summary>
/// The drawn road: an asphalt ribbon with white edge lines, a dashed centre line and start and finish stripes,
/// all in one mesh coloured per vertex. Markings are separate strips of the same surface (not decals above it),
/// so nothing flickers at a distance.
/// </summary>
public static class RoadMeshBuilder
{
    /// <summary>Cross-section rows along the road; fine enough that the ribbon hugs the curves (a 3 m chord on the tightest bend strays by 3 cm).</summary>
    const float RowSpacing = 3f;

    /// <summary>The asphalt texture repeats every this many metres.</summary>
    const float AsphaltTile = 3f;

    const float EdgeLineWidth = 0.15f;
    const float CentreLineWidth = 0.12f;

    /// <summary>Centre dashes: painted for this many rows, then the same number bare.</summary>
    const int DashRows = 2;

    /// <summary>Stripes across the road at start and finish: a white bar, and a chequer of this many squares per row.</summary>
    const float StartLineDepth = 0.4f, FinishSquare = 0.5f;
    const int FinishRows = 2;

    /// <summary>Stripes lie a hair above the asphalt; they are only seen close up, where depth precision is plenty.</summary>
    const float StripeLift = 0.02f;

    public static Mesh BuildRenderMesh(RoadSpline road, float startDistance, float finishDistance, CoursePalette palette)
    {
        var b = new MeshBuilder();
        float half = road.Width / 2;
        float lineInner = half - EdgeLineWidth, centre = CentreLineWidth / 2;
        // Lateral bands: edge line, lane, centre line, lane, edge line.
        var bands = new (float From, float To, bool Centre, Rgba Colour)[]
        {
            (-half, -lineInner, false, palette.EdgeLine), (-lineInner, -centre, false, palette.Asphalt), (-centre, centre, true, palette.CentreLine),
            (centre, lineInner, false, palette.Asphalt), (lineInner, half, false, palette.EdgeLine),
        };
        int rows = Math.Max(1, (int)MathF.Ceiling(road.Length / RowSpacing));
        foreach (var (from, to, isCentre, colour) in bands)
        {
            if (isCentre)
            {
                // Each dash and gap gets its own vertices so its colour ends sharply.
                for (int r = 0; r < rows; r++)
                {
                    bool painted = r / DashRows % 2 == 0;
                    Strip(b, road, r * road.Length / rows, (r + 1) * road.Length / rows, 1, from, to, painted ? colour : palette.Asphalt, 0);
                }
            }
            else Strip(b, road, 0, road.Length, rows, from, to, colour, 0);
        }

        Strip(b, road, startDistance - StartLineDepth / 2, startDistance + StartLineDepth / 2, 1, -half, half, palette.EdgeLine, StripeLift);
        int squares = (int)(road.Width / FinishSquare);
        for (int row = 0; row < FinishRows; row++)
            for (int k = 0; k < squares; k++)
            {
                var colour = (row + k) % 2 == 0 ? palette.EdgeLine : Rgba.Hex(0x202020);
                float s = finishDistance + (row - FinishRows / 2f) * FinishSquare;
                Strip(b, road, s, s + FinishSquare, 1, -half + k * FinishSquare, -half + (k + 1) * FinishSquare, colour, StripeLift);
            }
        return b.Build("road");
    }

    /// <summary>The plain road surface for the collision mesh, appended to <paramref name="into"/>.</summary>
    public static void AppendCollision(MeshBuilder into, RoadSpline road)
    {
        int rows = Math.Max(1, (int)MathF.Ceiling(road.Length / RowSpacing));
        Strip(into, road, 0, road.Length, rows, -road.Width / 2, road.Width / 2, Rgba.White, 0);
    }

    /// <summary>
    /// A flat strip between two lateral offsets (negative = left of travel) from distance s0 to s1 in
    /// <paramref name="rows"/> steps; winds clockwise seen from above.
    /// </summary>
    static void Strip(MeshBuilder b, RoadSpline road, float s0, float s1, int rows, float left, float right, Rgba colour, float lift)
    {
        int first = b.Positions.Count;
        for (int r = 0; r <= rows; r++)
        {
            float s = s0 + (s1 - s0) * r / rows;
            var p = road.PositionAt(s) + new Vector3(0, lift, 0);
            var side = road.RightAt(s);
            // Level across, tilted along: the normal is the level side vector crossed with the direction of travel.
            var up = Vector3.Normalize(Vector3.Cross(road.Evaluate(s).Tangent, side));
            b.Vertex(p + side * left, up, colour, new Vector2(left, s) / AsphaltTile);
            b.Vertex(p + side * right, up, colour, new Vector2(right, s) / AsphaltTile);
        }
        for (int r = 0; r < rows; r++)
        {
            int l0 = first + 2 * r, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            b.Quad(l0, l1, r1, r0);
        }
    }
}
