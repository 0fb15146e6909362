using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Course;

/// <summary>
/// The drawn road: an asphalt ribbon with white edge lines, a dashed centre line and start and finish stripes,
/// coloured per vertex, in pieces along its length. Markings are separate strips of the same surface (not decals above it),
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

    /// <summary>
    /// Rows in one drawn piece of road (about 100 m): the view and the draw distance drop the pieces out of sight,
    /// where one mesh for the whole course would have every vertex of it processed every frame.
    /// </summary>
    const int PieceRows = 32;

    /// <summary>The drawn road in pieces along its length, in order; the pieces share their end rows, so they join without a seam.</summary>
    public static Mesh[] BuildRenderMeshes(RoadSpline road, float startDistance, float finishDistance, CoursePalette palette) =>
        BuildPieces(road, startDistance, finishDistance, palette, 1);

    /// <summary>
    /// The same pieces with every other cross-section row, for far off: the chords stray by centimetres where a
    /// metre is a pixel, and the dashes keep their length.
    /// </summary>
    public static Mesh[] BuildFarMeshes(RoadSpline road, float startDistance, float finishDistance, CoursePalette palette) =>
        BuildPieces(road, startDistance, finishDistance, palette, FarRowStep);

    const int FarRowStep = 2;

    static Mesh[] BuildPieces(RoadSpline road, float startDistance, float finishDistance, CoursePalette palette, int step)
    {
        float half = road.Width / 2;
        float lineInner = half - EdgeLineWidth, centre = CentreLineWidth / 2;
        // Lateral bands: edge line, lane, centre line, lane, edge line.
        var bands = new (float From, float To, bool Centre, Rgba Colour)[]
        {
            (-half, -lineInner, false, palette.EdgeLine), (-lineInner, -centre, false, palette.Asphalt), (-centre, centre, true, palette.CentreLine),
            (centre, lineInner, false, palette.Asphalt), (lineInner, half, false, palette.EdgeLine),
        };
        int rows = Math.Max(1, (int)MathF.Ceiling(road.Length / RowSpacing));
        float RowAt(int r) => r * road.Length / rows;
        int Steps(int from, int to) => Math.Max(1, (to - from + step - 1) / step);
        var pieces = new List<Mesh>();
        for (int r0 = 0; r0 < rows; r0 += PieceRows)
        {
            int r1 = Math.Min(rows, r0 + PieceRows);
            float s0 = RowAt(r0), s1 = RowAt(r1);
            bool last = r1 == rows;
            var b = new MeshBuilder();
            foreach (var (from, to, isCentre, colour) in bands)
            {
                if (isCentre)
                {
                    // Each dash and gap gets its own vertices so its colour ends sharply.
                    for (int r = r0; r < r1; r += DashRows)
                    {
                        int end = Math.Min(r1, r + DashRows);
                        bool painted = r / DashRows % 2 == 0;
                        Strip(b, road, RowAt(r), RowAt(end), Steps(r, end), from, to, painted ? colour : palette.Asphalt, 0);
                    }
                }
                else Strip(b, road, s0, s1, Steps(r0, r1), from, to, colour, 0);
            }

            if (startDistance >= s0 && (startDistance < s1 || last))
                Strip(b, road, startDistance - StartLineDepth / 2, startDistance + StartLineDepth / 2, 1, -half, half, palette.EdgeLine, StripeLift);
            if (finishDistance >= s0 && (finishDistance < s1 || last))
            {
                int squares = (int)(road.Width / FinishSquare);
                for (int row = 0; row < FinishRows; row++)
                    for (int k = 0; k < squares; k++)
                    {
                        var colour = (row + k) % 2 == 0 ? palette.EdgeLine : Rgba.Hex(0x202020);
                        float s = finishDistance + (row - FinishRows / 2f) * FinishSquare;
                        Strip(b, road, s, s + FinishSquare, 1, -half + k * FinishSquare, -half + (k + 1) * FinishSquare, colour, StripeLift);
                    }
            }
            pieces.Add(b.Build($"road{pieces.Count}{(step > 1 ? "far" : "")}"));
        }
        return pieces.ToArray();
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
