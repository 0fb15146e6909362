/*
 * Generate works in a fixed order: the loop road comes first because the terrain is built around
 * it, and the terrain's height field then sets the foot of ramps, cones, trees, stones and fence
 * posts. Each kind of prop gathers in its own mesh builder, while collision boxes go into two
 * shared lists, upright ones for obstacles and tilted ones for ramps and humps. Wedge, Tree and
 * Fence append to the builders and lists they are given and return nothing. The road's collision
 * joins the terrain's last, just before that mesh is built.
 */
using System.Numerics;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Park;

/// <summary>
/// Makes the bike park from its layout with the course tools: a level loop of road, the ground around it (flat
/// inside the loop, the valley's hills beyond the fence), ramps, humps, a slalom, a pond, trees and a fence.
/// A pure function of the layout, touching no scene objects, so it runs on a loading thread.
/// </summary>
public static class ParkGenerator
{
    /// <summary>Catmull-Rom evaluations between two control points of the loop.</summary>
    const int LoopSubsteps = 24;
    const float RoadWidth = 6f;

    /// <summary>A gentle valley: just enough swell and hills that the land beyond the fence is not a table.</summary>
    const float Hilliness = 0.08f;

    /// <summary>
    /// ConeHeight sets both the drawn cone and its obstacle box, but the box's width is a separate
    /// number in Generate, so a change of ConeRadius alone leaves the box as it was.
    /// </summary>
    const float ConeHeight = 0.55f, ConeRadius = 0.2f;
    const float FenceHeight = 1.1f, FencePostSpacing = 3f;
    const float WaterLift = 0.04f;

    static readonly Rgba ConeOrange = Rgba.Hex(0xF2711C), ConeBand = Rgba.Hex(0xF4F4EE);
    static readonly Rgba RampTop = Rgba.Hex(0xB0864F), RampSide = Rgba.Hex(0x8B6A45);
    /// <summary>The water's material gives its colour; the disc itself is white.</summary>
    static readonly Rgba Water = Rgba.White;

