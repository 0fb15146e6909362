using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Course;

/// <summary>What the prop step hands on.</summary>
public sealed record PropResult(PropLayer[] Layers, PropBox[] Obstacles, Mesh FinishGate);

/// <summary>
/// Roadside dressing placed by the level's seed: trees and boulders in the land, rocks, fences and signs along
/// the road edge, the finish gate. Each kind is merged into as few meshes as the vertex limit allows; everything
/// solid within the bike's reach is also listed as a box.
/// </summary>
public static class PropBuilder
{
    // Trees: per kilometre of road at density 1, in a band beside the road, denser near it.
    const float TreesPerKm = 340f, TreeClearance = 5f, TreeBand = 240f, TreeFalloff = 1.8f, TreeMaxSlope = 0.8f;
    const float TreeMinHeight = 5f, TreeMaxHeight = 10f;

    /// <summary>Trees further than this from the road edge are only ever seen small: one crown tier, thinner trunk, fewer sides.</summary>
    const float TreeDetailDistance = 70f;
    const int FarSides = 4, FarTrunkSides = 3;
    const float ConiferShare = 0.6f;
    const int ConiferTiers = 2;

    // Boulders out in the land, and small rocks right at the road edge (crash hazards).
    const float BouldersPerKm = 70f, BoulderClearance = 6f, BoulderBand = 220f;
    const float EdgeRocksPerKm = 22f, EdgeRockGapMin = 0.5f, EdgeRockGapMax = 2.2f;

    // Fences: chance per block of road to start a stretch, on the outside of the bend.
    const float FenceBlock = 120f, FenceChance = 0.45f, FenceMinLength = 30f, FenceMaxLength = 70f;
    const float FenceGap = 1.2f, FencePostSpacing = 2.5f, FenceHeight = 1.1f;

    // Signs: a distance marker every so often, a warning before sharp bends, flags at checkpoints.
    const float MarkerEvery = 500f, SignGap = 1.4f;
    const float BendLookAhead = 60f, BendWarnDegrees = 38f, BendWarnBefore = 45f, BendWarnSpacing = 160f, BendScanStep = 5f;

    /// <summary>Post height, board (thickness, height, width) and board colour of each kind of sign.</summary>
    static readonly (float Post, Vector3 Board, Rgba Colour)
        CheckpointFlag = (3.2f, new Vector3(0.05f, 0.7f, 0.9f), Rgba.Hex(0xF08A24)),
        DistanceMarker = (1.3f, new Vector3(0.05f, 0.35f, 0.3f), Rgba.Hex(0xF2F2EA)),
        BendWarning = (1.8f, new Vector3(0.05f, 0.6f, 0.8f), Rgba.Hex(0xF2C230));

    /// <summary>No rocks or fences this close to a spawn point or the finish, so respawns and the gate stay clear.</summary>
    const float ClearAroundMarks = 20f;

    // Finish gate, in the finish's own space.
    const float GateClearance = 0.8f, GateHeight = 5f, GatePost = 0.4f, BannerHeight = 1f, BannerDepth = 0.3f, BannerSquare = 0.5f;

    /// <summary>Props are cut into tiles of this many metres a side, the same as the ground.</summary>
    const float TileSize = 256f;

    // Extra woods on the high preset, from this far out; posts along the edges; lamp posts at night.
    const float WoodsPerKm = 260f, WoodsFrom = 70f;
    const float PostSpacing = 14f, PostGap = 0.9f;
    const float LampSpacing = 70f, LampGap = 2.2f, LampHeight = 5.2f;

    /// <summary>Sides of trunks and crowns: round enough at a glance, few triangles.</summary>
    const int Sides = 6, TrunkSides = 5;

    public static Vector3 GateTriggerSize(float roadWidth) => new(roadWidth + 2 * GateClearance, GateHeight - BannerHeight, 1f);

