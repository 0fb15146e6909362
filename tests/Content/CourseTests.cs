/*
 * Checks the level table, the road spline and the generated courses, then builds one course into a
 * running scene and probes it with rays. Generating a course is shared work: xUnit makes one
 * CourseFixture for the class and hands it to the constructor for each test, so tests must only
 * read its courses. Theories that take a level number get their course through Get. ForEachFace
 * walks triangles for the winding checks, and Hash boils a course down to one number so that two
 * can be compared.
 */
using System.Numerics;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Saves;
using Xunit;

namespace PedalPeak.Tests.Content;

/// <summary>Level 1 and the longest, steepest course, generated once for all tests.</summary>
public sealed class CourseFixture
{
    public readonly CourseData First = CourseGenerator.Generate(LevelTable.Level(1));
    public readonly CourseData Hardest = CourseGenerator.Generate(LevelTable.Level(LevelTable.SoloLevels));

    /// <summary>
    /// Any number but 1 gives the hardest course, so theories may pass only 1 or
    /// LevelTable.SoloLevels.
    /// </summary>
    public CourseData Get(int level) => level == 1 ? First : Hardest;
}

public sealed class CourseTests : IClassFixture<CourseFixture>
{
    readonly CourseFixture _courses;

    public CourseTests(CourseFixture courses) => _courses = courses;

    // ---------------------------------------------------------------- level table

    [Fact]
    public void LevelTableHoldsEveryCourseWithLimitsTheFinishCanUse()
    {
        var all = LevelTable.All;
        // Numbers must start at 1 and rise by one in list order up to the duel level, without
        // gaps.
        Assert.Equal(Enumerable.Range(1, LevelTable.DuelLevel), all.Select(l => l.Number));
        Assert.Equal(all.Count, all.Select(l => l.Seed).Distinct().Count());
        foreach (var l in all)
        {
            // The finish pays best below BestTime, normal below NormalTime: the limits must be in that order.
            Assert.True(l.BestTime < l.NormalTime, $"level {l.Number}: best time not below normal time");
            Assert.True(l.BestCoins > l.NormalCoins && l.NormalCoins > l.SlowCoins && l.SlowCoins >= 0, $"level {l.Number}: rewards out of order");
            // Metres per second times 3.6 is km/h: 1200 m in 240 s is 5 m/s, or 18 km/h, which is
            // inside the range below.
            float bestKmh = l.LengthMeters / l.BestTime * 3.6f;
            Assert.InRange(bestKmh, 15f, 26f);
            // Checkpoints cut the course into one stretch more than their count, so 1200 m with 3
            // of them averages 300 m a stretch and passes.
            Assert.True(l.CheckpointCount >= 1 && l.LengthMeters / (l.CheckpointCount + 1) >= 250, $"level {l.Number}: checkpoints too close");
            Assert.InRange(l.Hilliness, 0, 1);
            Assert.InRange(l.Curvature, 0, 1);
            Assert.InRange(l.PropDensity, 0, 1);
        }
        // Neighbours may be equally long. The loop covers the solo levels only.
        for (int n = 2; n <= LevelTable.SoloLevels; n++)
            Assert.True(LevelTable.Level(n).LengthMeters >= LevelTable.Level(n - 1).LengthMeters, $"level {n} shorter than level {n - 1}");
        var first = LevelTable.Level(1);
        Assert.Equal(Weather.Sunny, first.Weather);
        Assert.InRange(first.LengthMeters, 1100, 1300);
        // A good rider averaging 25 km/h earns the best reward on the first course.
        Assert.True(first.LengthMeters / (25 / 3.6f) < first.BestTime);
    }

    /// <summary>
    /// Scenes 3 and 21 give levels 1 and 19, two below the scene number, while 22 and 24 share the
    /// duel course. A scene without a course yields null, which the ?. carries through to the
    /// comparison.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(21, 19)]
    [InlineData(22, LevelTable.DuelLevel)]
    [InlineData(24, LevelTable.DuelLevel)]
    [InlineData(2, null)]
    [InlineData(23, null)]
    [InlineData(25, null)]
    public void SceneIndexMapsToItsCourse(int scene, int? level) =>
        Assert.Equal(level, LevelScenes.ForScene(scene)?.Number);