    public static ParkData Generate(ParkLayout layout, Action<float>? progress = null)
    {
        progress?.Invoke(0);
        var level = new LevelRecord(0, layout.Seed, 0, Hilliness, 0, Weather.Sunny, 0, 0, 0, 0, 0, 0, 0, 0);
        var land = new Landscape(level);
        var palette = WeatherStyle.Palette(Weather.Sunny);
        // The whole loop takes the swell's height at the park's centre, which is what keeps the
        // road level.
        var road = Loop(layout.Loop, land.Swell(0, 0));
        progress?.Invoke(0.05f);

        // The builder's own 0 to 1 is squeezed into 0.05 to 0.75 of the total, so its halfway
        // point reports 0.4.
        var terrain = TerrainBuilder.Build(road, land, palette, p => progress?.Invoke(0.05f + 0.7f * p));
        var field = terrain.Heights;
        // The stripes mark where the loop closes on itself, hiding the seam.
        var roadMesh = RoadMeshBuilder.BuildRenderMeshes(road, 0.3f, road.Length - 0.6f, palette);

        var obstacles = new List<PropBox>();
        var solids = new List<ParkSolid>();
        // Trees and then stones draw from this one stream, passed by ref so that it moves on. The
        // same seed gives the same park, but adding a tree, changing its kind or reordering the
        // steps alters what is drawn after it.
        var rng = new CourseRandom(layout.Seed, 7);

        var jumps = new MeshBuilder();
        foreach (var ramp in layout.Ramps) Wedge(jumps, solids, field, ramp.At, 0, ramp.Length, ramp.Width, ramp.Height, rising: true);
        foreach (var bump in layout.Bumps)
        {
            // A hump is two half-length wedges meeting at its spot. With length 3 their middles
            // lie 0.75 m before and after it and each is 1.5 m long, so both reach full height at
            // the spot itself.
            Wedge(jumps, solids, field, bump.At, -bump.Length / 4, bump.Length / 2, bump.Width, bump.Height, rising: true);
            Wedge(jumps, solids, field, bump.At, bump.Length / 4, bump.Length / 2, bump.Width, bump.Height, rising: false);
        }

        var cones = new MeshBuilder();
        var slalomDir = Heading(layout.SlalomStart.Yaw);
        // The heading turned a quarter about the vertical: for yaw 0 the line runs along +Z and
        // its side is +X.
        var slalomSide = new Vector3(slalomDir.Z, 0, -slalomDir.X);
        for (int k = 0; k < layout.Cones; k++)
        {
            // Even cones stand half the offset to one side and odd ones to the other. In the
            // default layout cone 0 is at (-18.6, -20) and cone 1 at (-17.4, -15).
            var at = new Vector3(layout.SlalomStart.X, 0, layout.SlalomStart.Z) + slalomDir * (k * layout.ConeSpacing)
                     + slalomSide * ((k % 2 == 0 ? -0.5f : 0.5f) * layout.ConeOffset);
            var foot = at with { Y = field.HeightAt(at.X, at.Z) };
            PropShapes.Box(cones, Matrix4x4.CreateTranslation(foot + new Vector3(0, 0.02f, 0)), new Vector3(0.42f, 0.04f, 0.42f), ConeOrange.Scale(0.8f));
            PropShapes.Cone(cones, foot + new Vector3(0, 0.04f, 0), ConeRadius, ConeHeight, 10, 0, ConeOrange, ConeOrange.Scale(0.6f));
            PropShapes.Prism(cones, foot + new Vector3(0, 0.26f, 0), ConeRadius * 0.55f, 0.08f, 10, 0, ConeBand);
            // The box is narrower than the 0.42 m base plate, so the plate's rim is only drawn and
            // does not stop a wheel.
            obstacles.Add(new PropBox(foot + new Vector3(0, ConeHeight / 2, 0), new Vector3(0.3f, ConeHeight, 0.3f), 0));
        }

        var trees = new MeshBuilder();
        // Every third tree, starting with the second, is leafy and the others are conifers: 6
        // leafy ones among the default 17.
        for (int k = 0; k < layout.Trees.Length; k++) Tree(trees, obstacles, field, layout.Trees[k], k % 3 != 1, ref rng, palette);

        var stones = new MeshBuilder();
        var pondCentre = new Vector3(layout.Pond.X, field.HeightAt(layout.Pond.X, layout.Pond.Z), layout.Pond.Z);
        // The count grows with the radius: 6 m gives 13 stones, about 2.9 m apart. A radius too
        // small for one stone gives 0, and the loop with its division by ring is skipped.
        int ring = (int)(layout.PondRadius * 2.2f);
        for (int k = 0; k < ring; k++)
        {
            float a = k * MathF.Tau / ring + rng.Range(-0.1f, 0.1f);
            // Stones sit 0.1 to 0.5 m outside the pond's radius and the water reaches 0.3 m past
            // it, so the disc's edge runs among them. They get no obstacle box.
            var at = pondCentre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (layout.PondRadius + rng.Range(0.1f, 0.5f));
            at.Y = field.HeightAt(at.X, at.Z);
            float size = rng.Range(0.35f, 0.7f);
            PropShapes.Rock(stones, at, new Vector3(size, size * 0.55f, size), rng.Range(0, 360), ref rng, palette.Stone);
        }
        var water = Disc(pondCentre + new Vector3(0, WaterLift, 0), layout.PondRadius + 0.3f, 40, Water);

        var fences = new MeshBuilder();
        Fence(fences, obstacles, field, layout.FenceHalfSize, palette.Wood);

        progress?.Invoke(0.9f);
        // This has to come before Build on the same builder, or the road would be missing from the
        // only mesh that carries its collision.
        RoadMeshBuilder.AppendCollision(terrain.Collision, road);
        var collision = terrain.Collision.Build("parkCollision");
        progress?.Invoke(1);

        return new ParkData
        {
            Layout = layout,
            Road = road,
            Terrain = field,
            TerrainMeshes = terrain.Meshes,
            RoadMeshes = roadMesh,
            CollisionMesh = collision,
            Props = new[]
            {
                new PropLayer("jumps", jumps.Build("jumps")), new PropLayer("cones", cones.Build("cones")),
                new PropLayer("trees", trees.Build("trees")), new PropLayer("stones", stones.Build("stones")),
                new PropLayer("fences", fences.Build("fences")),
            },
            Obstacles = obstacles.ToArray(),
            Solids = solids.ToArray(),
            Water = water,
            Look = WeatherStyle.Look(Weather.Sunny),
        };
    }