    public static PropResult Build(LevelRecord level, RoadSpline road, Heightfield field, RoadProximity prox, CoursePalette palette,
        RoadMark[] spawns, RoadMark finish)
    {
        var rng = new CourseRandom(level.Seed, 21);
        var obstacles = new List<PropBox>();
        var markDistances = spawns.Select(m => m.Distance).ToArray();
        var ctx = new Context(level, road, field, prox, palette, markDistances.Append(finish.Distance).ToArray(), obstacles);
        float km = road.Length / 1000f;

        // Every solid prop of a tile goes into one mesh: a draw call costs more than its triangles on a software renderer.
        var trees = new MeshBatch("props", sway: true);
        int treeCount = (int)(TreesPerKm * level.PropDensity * km);
        for (int placed = 0, attempt = 0; placed < treeCount && attempt < treeCount * 4; attempt++)
            if (Tree(ctx, trees, ref rng)) placed++;

        var rocks = trees;
        int boulders = (int)(BouldersPerKm * level.PropDensity * km);
        for (int placed = 0, attempt = 0; placed < boulders && attempt < boulders * 3; attempt++)
            if (Boulder(ctx, rocks, ref rng)) placed++;
        int edgeRocks = (int)(EdgeRocksPerKm * level.PropDensity * km);
        for (int k = 0; k < edgeRocks; k++) EdgeRock(ctx, rocks, ref rng);

        var fences = trees;
        for (float s = markDistances[0] + ClearAroundMarks; s < finish.Distance - FenceBlock; s += FenceBlock)
            if (rng.Chance(FenceChance * level.PropDensity)) Fence(ctx, fences, s + rng.Range(0, FenceBlock / 2), rng.Range(FenceMinLength, FenceMaxLength));

        var signs = trees;
        Signs(ctx, signs, markDistances, finish.Distance);

        // Dressing on its own random stream, so the solid course above stays as it was.
        var dressing = new CourseRandom(level.Seed, 22);
        Woods(ctx, trees, ref dressing);
        var posts = trees;
        var glow = new MeshBatch("lamps");
        RoadsidePosts(ctx, posts, glow, markDistances[0], finish.Distance);

        var gate = FinishGate(road.Width, palette);
        var right = road.RightAt(finish.Distance);
        float postX = road.Width / 2 + GateClearance;
        foreach (float side in stackalloc[] { -1f, 1f })
            obstacles.Add(new PropBox(finish.Position + right * side * postX + new Vector3(0, GateHeight / 2, 0), new Vector3(GatePost, GateHeight, GatePost), finish.Yaw));

        var layers = trees.Finish().Concat(glow.Finish().Select(l => l with { Glow = true })).ToArray();
        return new PropResult(layers, obstacles.ToArray(), gate);
    }

    sealed record Context(LevelRecord Level, RoadSpline Road, Heightfield Field, RoadProximity Prox, CoursePalette Palette,
        float[] Marks, List<PropBox> Obstacles)
    {
        public float Half => Road.Width / 2;

        public bool NearMark(float s)
        {
            foreach (var m in Marks) if (MathF.Abs(s - m) < ClearAroundMarks) return true;
            return false;
        }

        /// <summary>Ground point beside the road at a distance and signed offset (positive right), if it is on the map.</summary>
        public bool Beside(float s, float offset, out Vector3 ground)
        {
            var p = Road.PositionAt(s) + Road.RightAt(s) * offset;
            ground = new Vector3(p.X, 0, p.Z);
            if (!Field.Contains(p.X, p.Z)) return false;
            ground.Y = Field.HeightAt(p.X, p.Z);
            return true;
        }

        public bool Reachable(Vector3 p) => Prox.DistanceAt(p.X, p.Z) <= TerrainBuilder.CollisionHalfWidth;

        public float Slope(Vector3 p)
        {
            int i = (int)MathF.Round((p.X - Field.OriginX) / Field.CellSize), j = (int)MathF.Round((p.Z - Field.OriginZ) / Field.CellSize);
            return Field.Normal(i, j).Y;
        }
    }