    // ---------------------------------------------------------------- spline

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]      // +Z
    [InlineData(1f, 0f, 0f, 90f)]     // +X: positive yaw turns +Z toward +X
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(-1f, 0f, 0f, 270f)]
    [InlineData(0f, 0.06f, 1f, 0f)]   // a climb does not change the heading
    public void StraightRoadAnswersDistanceYawAndClosestPoint(float dx, float dy, float dz, float yaw)
    {
        // Not always a unit vector: the climbing case has length 1.0018, so its 200 steps make a
        // road of about 200.36 m and the length check scales with it.
        var dir = new Vector3(dx, dy, dz);
        var points = RoadSpline.Resample(new[] { Vector3.Zero, dir * 200 }, 1f);
        var road = new RoadSpline(points, 1f);
        Assert.InRange(road.Length, 200 * dir.Length() - 1, 200 * dir.Length()); // the tail short of a whole step is dropped
        Assert.Equal(yaw, road.YawAt(50), 0.01f);
        // Grade is rise over horizontal run, not over the distance ridden: the climbing case gives
        // 0.06 / 1 = 0.06.
        Assert.Equal(dy / MathF.Sqrt(dx * dx + dz * dz), road.GradeAt(50), 1e-4f);

        var along = Vector3.Normalize(dir);
        var side = road.RightAt(80);
        // A point 73.4 m along, 2.5 m to the side and 3 m up. On the climb, a closest point
        // measured in all three dimensions would slide about 3 × 0.06 = 0.18 m further on, beyond
        // the 0.01 tolerance, so the road must ignore height when it looks for the nearest
        // distance.
        var off = along * 73.4f + side * 2.5f + new Vector3(0, 3, 0);
        Assert.Equal(73.4f, road.ClosestDistance(off), 0.01f);
        // With 70 and 10 passed as well, the answer must match the search without them; 73.4 lies
        // within 10 of 70.
        Assert.Equal(73.4f, road.ClosestDistance(off, 70, 10), 0.01f);
        Assert.Equal(2.5f, road.LateralOffset(off, 73.4f), 0.01f);
        Assert.Equal(0f, road.ClosestDistance(-along * 20));                  // before the start
        Assert.Equal(road.Length, road.ClosestDistance(along * 1000), 0.01f); // past the end
        Assert.Equal(road.PositionAt(road.Length), road.PositionAt(road.Length + 50)); // clamps
    }

    [Fact]
    public void CatmullRomPassesThroughControlPointsAtEvenSpacing()
    {
        var control = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 40), new Vector3(30, 0, 70), new Vector3(30, 0, 120) };
        var pts = RoadSpline.CatmullRom(control, 1f);
        // The straight line between two samples can't be longer than the curve between them, so
        // only rounding is allowed above 1 m, while bends may bring it slightly below.
        for (int i = 1; i < pts.Length; i++) Assert.InRange(Vector3.Distance(pts[i - 1], pts[i]), 0.99f, 1.0001f);
        // Samples 1 m apart leave a point on the curve at most about half a metre from one of
        // them, hence 0.6. The last control point is skipped, because the final sample may stop
        // short of it.
        foreach (var c in control[..^1]) Assert.Contains(pts, p => Vector3.Distance(p, c) < 0.6f);
    }

    // ---------------------------------------------------------------- generated course

    [Fact]
    public void SameRecordGivesSameCourseAndTheSeedChangesIt()
    {
        var level = LevelTable.Level(1);
        Assert.Equal(Hash(_courses.First), Hash(CourseGenerator.Generate(level)));
        // Only the seed differs in this copy, so a different hash shows that the seed reaches the
        // geometry.
        Assert.NotEqual(Hash(_courses.First), Hash(CourseGenerator.Generate(level with { Seed = level.Seed + 1 })));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(LevelTable.SoloLevels)]
    public void RoadRunsTheLevelLengthWithinTheGradeLimit(int n)
    {
        var c = _courses.Get(n);
        var road = c.Road;
        float surveyed = 0;
        // The casts round down to whole samples, so the sum can miss part of a step at either end.
        // The 1% tolerance below (12 m on 1200 m) absorbs that.
        int first = (int)(c.StartDistance / road.Spacing), last = (int)(c.FinishDistance / road.Spacing);
        for (int i = first; i < last; i++) surveyed += Vector3.Distance(road.Sample(i), road.Sample(i + 1));
        Assert.Equal(c.Level.LengthMeters, surveyed, c.Level.LengthMeters * 0.01f);
        Assert.True(road.Length > c.FinishDistance + 20, "no run-out past the finish");

        float limit = CoursePlan.MaxGrade(c.Level), steepest = 0;
        for (int i = 1; i < road.SampleCount; i++)
        {
            var d = road.Sample(i) - road.Sample(i - 1);
            // Uses the horizontal run, the same measure as GradeAt. Abs makes descents count
            // against the limit as well as climbs.
            steepest = MathF.Max(steepest, MathF.Abs(d.Y) / MathF.Sqrt(d.X * d.X + d.Z * d.Z));
        }
        Assert.True(steepest <= limit + 1e-3f, $"grade {steepest:P1} above {limit:P1}");
        if (n == 1) Assert.True(steepest <= 0.06f);
        // A flat road would pass the limit check above without testing anything.
        Assert.True(steepest > 0.005f, "the road never climbs");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(LevelTable.SoloLevels)]
    public void RoadLiesOnTheGroundAcrossItsWholeWidth(int n)
    {
        // Just under the surface everywhere: never poking through (or flickering with) the road, never a step below it.
        var c = _courses.Get(n);
        var road = c.Road;
        float least = float.MaxValue, most = float.MinValue;
        for (float s = 0; s <= road.Length; s += 1f)
        {
            var p = road.PositionAt(s);
            var side = road.RightAt(s);
            // Both edges and the centre are sampled at each metre. The gap uses the centre height
            // for all three, so the road is taken as level from side to side.
            foreach (float across in new[] { -road.Width / 2, 0, road.Width / 2 })
            {
                var q = p + side * across;
                // Positive when the ground is below the road; a negative gap would mean ground
                // poking through.
                float gap = p.Y - c.Terrain.HeightAt(q.X, q.Z);
                least = MathF.Min(least, gap);
                most = MathF.Max(most, gap);
            }
        }
        Assert.True(least > 0.01f, $"ground comes within {least:F3} m of the road surface");
        Assert.True(most < TerrainBuilder.RoadLift + 0.04f, $"ground drops {most:F3} m below the road surface");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(LevelTable.SoloLevels)]
    public void SpawnPointsLieOnTheRoadInOrderFacingAlongIt(int n)
    {
        var c = _courses.Get(n);
        var marks = c.SpawnPoints;
        // There is one spawn point more than there are checkpoints.
        Assert.Equal(c.Level.CheckpointCount + 1, marks.Length);
        for (int k = 0; k < marks.Length; k++)
        {
            var m = marks[k];
            if (k > 0) Assert.True(m.Distance > marks[k - 1].Distance + 100, $"spawn {k} not well after spawn {k - 1}");
            Assert.True(m.Distance < c.FinishDistance);
            var (p, tangent) = c.Road.Evaluate(m.Distance);
            Assert.Equal(m.Distance, c.Road.ClosestDistance(m.Position), 0.5f);
            Assert.Equal(CoursePlan.SpawnLift, m.Position.Y - p.Y, 0.01f);
            // Yaw turns +Z, the direction a rider at zero yaw faces. The tangent is flattened
            // before comparing because yaw knows nothing of slope; a dot product above 0.999
            // allows about 2.5 degrees of error.
            var facing = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, m.Yaw, 0));
            Assert.True(Vector3.Dot(facing, Vector3.Normalize(tangent with { Y = 0 })) > 0.999f, $"spawn {k} faces off the road");
        }
        Assert.Equal(c.Level.LengthMeters, c.FinishDistance - c.StartDistance, 0.01f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(LevelTable.SoloLevels)]
    public void ObstaclesStayOffTheRoad(int n)
    {
        var c = _courses.Get(n);
        // Without this, a course with no obstacles would pass the loop below unchecked.
        Assert.NotEmpty(c.Obstacles);
        foreach (var box in c.Obstacles)
        {
            var turn = Rotations.FromEuler(0, box.Yaw, 0);
            for (int corner = 0; corner < 4; corner++)
            {
                // Bit 0 of the corner number picks the X side and bit 1 the Z side: corner 2 is
                // (-0.5, 0, 0.5) times the size. The box is then turned by its yaw about its
                // centre.
                var local = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, 0, (corner & 2) == 0 ? -0.5f : 0.5f) * box.Size;
                var p = box.Center + Vector3.Transform(local, turn);
                // Each corner is measured from its own nearest road distance, since on a bend the
                // corners of one box can belong to different stretches.
                float s = c.Road.ClosestDistance(p);
                float off = MathF.Abs(c.Road.LateralOffset(p, s));
                Assert.True(off >= c.Road.Width / 2, $"obstacle at {box.Center} reaches {off:F2} m from the centre line");
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(LevelTable.SoloLevels)]
    public void MeshesFitOneDrawCallAndFaceTheRightWay(int n)
    {
        var c = _courses.Get(n);
        foreach (var m in c.DrawnMeshes())
        {
            // An empty mesh fails too, and each index must name an existing vertex.
            Assert.InRange(m.Positions.Length, 1, TerrainBuilder.MaxMeshVertices);
            Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Positions.Length - 1));
        }
        // Cut into tiles the view and the draw distance can drop, yet few enough to submit cheaply.
        if (n == 1) Assert.InRange(c.DrawCalls, 1, 200);
        const float Tile = 256f;
        foreach (var m in c.TerrainMeshes.Concat(c.Props.Select(p => p.Mesh)))
        {
            var size = m.BoundsMax - m.BoundsMin;
            Assert.True(size.X <= Tile + 40 && size.Z <= Tile + 40, $"{m.Name} spans {size.X:F0} × {size.Z:F0} m: not one tile");
        }

        // Ground and road face up (skirts hang straight down); the collision mesh strictly, as its triangles are one-sided.
        foreach (var m in c.TerrainMeshes.Concat(c.RoadMeshes))
            ForEachFace(m, (face, _) => Assert.True(face.Y >= -1e-4f * face.Length(), $"{m.Name}: a face looks down"));
        ForEachFace(c.CollisionMesh, (face, _) => Assert.True(face.Y > 0, "collision face does not look up"));
        // Skirt faces may stand upright, but the stored normals must still point upwards, so this
        // reads the normals and not the faces.
        Assert.All(c.TerrainMeshes, m => Assert.All(m.Normals, v => Assert.True(v.Y > 0)));
        // Props and the gate: each face winds the way its (flat) normals point, so none is culled from outside.
        foreach (var m in c.Props.Select(p => p.Mesh).Append(c.FinishGate))
            ForEachFace(m, (face, normal) => Assert.True(Vector3.Dot(face, normal) > 0, $"{m.Name}: a face winds inwards"));
    }

    [Fact]
    public void FarGroundCoversEachTileWithFewerTrianglesAndRoadPiecesJoin()
    {
        var c = _courses.First;
        // The two arrays are paired by index; a null far entry means that tile has no coarser copy
        // and is skipped below.
        Assert.Equal(c.TerrainMeshes.Length, c.TerrainFarMeshes.Length);
        int paired = 0;
        for (int k = 0; k < c.TerrainMeshes.Length; k++)
        {
            if (c.TerrainFarMeshes[k] is not Mesh far) continue;
            paired++;
            var near = c.TerrainMeshes[k];
            Assert.True(far.TriangleCount < near.TriangleCount, $"{near.Name}: far {far.TriangleCount} of {near.TriangleCount} triangles");
            // The same square of ground (the skirts hang below it).
            Assert.True(MathF.Abs(far.BoundsMin.X - near.BoundsMin.X) < 0.5f && MathF.Abs(far.BoundsMax.Z - near.BoundsMax.Z) < 0.5f, $"{near.Name}: far copy covers another tile");
        }
        // Tiles along the road have one; the open land round the course is already as coarse as the grid goes.
        Assert.True(paired >= 4, $"only {paired} of {c.TerrainMeshes.Length} tiles have a far copy");

        // Each road piece starts on the row where the one before it ends.
        for (int k = 1; k < c.RoadMeshes.Length; k++)
        {
            var before = c.RoadMeshes[k - 1].Positions; var after = c.RoadMeshes[k].Positions;
            // A squared distance under 1e-6 means within a millimetre. One shared point is enough
            // to pass.
            Assert.Contains(after, p => before.Any(q => Vector3.DistanceSquared(p, q) < 1e-6f));
        }
    }

    [Fact]
    public void BuiltSceneHasTheNamedObjectsTheRaceNeeds()
    {
        var c = _courses.First;
        // Kept in memory, so the test touches no saved preferences on disk.
        using var prefs = PreferenceStore.InMemory();
        CourseObjects? built = null;
        // The factory's scene hands its objects back through this callback, so built stays null
        // until ActivateNow has run Build.
        var scenes = new SceneList().Add(3, () => new BuildCourse(c, o => built = o));
        using var engine = Engine.Create(scenes, prefs);
        engine.ActivateNow(3);
        var scene = engine.ActiveScene;
        var objects = built!;

        var checkpoints = scene.Find("checkpoints")!.Transform;
        Assert.Equal(c.SpawnPoints.Length, checkpoints.ChildCount);
        for (int k = 0; k < checkpoints.ChildCount; k++)
        {
            Assert.Equal($"checkpoint{k}", checkpoints.GetChild(k).Name);
            // Children must stand in spawn order, since the objects' array and the scene's
            // hierarchy are matched by index.
            Assert.Same(checkpoints.GetChild(k), objects.SpawnPoints[k]);
            Assert.Equal(c.SpawnPoints[k].Yaw, checkpoints.GetChild(k).EulerAngles.Y, 0.05f);
        }
        Assert.Equal("finish", objects.Finish.Name);
        Assert.NotNull(objects.Finish.Find("finishGate")!.Object.GetComponent<MeshRenderer>());

        var ground = scene.Find("Terrain")!;
        Assert.Equal(CourseBuilder.GroundTag, ground.Tag);
        Assert.Same(c.CollisionMesh, ground.GetComponent<MeshCollider>()!.Mesh);
        Assert.Equal(CourseBuilder.GroundTag, scene.Find("road")!.Tag);

        var renderers = new List<MeshRenderer>();
        scene.Collect(renderers);
        // One renderer for each counted draw call, so DrawCalls must change together with what
        // CourseBuilder adds.
        Assert.Equal(c.DrawCalls, renderers.Count);
        Assert.All(renderers, r => Assert.True(r.Static));
        var boxes = new List<BoxCollider>();
        scene.Collect(boxes);
        Assert.Equal(c.Obstacles.Length, boxes.Count);
        // Obstacles must not carry the ground tag, which sets them apart from the terrain and the
        // road.
        Assert.All(boxes, b => Assert.Equal("Untagged", b.Object.Tag));
        Assert.Same(c.Look, scene.Look);

        // The bike dropped on a spawn point lands on the road, on something tagged as ground.
        var world = PhysicsWorld.Of(scene);
        foreach (var spawn in objects.SpawnPoints)
        {
            // The ray goes straight down for at most 5 m, and the distance it travels must equal
            // the height at which spawns are placed above the road.
            Assert.True(world.Raycast(spawn.Position, -Vector3.UnitY, 5, out var hit), $"nothing under {spawn.Name}");
            Assert.Equal(CoursePlan.SpawnLift, hit.Distance, 0.01f);
            Assert.Equal(CourseBuilder.GroundTag, hit.Collider.Object.Tag);
            // A normal with Y above 0.99 leans less than about 8 degrees.
            Assert.True(hit.Normal.Y > 0.99f);
        }
    }

    /// <summary>
    /// Lets a test build a ready-made course through the engine's usual scene path and get hold of
    /// the objects that Build would otherwise keep to itself.
    /// </summary>
    sealed class BuildCourse(CourseData data, Action<CourseObjects> built) : SceneDescription
    {
        public override string Name => "course";
        public override void Build(Scene scene, object? prepared) => built(CourseBuilder.Build(scene, data));
    }

    /// <summary>
    /// Calls check with each triangle's cross product and the stored normal of its first vertex.
    /// The cross product's direction follows the winding order and its length is twice the area, so
    /// it isn't a unit vector. One vertex speaks for the whole face, which suits flat normals.
    /// </summary>
    static void ForEachFace(Mesh m, Action<Vector3, Vector3> check)
    {
        for (int i = 0; i + 2 < m.Indices.Length; i += 3)
        {
            var a = m.Positions[m.Indices[i]];
            var face = Vector3.Cross(m.Positions[m.Indices[i + 1]] - a, m.Positions[m.Indices[i + 2]] - a);
            if (face.LengthSquared() < 1e-10f) continue; // degenerate slivers have no side
            check(face, m.Normals[m.Indices[i]]);
        }
    }

    /// <summary>
    /// Covers positions, indices, colours, spawn points and obstacles, but not normals. A field
    /// added to the course takes part in the sameness test only once it is added here.
    /// </summary>
    static ulong Hash(CourseData c)
    {
        ulong h = 14695981039346656037UL;
        // Xor followed by a multiplication that wraps on overflow makes the result depend on the
        // order of the values, not just on which ones occur.
        void Add(uint v) { h ^= v; h *= 1099511628211UL; }
        // Hashes the exact bits, so the smallest change in a float counts, and 0 and -0 differ.
        void AddF(float f) => Add(BitConverter.SingleToUInt32Bits(f));
        void AddV(Vector3 v) { AddF(v.X); AddF(v.Y); AddF(v.Z); }
        foreach (var m in c.DrawnMeshes().Append(c.CollisionMesh))
        {
            foreach (var p in m.Positions) AddV(p);
            foreach (var i in m.Indices) Add((uint)i);
            // Packs red into the low byte, then green, then blue: (1, 2, 3) becomes 0x030201. Only
            // these three channels are hashed.
            foreach (var col in m.Colors) Add((uint)(col.R | col.G << 8 | col.B << 16));
        }
        foreach (var s in c.SpawnPoints) { AddV(s.Position); AddF(s.Yaw); }
        foreach (var b in c.Obstacles) { AddV(b.Center); AddV(b.Size); AddF(b.Yaw); }
        return h;
    }
}
