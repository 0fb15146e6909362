using System.Numerics;

namespace PedalPeak.Course;

/// <summary>
/// The part of a course that decides where a rider goes: the road's centre line, the start and checkpoint spawn
/// points and the finish line, a pure function of the level record. The game builds everything else around it;
/// the game service makes the same course from the same record to check a posted run.
/// </summary>
public static class CoursePlan
{
    /// <summary>Spline samples per metre of road; the distance resolution everything else is measured in.</summary>
    const float SampleSpacing = 1f;

    /// <summary>The plan is steered from a control point every this many metres.</summary>
    const float ControlSpacing = 25f;

    /// <summary>Road behind the start line and past the finish line, so neither sits at the end of the tarmac.</summary>
    public const float RunUp = 12f;
    const float RunOut = 45f;

    /// <summary>Heading swing either side of the course's main direction (degrees) and its wavelength (m), straight → winding.</summary>
    const float SwingStraight = 18f, SwingWinding = 62f, SwingWavelengthStraight = 340f, SwingWavelengthWinding = 190f;
    const int SwingOctaves = 2;

    /// <summary>Never more than this far off the main direction (degrees), so the road never doubles back over itself.</summary>
    const float MaxDrift = 80f;

    /// <summary>Tightest bend: the heading turns at most ControlSpacing / MinTurnRadius radians per control step.</summary>
    const float MinTurnRadius = 35f;

    /// <summary>Steepest grade: gentle on flat courses, a real climb on mountain ones.</summary>
    // A rider can pedal only a fifth of the time (stamina), so climbs stay short and gentle enough to carry speed over.
    const float GradeFlat = 0.015f, GradeHilly = 0.025f;

    /// <summary>
    /// The profile follows the land, averaged over this half-window (m) before the grade limit, and again after it
    /// so that the kinks the limit leaves become gentle crests and dips (the ground grid can follow those exactly).
    /// </summary>
    const float ProfileSmoothing = 30f, ProfileFinishing = 25f;

    /// <summary>The road is level from its start to this far past the start line, and from this far past the finish line to its end.</summary>
    const float LevelAtEnds = 10f;

    /// <summary>Plan length generated beyond what is needed; the climb makes the surface longer than the plan.</summary>
    const float PlanSpare = 1.03f;

    /// <summary>Spawn points hover this far above the road, so the bike drops onto it rather than into it.</summary>
    public const float SpawnLift = 0.3f;

    /// <summary>
    /// A climb rises at most this far (m) before the road levels out: a rider coasts over it on the speed carried in,
    /// since stamina allows only short bursts of pedalling.
    /// </summary>
    const float MaxClimbRise = 3f;

    /// <summary>How fast (m per m of level or falling road) the allowance for the next climb comes back.</summary>
    const float ClimbRecovery = 0.02f;

    public static float MaxGrade(LevelRecord level) => GradeFlat + GradeHilly * level.Hilliness;

    /// <summary>Spawn points in order: the start, then each checkpoint, evenly along the course; slightly above the road.</summary>
    public static RoadMark[] Spawns(LevelRecord level, RoadSpline road)
    {
        var spawns = new RoadMark[level.CheckpointCount + 1];
        for (int k = 0; k < spawns.Length; k++)
        {
            float s = RunUp + k * level.LengthMeters / (level.CheckpointCount + 1);
            spawns[k] = new RoadMark(road.PositionAt(s) + new Vector3(0, SpawnLift, 0), road.YawAt(s), s);
        }
        return spawns;
    }

    /// <summary>The finish line on the road centre, the course's length past the start line.</summary>
    public static RoadMark Finish(LevelRecord level, RoadSpline road)
    {
        float finishAt = RunUp + level.LengthMeters;
        return new RoadMark(road.PositionAt(finishAt), road.YawAt(finishAt), finishAt);
    }

    /// <summary>The road of a course on its untouched land.</summary>
    public static RoadSpline Road(LevelRecord level) => Road(level, new Landscape(level));