    static bool Tree(Context c, MeshBatch batch, ref CourseRandom rng)
    {
        float s = rng.Range(0, c.Road.Length);
        float offset = rng.Sign() * (c.Half + TreeClearance + TreeBand * MathF.Pow(rng.Next(), TreeFalloff));
        bool conifer = rng.Chance(ConiferShare);
        bool far = MathF.Abs(offset) - c.Half > TreeDetailDistance;
        int sides = far ? FarSides : Sides, trunkSides = far ? FarTrunkSides : TrunkSides, tiers = far ? 1 : ConiferTiers;
        float height = rng.Range(TreeMinHeight, TreeMaxHeight), yaw = rng.Range(0, 360);
        if (!c.Beside(s, offset, out var foot) || c.Prox.DistanceAt(foot.X, foot.Z) < c.Half + TreeClearance || c.Slope(foot) < TreeMaxSlope) return false;
        foot.Y -= 0.2f; // roots into the slope
        float trunkRadius = 0.12f + 0.02f * height, trunkHeight = height * (conifer ? 0.3f : 0.45f);
        var b = batch.Reserve(PropShapes.PrismVertices(trunkSides) + (conifer ? tiers * PropShapes.ConeVertices(sides) : far ? PropShapes.CoarseRockVertices : PropShapes.RockVertices), foot, far ? 2 : 0);
        int first = b.Positions.Count;
        var p = c.Palette;
        PropShapes.Prism(b, foot, trunkRadius, trunkHeight + 0.5f, trunkSides, yaw, p.Trunk);
        if (conifer)
        {
            float r = height * 0.32f;
            for (int tier = 0; tier < tiers; tier++)
            {
                float baseY = trunkHeight + tier * height * 0.28f, tierH = height - baseY;
                var green = p.Needles.Scale(rng.Range(0.85f, 1.15f));
                var side = p.SnowCover ? Rgba.Lerp(green, p.Snow, 0.35f + 0.15f * tier) : green;
                float tall = far ? tierH : MathF.Min(tierH, height * 0.6f);
                PropShapes.Cone(b, foot + new Vector3(0, baseY, 0), r * (1 - 0.3f * tier), tall, sides, yaw + tier * 20, side, green.Scale(0.7f), closed: tier == 0 && !far);
            }
        }
        else
        {
            float crown = height * rng.Range(0.5f, 0.65f);
            var leaves = c.Palette.Leaves.Scale(rng.Range(0.85f, 1.2f));
            if (p.SnowCover) leaves = Rgba.Lerp(leaves, p.Snow, 0.3f);
            PropShapes.Rock(b, foot + new Vector3(0, height - crown / 2, 0), new Vector3(crown, crown * 0.9f, crown), yaw, ref rng, leaves, 0.08f, coarse: far);
        }
        Sway(b, first, foot.Y, height, conifer ? 0.7f : 1f);
        if (c.Reachable(foot))
            c.Obstacles.Add(new PropBox(foot + new Vector3(0, trunkHeight / 2 + 0.25f, 0), new Vector3(2 * trunkRadius, trunkHeight + 0.5f, 2 * trunkRadius), yaw));
        return true;
    }

    static bool Boulder(Context c, MeshBatch batch, ref CourseRandom rng)
    {
        float s = rng.Range(0, c.Road.Length);
        float offset = rng.Sign() * (c.Half + BoulderClearance + BoulderBand * rng.Next() * rng.Next());
        float size = rng.Range(1.2f, 4f), yaw = rng.Range(0, 360);
        if (!c.Beside(s, offset, out var at) || c.Prox.DistanceAt(at.X, at.Z) < c.Half + BoulderClearance) return false;
        AddRock(c, batch, at, new Vector3(size, size * rng.Range(0.5f, 0.8f), size * rng.Range(0.8f, 1.2f)), yaw, ref rng);
        return true;
    }

    static void EdgeRock(Context c, MeshBatch batch, ref CourseRandom rng)
    {
        float s = rng.Range(c.Marks[0], c.Road.Length);
        float size = rng.Range(0.5f, 1.1f);
        float offset = rng.Sign() * (c.Half + rng.Range(EdgeRockGapMin, EdgeRockGapMax) + size / 2);
        float yaw = rng.Range(0, 360);
        var dims = new Vector3(size, size * rng.Range(0.55f, 0.8f), size * rng.Range(0.8f, 1.2f));
        if (c.NearMark(s) || !c.Beside(s, offset, out var at)) return;
        AddRock(c, batch, at, dims, yaw, ref rng);
    }

