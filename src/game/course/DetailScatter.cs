/*
 * Builds the four small meshes, then walks the road stretch by stretch, throwing random candidates
 * to both sides and dropping those off the terrain, too near the road or in the lake. Survivors
 * gather in one list per shape, and each non-empty list becomes a patch at the end of its stretch.
 * A shape's number ties this together: it indexes the meshes and the lists and is stored in the
 * patch. One random stream drives the whole scatter, so the order of draws is part of the layout.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Course;

/// <summary>The ground's detail objects of a course: shapes and patches of instances, made on the loading thread.</summary>
public sealed record DetailSet(Mesh[] Shapes, DetailPatch[] Patches);

/// <summary>
/// Scatters grass tufts, flowers and small stones in a band along the road (where the rider sees them pass),
/// in patches of one road stretch and one shape, each patch shuffled so any density is an even thinning.
/// </summary>
public static class DetailScatter
{
    /// <summary>
    /// These index the array of meshes made in Build, so the two orders must match.
    /// </summary>
    public const int Tuft = 0, Flower = 1, Stone = 2, Twig = 3;

    /// <summary>Instances per square metre at density 1, the band beside the road edge, and a patch's length along the road.</summary>
    const float PerSquareMetre = 0.45f, BandFrom = 0.8f, BandTo = 42f, PatchLength = 48f;

    public static DetailSet Build(LevelRecord level, RoadSpline road, Heightfield field, RoadProximity prox, CoursePalette palette, Lake? lake)
    {
        var shapes = new[] { TuftShape(palette), FlowerShape(), StoneShape(palette), TwigShape() };
        // Adding, removing or reordering a draw below changes everything placed after it for the
        // same seed.
        var rng = new CourseRandom(level.Seed, 41);
        var patches = new List<DetailPatch>();
        var lists = new List<Vector4>[shapes.Length];
        for (int k = 0; k < lists.Length; k++) lists[k] = new List<Vector4>();
        float half = road.Width / 2;
        bool snow = palette.SnowCover;
        for (float s0 = 0; s0 < road.Length; s0 += PatchLength)
        {
            foreach (var l in lists) l.Clear();
            // Attempts, not instances: 0.45 × 48 × 41.2 × 2 gives 1779 per stretch, and the checks
            // below thin that out. A shorter last stretch gets the same number.
            int count = (int)(PerSquareMetre * PatchLength * (BandTo - BandFrom) * 2);
            for (int n = 0; n < count; n++)
            {
                float s = s0 + rng.Next() * PatchLength;
                // Denser near the road, where it is seen up close.
                float off = BandFrom + (BandTo - BandFrom) * rng.Next() * rng.Next();
                // In the last stretch s can pass the road's end, so the position is held at the
                // end.
                var p = road.PositionAt(MathF.Min(s, road.Length)) + road.RightAt(s) * (rng.Sign() * (half + off));
                // Off the grid, HeightAt would return the edge's height, so such points are
                // dropped. The distance is tested again because on a bend a point set off from one
                // stretch can land on another part of the road.
                if (!field.Contains(p.X, p.Z) || prox.DistanceAt(p.X, p.Z) < half + BandFrom) continue;
                if (lake != null && Vector2.Distance(new Vector2(p.X, p.Z), lake.Centre) < lake.Radius + 2) continue;
                float roll = rng.Next();
                // On snow a roll below 0.35 gives a twig, below 0.5 a stone, and the rest nothing.
                // Elsewhere the cuts at 0.78 and 0.9 separate tufts, flowers and stones.
                int shape = snow ? (roll < 0.35f ? Twig : roll < 0.5f ? Stone : -1) : roll < 0.78f ? Tuft : roll < 0.9f ? Flower : Stone;
                if (shape < 0) continue; // bare snow
                float size = shape switch { Tuft => rng.Range(0.7f, 1.3f), Flower => rng.Range(0.8f, 1.2f), Twig => rng.Range(0.7f, 1.2f), _ => rng.Range(0.5f, 1.4f) };
                // Replaces the road's height with the ground's, sunk 2 cm so the foot does not
                // hover on a slope.
                p.Y = field.HeightAt(p.X, p.Z) - 0.02f;
                lists[shape].Add(new Vector4(p, size));
            }
            for (int k = 0; k < lists.Length; k++)
            {
                // An empty list would leave the bounds at their inverted starting values.
                if (lists[k].Count == 0) continue;
                var inst = lists[k].ToArray();
                // Fisher–Yates shuffle, so any leading part of the array is a random sample of the
                // whole patch.
                for (int i = inst.Length - 1; i > 0; i--) { int j = rng.Range(0, i + 1); (inst[i], inst[j]) = (inst[j], inst[i]); }
                var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
                foreach (var v in inst) { var q = new Vector3(v.X, v.Y, v.Z); min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
                // The bounds so far enclose only the feet; the margin makes room for the shapes
                // around and above them, which stand up to 0.5 m before scaling.
                patches.Add(new DetailPatch { Shape = k, Instances = inst, BoundsMin = min - new Vector3(1), BoundsMax = max + new Vector3(1, 2, 1) });
            }
        }
        return new DetailSet(shapes, patches.ToArray());
    }

    /// <summary>Three crossed blades of grass; the tips carry the sway (vertex alpha).</summary>
    static Mesh TuftShape(CoursePalette palette)
    {
        var b = new MeshBuilder();
        var root = palette.Grass.Scale(0.75f).WithAlpha(0); var tip = Rgba.Lerp(palette.Grass, palette.DryGrass, 0.6f).Scale(1.15f).WithAlpha(255);
        // Two upright quads a quarter turn apart, so the tuft shows some width from every side.
        for (int k = 0; k < 2; k++)
        {
            float a = k * MathF.PI / 2 + 0.4f;
            var across = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.22f;
            var lean = new Vector3(MathF.Sin(a * 2.1f), 0, MathF.Cos(a * 1.7f)) * 0.08f;
            int i0 = b.Vertex(-across, Vector3.UnitY, root), i1 = b.Vertex(across, Vector3.UnitY, root);
            // The top narrows to 40% of the foot's width, and its uneven corners (0.45 and 0.40)
            // keep it from looking cut flat.
            int i2 = b.Vertex(across * 0.4f + Vector3.UnitY * 0.45f + lean, Vector3.UnitY, tip), i3 = b.Vertex(-across * 0.4f + Vector3.UnitY * 0.4f + lean, Vector3.UnitY, tip);
            b.Quad(i0, i3, i2, i1);
        }
        return b.Build("tuft");
    }

    /// <summary>A stem and a small bright head.</summary>
    static Mesh FlowerShape()
    {
        var b = new MeshBuilder();
        var stem = Rgba.Hex(0x3F6B2A).WithAlpha(0); var stemTop = Rgba.Hex(0x4C7D30).WithAlpha(200);
        int s0 = b.Vertex(new Vector3(-0.015f, 0, 0), Vector3.UnitY, stem), s1 = b.Vertex(new Vector3(0.015f, 0, 0), Vector3.UnitY, stem);
        int s2 = b.Vertex(new Vector3(0.015f, 0.32f, 0), Vector3.UnitY, stemTop), s3 = b.Vertex(new Vector3(-0.015f, 0.32f, 0), Vector3.UnitY, stemTop);
        b.Quad(s0, s3, s2, s1);
        // The head spans heights 0.29 to 0.40 and the stem ends at 0.32, so they overlap without a
        // gap.
        var head = Rgba.Hex(0xF2E35A).WithAlpha(255);
        for (int k = 0; k < 2; k++)
        {
            float a = k * MathF.PI / 2;
            var u = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.07f;
            var c = new Vector3(0, 0.34f, 0);
            int h0 = b.Vertex(c - u - Vector3.UnitY * 0.05f, Vector3.UnitY, head), h1 = b.Vertex(c + u - Vector3.UnitY * 0.05f, Vector3.UnitY, head);
            int h2 = b.Vertex(c + u + Vector3.UnitY * 0.06f, Vector3.UnitY, head), h3 = b.Vertex(c - u + Vector3.UnitY * 0.06f, Vector3.UnitY, head);
            b.Quad(h0, h3, h2, h1);
        }
        return b.Build("flower");
    }

    /// <summary>
    /// The fixed seed gives every course the same stone, with only the colour taken from the
    /// palette. Alpha 0 throughout keeps it from swaying, and a centre at 0.05 with a height of
    /// 0.16 puts its underside about 3 cm below the foot.
    /// </summary>
    static Mesh StoneShape(CoursePalette palette)
    {
        var b = new MeshBuilder();
        var rng = new CourseRandom(5, 5);
        PropShapes.Rock(b, new Vector3(0, 0.05f, 0), new Vector3(0.28f, 0.16f, 0.22f), 0, ref rng, palette.Stone.WithAlpha(0), 0.15f, coarse: true);
        return b.Build("stone");
    }

    /// <summary>A dark twig or dry stalk poking out of the snow.</summary>
    static Mesh TwigShape()
    {
        var b = new MeshBuilder();
        var c0 = Rgba.Hex(0x7A6A58).WithAlpha(0); var c1 = Rgba.Hex(0x9C8A70).WithAlpha(180);
        for (int k = 0; k < 2; k++)
        {
            var u = (k == 0 ? Vector3.UnitX : Vector3.UnitZ) * 0.02f;
            // The sign flips with k, so the two stalks lean apart, to x = -0.06 and +0.06.
            var top = new Vector3(0.06f * (k * 2 - 1), 0.5f, 0.04f);
            int i0 = b.Vertex(-u, Vector3.UnitY, c0), i1 = b.Vertex(u, Vector3.UnitY, c0);
            int i2 = b.Vertex(top + u * 0.5f, Vector3.UnitY, c1), i3 = b.Vertex(top - u * 0.5f, Vector3.UnitY, c1);
            b.Quad(i0, i3, i2, i1);
        }
        return b.Build("twig");
    }
}