    /// <summary>The centre line: a plan that swings gently about a seeded direction, then a climb profile that follows the land within the grade limit.</summary>
    public static RoadSpline Road(LevelRecord level, Landscape land)
    {
        float total = RunUp + level.LengthMeters + RunOut;
        var plan = Plan(level, total * PlanSpare);

        var heights = new float[plan.Length];
        for (int i = 0; i < plan.Length; i++) heights[i] = land.Swell(plan[i].X, plan[i].Z);
        heights = BoxAverage(heights, (int)(ProfileSmoothing / SampleSpacing));
        heights = BoxAverage(heights, (int)(ProfileSmoothing / SampleSpacing));
        float rise = MaxGrade(level) * SampleSpacing;
        for (int i = 1; i < heights.Length; i++) heights[i] = Math.Clamp(heights[i], heights[i - 1] - rise, heights[i - 1] + rise);
        // Each climb is measured from a low point that follows descents down and creeps up along level road,
        // so the road levels out near the top of a long rise and may climb again after a stretch of flat.
        float low = heights[0];
        for (int i = 1; i < heights.Length; i++)
        {
            if (heights[i] > heights[i - 1]) { if (heights[i] - low > MaxClimbRise) heights[i] = heights[i - 1]; }
            else low = MathF.Min(heights[i], low + ClimbRecovery * SampleSpacing);
            low = MathF.Min(low, heights[i]);
        }
        // Level at both ends: the bike waits on flat ground at the start, and past the end of the tarmac the ground
        // carries on flat, as the road would.
        int startFlat = (int)((RunUp + LevelAtEnds) / SampleSpacing), endFlat = (int)((RunUp + level.LengthMeters + LevelAtEnds) / SampleSpacing);
        for (int i = 0; i < startFlat && i < heights.Length; i++) heights[i] = heights[startFlat];
        for (int i = endFlat + 1; i < heights.Length; i++) heights[i] = heights[endFlat];
        // An average of slopes within the limit stays within it.
        heights = BoxAverage(heights, (int)(ProfileFinishing / SampleSpacing));
        heights = BoxAverage(heights, (int)(ProfileFinishing / SampleSpacing));

        var surface = new Vector3[plan.Length];
        for (int i = 0; i < plan.Length; i++) surface[i] = plan[i] with { Y = heights[i] };
        var points = RoadSpline.Resample(surface, SampleSpacing);
        int keep = Math.Min(points.Length, (int)MathF.Ceiling(total / SampleSpacing) + 1);
        return new RoadSpline(points[..keep], SampleSpacing, RoadSpline.DefaultWidth);
    }

    static Vector3[] Plan(LevelRecord level, float length)
    {
        var rng = new CourseRandom(level.Seed, 1);
        var swing = new CourseNoise(level.Seed, 2);
        float c = level.Curvature;
        float amplitude = Lerp(SwingStraight, SwingWinding, c) * MathF.PI / 180f;
        float wavelength = Lerp(SwingWavelengthStraight, SwingWavelengthWinding, c);
        float main = rng.Range(0, 2 * MathF.PI);
        float maxDrift = MaxDrift * MathF.PI / 180f, maxTurn = ControlSpacing / MinTurnRadius;
        float start = swing.Fbm(0, SwingOctaves);

        int steps = (int)MathF.Ceiling(length / ControlSpacing) + 2;
        var control = new List<Vector3>(steps + 1) { Vector3.Zero };
        float heading = main;
        for (int k = 0; k < steps; k++)
        {
            // Measured from the swing at the start, so the course leaves the start line along its main direction.
            float wanted = main + amplitude * (swing.Fbm((k + 0.5f) * ControlSpacing / wavelength, SwingOctaves) - start);
            wanted = Math.Clamp(wanted, main - maxDrift, main + maxDrift);
            heading += Math.Clamp(wanted - heading, -maxTurn, maxTurn);
            control.Add(control[^1] + ControlSpacing * new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)));
        }
        return RoadSpline.CatmullRom(control, SampleSpacing);
    }

    /// <summary>Moving average over ±radius samples, the ends padded with their own value.</summary>
    static float[] BoxAverage(float[] v, int radius)
    {
        if (radius <= 0) return v;
        int n = v.Length;
        var prefix = new double[n + 2 * radius + 1];
        for (int k = 0; k < n + 2 * radius; k++) prefix[k + 1] = prefix[k] + v[Math.Clamp(k - radius, 0, n - 1)];
        var result = new float[n];
        for (int i = 0; i < n; i++) result[i] = (float)((prefix[i + 2 * radius + 1] - prefix[i]) / (2 * radius + 1));
        return result;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