    static void AddRock(Context c, MeshBatch batch, Vector3 ground, Vector3 dims, float yaw, ref CourseRandom rng)
    {
        // Sunk by a third so it sits in the ground rather than on it.
        var centre = ground + new Vector3(0, dims.Y * 0.5f - dims.Y * 0.33f, 0);
        PropShapes.Rock(batch.Reserve(PropShapes.RockVertices, ground), centre, dims, yaw, ref rng, c.Palette.Stone);
        if (c.Reachable(ground))
        {
            float above = dims.Y * 0.67f;
            c.Obstacles.Add(new PropBox(ground + new Vector3(0, above / 2, 0), new Vector3(dims.X * 0.85f, above, dims.Z * 0.85f), yaw));
        }
    }

    static void Fence(Context c, MeshBatch batch, float start, float length)
    {
        float end = MathF.Min(start + length, c.Road.Length);
        // On the outside of the bend: where a rider drifts to.
        float mid = (start + end) / 2;
        float turn = Rotations.Signed(c.Road.YawAt(mid + 10) - c.Road.YawAt(mid - 10));
        float side = turn >= 0 ? -1 : 1;
        float offset = side * (c.Half + FenceGap);
        var posts = new List<Vector3>();
        for (float s = start; s <= end; s += FencePostSpacing)
        {
            if (c.NearMark(s) || !c.Beside(s, offset, out var foot) || c.Prox.DistanceAt(foot.X, foot.Z) < c.Half + FenceGap - 0.3f)
            {
                AddFenceRun(c, batch, posts);
                posts.Clear();
                continue;
            }
            posts.Add(foot);
        }
        AddFenceRun(c, batch, posts);
    }

    static void AddFenceRun(Context c, MeshBatch batch, List<Vector3> posts)
    {
        if (posts.Count < 2) return;
        var wood = c.Palette.Wood;
        for (int k = 0; k < posts.Count; k++)
        {
            var foot = posts[k];
            var b = batch.Reserve(PropShapes.BoxVertices * 3, foot);
            PropShapes.Box(b, Matrix4x4.CreateTranslation(foot + new Vector3(0, FenceHeight / 2 - 0.1f, 0)), new Vector3(0.14f, FenceHeight + 0.2f, 0.14f), wood.Scale(0.85f));
            if (k == 0) continue;
            var prev = posts[k - 1];
            var span = foot - prev;
            float yaw = MathF.Atan2(span.X, span.Z) * 180f / MathF.PI;
            float len = span.Length();
            var turn = Matrix4x4.CreateFromQuaternion(Rotations.LookRotation(span, Vector3.UnitY));
            var mid = (foot + prev) / 2;
            foreach (float h in stackalloc[] { 0.45f, 0.9f })
                PropShapes.Box(b, turn * Matrix4x4.CreateTranslation(mid + new Vector3(0, h, 0)), new Vector3(0.06f, 0.12f, len), wood);
            var level = new Vector3(span.X, 0, span.Z).Length();
            c.Obstacles.Add(new PropBox(mid + new Vector3(0, FenceHeight / 2, 0), new Vector3(0.16f, FenceHeight, level + 0.14f), Rotations.Wrap360(yaw)));
        }
    }

    static void Signs(Context c, MeshBatch batch, float[] marks, float finishDistance)
    {
        var p = c.Palette;
        // Flags either side at each checkpoint, so the rider sees where progress is saved.
        for (int k = 1; k < marks.Length; k++)
            foreach (float side in stackalloc[] { -1f, 1f })
                Sign(c, batch, marks[k], side * (c.Half + SignGap), CheckpointFlag, p.SignPost);
        for (float s = marks[0] + MarkerEvery; s < finishDistance - ClearAroundMarks; s += MarkerEvery)
            if (!c.NearMark(s)) Sign(c, batch, s, c.Half + SignGap, DistanceMarker with { Colour = p.SignBoard }, p.SignPost);
        float lastWarning = float.MinValue;
        for (float s = marks[0] + BendWarnBefore; s < finishDistance - BendLookAhead; s += BendScanStep)
        {
            float turn = Rotations.Signed(c.Road.YawAt(s + BendLookAhead) - c.Road.YawAt(s));
            if (MathF.Abs(turn) < BendWarnDegrees || s - lastWarning < BendWarnSpacing) continue;
            float at = s - BendWarnBefore;
            if (at < marks[0] || c.NearMark(at)) continue;
            Sign(c, batch, at, (turn > 0 ? -1 : 1) * (c.Half + SignGap), BendWarning, p.SignPost);
            lastWarning = s;
        }
    }

