using System.Diagnostics;
using PedalPeak.Course;

namespace PedalPeak.Bench;

/// <summary>
/// Course generation as a level load sees it: wall time of CourseGenerator.Generate on a loading thread's worth
/// of work, and what the result costs to draw (triangles, draw calls) and to collide with.
/// </summary>
public static class CourseBench
{
    static readonly int[] Levels = { 1, 10, 20 };
    const int Runs = 3;

    public static void Run(TextWriter o)
    {
        o.WriteLine("course generation");
        CourseGenerator.Generate(LevelTable.Level(1)); // first use compiles the code paths
        foreach (int n in Levels)
        {
            var level = LevelTable.Level(n);
            var times = new double[Runs];
            CourseData? data = null;
            for (int r = 0; r < Runs; r++)
            {
                long t = Stopwatch.GetTimestamp();
                data = CourseGenerator.Generate(level);
                times[r] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            Array.Sort(times);
            var d = data!;
            int vertices = d.DrawnMeshes().Sum(m => m.Positions.Length);
            int propTriangles = d.Props.Sum(p => p.Mesh.TriangleCount);
            o.WriteLine($"  level {n,2} ({level.LengthMeters / 1000:F1} km, {level.Weather}): generate median {times[Runs / 2],6:F0} ms (min {times[0]:F0}, max {times[^1]:F0})");
            o.WriteLine($"    drawn: {d.TriangleCount,7:N0} triangles, {vertices,7:N0} vertices, {d.DrawCalls} draw calls " +
                        $"(terrain {d.TerrainMeshes.Length}, road {d.RoadMeshes.Length}, props {d.Props.Length}, gate 1)");
            o.WriteLine($"    terrain {d.TerrainMeshes.Sum(m => m.TriangleCount):N0} tris on a {d.Terrain.CellsX}x{d.Terrain.CellsZ} grid; road {d.RoadMeshes.Sum(m => m.TriangleCount):N0}; props {propTriangles:N0}");
            o.WriteLine($"    collision: {d.CollisionMesh.TriangleCount:N0} triangles, {d.Obstacles.Length} obstacle boxes, {d.SpawnPoints.Length} spawn points");
        }
    }
}