    /// <summary>A closed, level loop through the control points, one point a metre, ending where it began.</summary>
    public static RoadSpline Loop(IReadOnlyList<Vector2> control, float height)
    {
        int n = control.Count;
        // Wraps any index round the ring. The second remainder is needed because -1 % 10 is -1 in
        // C#; adding 10 makes it 9, the last point. The list must not be empty, as the remainder
        // is taken by its count.
        Vector3 P(int i) { var c = control[((i % n) + n) % n]; return new Vector3(c.X, height, c.Y); }
        var dense = new List<Vector3>(n * LoopSubsteps + 1);
        for (int s = 0; s < n; s++)
        {
            Vector3 p0 = P(s - 1), p1 = P(s), p2 = P(s + 1), p3 = P(s + 2);
            for (int k = 0; k < LoopSubsteps; k++)
            {
                // t stops at 23/24, since t = 1 is the next segment's first point and would
                // otherwise be added twice.
                float t = k / (float)LoopSubsteps, t2 = t * t, t3 = t2 * t;
                // The curve passes through p1 at t = 0 and p2 at t = 1, with p0 and p3 only
                // bending it. Halfway the weights are -1, 9, 9, -1 over 16, so between (40, -10)
                // and (40, 20) the default loop bulges out to x = 41.25.
                dense.Add(0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3));
            }
        }
        dense.Add(P(0));
        var points = RoadSpline.Resample(dense, 1f).ToList();
        // The dropped tail is under a metre: close the ring exactly.
        if (Vector3.Distance(points[^1], P(0)) > 0.05f) points.Add(P(0));
        return new RoadSpline(points.ToArray(), 1f, RoadWidth);
    }

    /// <summary>
    /// Takes degrees and gives a level unit vector: 0 is +Z, 90 is +X.
    /// </summary>
    static Vector3 Heading(float yaw) => new(MathF.Sin(yaw * MathF.PI / 180), 0, MathF.Cos(yaw * MathF.PI / 180));

    /// <summary>
    /// A wedge rising (or falling) along the heading, as a tilted box sunk into the ground; <paramref name="along"/>
    /// moves its middle along the heading from the spot.
    /// </summary>
    static void Wedge(MeshBuilder mesh, List<ParkSolid> solids, Heightfield field, ParkSpot at, float along, float length, float width, float height, bool rising)
    {
        var fwd = Heading(at.Yaw);
        var mid = new Vector3(at.X, 0, at.Z) + fwd * along;
        // The ground is read only under the wedge's middle, so the whole length is set as if the
        // ground were flat there.
        float ground = field.HeightAt(mid.X, mid.Z);
        float pitch = MathF.Atan2(height, length) * (rising ? 1 : -1);
        float slope = MathF.Sqrt(length * length + height * height);
        // The extra 0.4 m buries the box. A ramp 5 m long and 0.6 m high tilts by about 6.8
        // degrees, and its lower edge at the high end still ends about 0.39 m under the ground,
        // leaving no gap.
        float thickness = height + 0.4f;
        // A positive pitch here tips the front down, so it is negated to make a rising wedge climb
        // along its heading.
        var turn = Quaternion.CreateFromYawPitchRoll(at.Yaw * MathF.PI / 180, -pitch, 0);
        // The top face runs from the ground at one end to the height at the other; the box hangs below it.
        var topMiddle = mid with { Y = ground + height / 2 };
        // The step down follows the box's own tilted up axis, not the world's, which keeps the top
        // face on the planned slope.
        var centre = topMiddle - Vector3.Transform(Vector3.UnitY, turn) * (thickness / 2);
        var size = new Vector3(width, thickness, slope);
        solids.Add(new ParkSolid(centre, size, turn));
        PropShapes.Box(mesh, Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(centre), size, RampTop);
    }

    static void Tree(MeshBuilder b, List<PropBox> obstacles, Heightfield field, ParkSpot spot, bool conifer, ref CourseRandom rng, CoursePalette p)
    {
        // The foot is sunk 0.2 m so that the trunk shows no gap on sloping ground; the heights
        // below count from there.
        var foot = new Vector3(spot.X, field.HeightAt(spot.X, spot.Z) - 0.2f, spot.Z);
        float height = rng.Range(6f, 10f), yaw = rng.Range(0, 360);
        float trunkRadius = 0.12f + 0.02f * height, trunkHeight = height * (conifer ? 0.3f : 0.45f);
        PropShapes.Prism(b, foot, trunkRadius, trunkHeight + 0.5f, 7, yaw, p.Trunk);
        if (conifer)
        {
            float r = height * 0.32f;
            for (int tier = 0; tier < 3; tier++)
            {
                // Each tier starts higher and is cut off at the tree's height. For height 8 the
                // bases are at 2.4, 4.16 and 5.92 and the tips at 6.8, 8 and 8.
                float baseY = trunkHeight + tier * height * 0.22f, tierH = MathF.Min(height - baseY, height * 0.55f);
                var green = p.Needles.Scale(rng.Range(0.85f, 1.15f));
                PropShapes.Cone(b, foot + new Vector3(0, baseY, 0), r * (1 - 0.28f * tier), tierH, 9, yaw + tier * 20, green, green.Scale(0.7f), closed: tier == 0);
            }
        }
        else
        {
            float crown = height * rng.Range(0.5f, 0.62f);
            PropShapes.Rock(b, foot + new Vector3(0, height - crown / 2, 0), new Vector3(crown, crown * 0.9f, crown), yaw, ref rng, p.Leaves.Scale(rng.Range(0.9f, 1.15f)), 0.08f);
        }
        // The box matches the drawn trunk from foot to top; the crown has no collision.
        obstacles.Add(new PropBox(foot + new Vector3(0, trunkHeight / 2 + 0.25f, 0), new Vector3(2 * trunkRadius, trunkHeight + 0.5f, 2 * trunkRadius), yaw));
    }

    /// <summary>Posts and two rails all round the park; each span is one obstacle box.</summary>
    static void Fence(MeshBuilder b, List<PropBox> obstacles, Heightfield field, Vector2 half, Rgba wood)
    {
        var corners = new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y) };
        for (int side = 0; side < 4; side++)
        {
            var a = corners[side];
            var c = corners[(side + 1) % 4];
            // Rounding up makes the post spacing an upper limit: the default 124 m side gets 42
            // spans of about 2.95 m.
            int spans = (int)MathF.Ceiling(Vector2.Distance(a, c) / FencePostSpacing);
            Vector3 Foot(int k) { var q = Vector2.Lerp(a, c, k / (float)spans); return new Vector3(q.X, field.HeightAt(q.X, q.Y), q.Y); }
            for (int k = 0; k < spans; k++)
            {
                var p0 = Foot(k);
                var p1 = Foot(k + 1);
                // Only the span's first post is placed, because its far post belongs to the next
                // span or the next side; corners are thus not doubled. The post reaches from 0.2 m
                // under the ground to FenceHeight.
                PropShapes.Box(b, Matrix4x4.CreateTranslation(p0 + new Vector3(0, FenceHeight / 2 - 0.1f, 0)), new Vector3(0.14f, FenceHeight + 0.2f, 0.14f), wood.Scale(0.85f));
                var span = p1 - p0;
                // The rails tilt with the ground between two posts, so they meet both.
                var turn = Matrix4x4.CreateFromQuaternion(Rotations.LookRotation(span, Vector3.UnitY));
                var mid = (p0 + p1) / 2;
                foreach (float h in stackalloc[] { 0.45f, 0.9f })
                    PropShapes.Box(b, turn * Matrix4x4.CreateTranslation(mid + new Vector3(0, h, 0)), new Vector3(0.06f, 0.12f, span.Length()), wood);
                float yaw = Rotations.Wrap360(MathF.Atan2(span.X, span.Z) * 180f / MathF.PI);
                // An obstacle box can only yaw, so its length is the level distance plus one
                // post's width, and it reaches 0.2 m beyond the fence's height above and below to
                // allow for slopes.
                obstacles.Add(new PropBox(mid + new Vector3(0, FenceHeight / 2, 0), new Vector3(0.3f, FenceHeight + 0.4f, new Vector3(span.X, 0, span.Z).Length() + 0.14f), yaw));
            }
        }
    }

    /// <summary>A flat disc facing up, wound clockwise seen from above.</summary>
    static Mesh Disc(Vector3 centre, float radius, int sides, Rgba colour)
    {
        var b = new MeshBuilder();
        int c = b.Vertex(centre, Vector3.UnitY, colour);
        // One rim vertex more than there are sides: the last repeats the first, so the final
        // triangle needs no wrapped index. With 40 sides it uses rim vertices 40 and 41.
        for (int k = 0; k <= sides; k++)
        {
            float a = k * MathF.Tau / sides;
            b.Vertex(centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius, Vector3.UnitY, colour);
        }
        for (int k = 0; k < sides; k++) b.Triangle(c, c + 1 + k, c + 2 + k);
        return b.Build("pond");
    }
}