    /// <summary>A post with a board facing the oncoming rider; the post is an obstacle.</summary>
    static void Sign(Context c, MeshBatch batch, float s, float offset, (float Post, Vector3 Board, Rgba Colour) kind, Rgba postColour)
    {
        var (height, board, boardColour) = kind;
        if (!c.Beside(s, offset, out var foot)) return;
        float yaw = c.Road.YawAt(s);
        var b = batch.Reserve(PropShapes.BoxVertices * 2, foot);
        var turn = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
        PropShapes.Box(b, turn * Matrix4x4.CreateTranslation(foot + new Vector3(0, height / 2, 0)), new Vector3(0.1f, height, 0.1f), postColour);
        // The board's broad face looks along the road, at the oncoming rider.
        PropShapes.Box(b, turn * Matrix4x4.CreateTranslation(foot + new Vector3(0, height - board.Y / 2, 0)), new Vector3(board.Z, board.Y, board.X), boardColour);
        if (c.Reachable(foot))
            c.Obstacles.Add(new PropBox(foot + new Vector3(0, height / 2, 0), new Vector3(0.12f, height, 0.12f), yaw));
    }

    static Mesh FinishGate(float roadWidth, CoursePalette palette)
    {
        var b = new MeshBuilder();
        float x = roadWidth / 2 + GateClearance;
        foreach (float side in stackalloc[] { -1f, 1f })
            PropShapes.Box(b, Matrix4x4.CreateTranslation(side * x, GateHeight / 2, 0), new Vector3(GatePost, GateHeight, GatePost), Rgba.Hex(0xD23A2E));
        float bannerY = GateHeight - BannerHeight / 2 - 0.1f, span = 2 * x - GatePost;
        PropShapes.Box(b, Matrix4x4.CreateTranslation(0, bannerY, 0), new Vector3(span, BannerHeight, BannerDepth), Rgba.Hex(0x202020));
        // Chequer on both faces, a hair proud of the banner.
        int cols = (int)(span / BannerSquare), rows = (int)(BannerHeight / BannerSquare);
        float x0 = -cols * BannerSquare / 2, y0 = bannerY - rows * BannerSquare / 2;
        foreach (float face in stackalloc[] { -1f, 1f })
        {
            float z = face * (BannerDepth / 2 + 0.01f);
            var inside = new Vector3(0, bannerY, 0);
            for (int r = 0; r < rows; r++)
                for (int k = 0; k < cols; k++)
                {
                    if ((r + k) % 2 != 0) continue;
                    float xa = x0 + k * BannerSquare, ya = y0 + r * BannerSquare;
                    PropShapes.Face(b, inside, new Vector3(xa, ya, z), new Vector3(xa + BannerSquare, ya, z),
                        new Vector3(xa + BannerSquare, ya + BannerSquare, z), new Vector3(xa, ya + BannerSquare, z), palette.EdgeLine);
                }
        }
        return b.Build("finishGate");
    }

    /// <summary>Crowns sway in the wind by height above the foot; the trunk's foot stays put.</summary>
    static void Sway(MeshBuilder b, int first, float footY, float height, float strength)
    {
        while (b.Extras.Count < first) b.Extras.Add(Vector4.Zero);
        for (int k = first; k < b.Positions.Count; k++)
        {
            float h = Math.Clamp((b.Positions[k].Y - footY) / height, 0, 1);
            b.Extras.Add(new Vector4(h * h * strength, 0, 0, 0));
        }
    }

    /// <summary>Extra woods away from the road, drawn only on the high preset (as are the far trees); beyond the bike's reach, so they are never obstacles.</summary>
    static void Woods(Context c, MeshBatch batch, ref CourseRandom rng)
    {
        int count = (int)(WoodsPerKm * c.Level.PropDensity * c.Road.Length / 1000f);
        for (int k = 0; k < count; k++)
        {
            float s = rng.Range(0, c.Road.Length);
            float offset = rng.Sign() * (c.Half + WoodsFrom + (TreeBand - WoodsFrom) * rng.Next());
            bool conifer = rng.Chance(ConiferShare);
            float height = rng.Range(TreeMinHeight, TreeMaxHeight * 1.2f), yaw = rng.Range(0, 360);
            if (!c.Beside(s, offset, out var foot) || c.Prox.DistanceAt(foot.X, foot.Z) < c.Half + WoodsFrom || c.Slope(foot) < TreeMaxSlope) continue;
            foot.Y -= 0.2f;
            var b = batch.Reserve(PropShapes.PrismVertices(FarTrunkSides) + (conifer ? PropShapes.ConeVertices(FarSides) : PropShapes.CoarseRockVertices), foot, 2);
            int first = b.Positions.Count;
            var p = c.Palette;
            float trunkHeight = height * (conifer ? 0.3f : 0.45f);
            PropShapes.Prism(b, foot, 0.12f + 0.02f * height, trunkHeight + 0.5f, FarTrunkSides, yaw, p.Trunk);
            if (conifer)
            {
                var green = p.Needles.Scale(rng.Range(0.8f, 1.1f));
                PropShapes.Cone(b, foot + new Vector3(0, trunkHeight, 0), height * 0.32f, height - trunkHeight, FarSides, yaw, p.SnowCover ? Rgba.Lerp(green, p.Snow, 0.35f) : green, green, closed: false);
            }
            else
            {
                float crown = height * rng.Range(0.5f, 0.65f);
                var leaves = p.Leaves.Scale(rng.Range(0.85f, 1.2f));
                if (p.SnowCover) leaves = Rgba.Lerp(leaves, p.Snow, 0.3f);
                PropShapes.Rock(b, foot + new Vector3(0, height - crown / 2, 0), new Vector3(crown, crown * 0.9f, crown), yaw, ref rng, leaves, 0.08f, coarse: true);
            }
            Sway(b, first, foot.Y, height, conifer ? 0.7f : 1f);
        }
    }

    /// <summary>
    /// Short posts close along both edges (they stream past and tell the speed; on snow, tall orange-tipped poles
    /// that mark where the road runs), and at night lamp posts whose heads and light pools glow.
    /// </summary>
    static void RoadsidePosts(Context c, MeshBatch posts, MeshBatch glow, float start, float finishDistance)
    {
        var p = c.Palette;
        bool snow = p.SnowCover;
        float height = snow ? 1.7f : 1.0f;
        var body = snow ? Rgba.Hex(0x2A2A2A) : Rgba.Hex(0xEDEDE6);
        var tip = snow ? Rgba.Hex(0xF26A1B) : Rgba.Hex(0xD8452B);
        int k = 0;
        for (float s = start + PostSpacing / 2; s < finishDistance; s += PostSpacing, k++)
        {
            float side = k % 2 == 0 ? 1 : -1;
            if (c.NearMark(s) || !c.Beside(s, side * (c.Half + PostGap), out var foot)) continue;
            float yaw = c.Road.YawAt(s);
            var turn = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
            var b = posts.Reserve(PropShapes.BoxVertices * 2, foot);
            PropShapes.Box(b, turn * Matrix4x4.CreateTranslation(foot + new Vector3(0, height / 2 - 0.1f, 0)), new Vector3(0.12f, height + 0.2f, 0.12f), body);
            PropShapes.Box(b, turn * Matrix4x4.CreateTranslation(foot + new Vector3(0, height - 0.18f, 0)), new Vector3(0.13f, 0.22f, 0.13f), tip);
            if (c.Reachable(foot))
                c.Obstacles.Add(new PropBox(foot + new Vector3(0, height / 2, 0), new Vector3(0.14f, height, 0.14f), yaw));
        }
        if (c.Level.Weather != Weather.Dusk) return;
        k = 0;
        for (float s = start + LampSpacing / 2; s < finishDistance; s += LampSpacing, k++)
        {
            float side = k % 2 == 0 ? -1 : 1;
            if (c.NearMark(s) || !c.Beside(s, side * (c.Half + LampGap), out var foot)) continue;
            var across = c.Road.RightAt(s) * -side;
            var head = foot + new Vector3(0, LampHeight, 0) + across * 1.2f;
            var b = posts.Reserve(PropShapes.BoxVertices * 2, foot);
            PropShapes.Box(b, Matrix4x4.CreateTranslation(foot + new Vector3(0, LampHeight / 2, 0)), new Vector3(0.16f, LampHeight, 0.16f), Rgba.Hex(0x3A3D42));
            var arm = Matrix4x4.CreateFromQuaternion(Rotations.LookRotation(across, Vector3.UnitY));
            PropShapes.Box(b, arm * Matrix4x4.CreateTranslation(foot + new Vector3(0, LampHeight, 0) + across * 0.6f), new Vector3(0.1f, 0.1f, 1.3f), Rgba.Hex(0x3A3D42));
            if (c.Reachable(foot))
                c.Obstacles.Add(new PropBox(foot + new Vector3(0, LampHeight / 2, 0), new Vector3(0.18f, LampHeight, 0.18f), 0));
            var g = glow.Reserve(64, foot);
            PropShapes.Box(g, Matrix4x4.CreateTranslation(head - new Vector3(0, 0.08f, 0)), new Vector3(0.45f, 0.12f, 0.3f), Rgba.Hex(0xFFE2A0));
            var ground = head with { Y = c.Road.PositionAt(s).Y + 0.05f };
            Pool(g, ground, 6f, Rgba.Hex(0x9A7A44));
        }
    }

    /// <summary>A flat disc of light, bright in the middle and gone at the rim (drawn added on top).</summary>
    static void Pool(MeshBuilder b, Vector3 centre, float radius, Rgba colour)
    {
        const int Sides = 14;
        int mid = b.Vertex(centre, Vector3.UnitY, colour);
        int first = b.Positions.Count;
        for (int k = 0; k < Sides; k++)
        {
            float a = k * 2 * MathF.PI / Sides;
            b.Vertex(centre + new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius), Vector3.UnitY, Rgba.Black);
        }
        for (int k = 0; k < Sides; k++) b.Triangle(mid, first + k, first + (k + 1) % Sides);
    }

    /// <summary>
    /// Props of one kind cut into square tiles of ground (the ones out of view or beyond the draw distance are
    /// skipped), each tile spilling into a new mesh whenever the next prop would cross the vertex limit.
    /// </summary>
    sealed class MeshBatch
    {
        readonly string _kind;
        readonly bool _sway;
        readonly Dictionary<(int X, int Z, int Quality), List<MeshBuilder>> _tiles = new();

        public MeshBatch(string kind, bool sway = false) { _kind = kind; _sway = sway; }

        public MeshBuilder Reserve(int vertices, Vector3 at, int minQuality = 0)
        {
            var key = ((int)MathF.Floor(at.X / TileSize), (int)MathF.Floor(at.Z / TileSize), minQuality);
            if (!_tiles.TryGetValue(key, out var list)) _tiles[key] = list = new List<MeshBuilder> { new() };
            var current = list[^1];
            if (current.Positions.Count + vertices > TerrainBuilder.MaxMeshVertices) list.Add(current = new MeshBuilder());
            return current;
        }

        public IEnumerable<PropLayer> Finish()
        {
            var layers = new List<PropLayer>();
            foreach (var (key, list) in _tiles.OrderBy(t => t.Key.Quality).ThenBy(t => t.Key.Z).ThenBy(t => t.Key.X))
                foreach (var b in list)
                {
                    if (b.Positions.Count == 0) continue;
                    if (_sway) while (b.Extras.Count < b.Positions.Count) b.Extras.Add(Vector4.Zero);
                    layers.Add(new PropLayer(_kind, b.Build(_kind + layers.Count)) { MinQuality = key.Quality });
                }
            _tiles.Clear();
            return layers;
        }
    }
}
