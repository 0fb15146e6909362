using System.Numerics;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Course;

/// <summary>A solid thing the bike can hit, as a box: centre in world space, full size, turned by yaw degrees about +Y.</summary>
public readonly record struct PropBox(Vector3 Center, Vector3 Size, float Yaw);

/// <summary>
/// One merged mesh of one kind of prop ("trees", "rocks", …) on one tile of ground: one draw call.
/// <see cref="MinQuality"/> is the lowest graphics preset that draws it; <see cref="Glow"/> layers shine at night.
/// </summary>
public sealed record PropLayer(string Kind, Mesh Mesh)
{
    public int MinQuality { get; init; }
    public bool Glow { get; init; }
}

/// <summary>
/// Everything a course needs, made off the main thread from a level record: no scene objects, only meshes and
/// numbers. <see cref="CourseBuilder"/> turns it into objects.
/// </summary>
public sealed class CourseData
{
    public required LevelRecord Level { get; init; }
    public required RoadSpline Road { get; init; }
    public required Heightfield Terrain { get; init; }

    /// <summary>Drawn ground, each under the 16-bit vertex limit.</summary>
    public required Mesh[] TerrainMeshes { get; init; }

    /// <summary>For each of <see cref="TerrainMeshes"/>, the same ground at half the detail for far off (null where there is none).</summary>
    public Mesh?[] TerrainFarMeshes { get; init; } = Array.Empty<Mesh?>();

    /// <summary>The drawn road in pieces along its length.</summary>
    public required Mesh[] RoadMeshes { get; init; }

    /// <summary>For each of <see cref="RoadMeshes"/>, the same piece with half the rows, for far off.</summary>
    public Mesh[] RoadFarMeshes { get; init; } = Array.Empty<Mesh>();

    /// <summary>Ground near the road plus the road surface: the one mesh the bike rides on.</summary>
    public required Mesh CollisionMesh { get; init; }

    /// <summary>Distance to the road over the ground grid; with the road it says which surface lies where.</summary>
    public RoadProximity? Proximity { get; init; }

    public required PropLayer[] Props { get; init; }

    /// <summary>Boxes for the solid props near the road (rocks, posts, fences, trunks, gate posts).</summary>
    public required PropBox[] Obstacles { get; init; }

    /// <summary>Spawn points in order: the start, then each checkpoint; slightly above the road.</summary>
    public required RoadMark[] SpawnPoints { get; init; }

    /// <summary>Finish line on the road centre.</summary>
    public required RoadMark Finish { get; init; }

    /// <summary>Finish gate (posts and banner) in the finish's own space: +Z along the road, +X to the right.</summary>
    public required Mesh FinishGate { get; init; }

    /// <summary>Box that spans the road at a gate, for the finish and checkpoint trigger volumes: (across, height, along).</summary>
    public required Vector3 GateTriggerSize { get; init; }

    public required SceneLook Look { get; init; }

    /// <summary>Grass tufts, flowers and stones along the road, drawn instanced at the detail density.</summary>
    public DetailSet? Details { get; init; }

    /// <summary>The lake beside the road, on courses that have one.</summary>
    public Lake? Lake { get; init; }

    public float StartDistance => SpawnPoints[0].Distance;
    public float FinishDistance => Finish.Distance;

    /// <summary>Every mesh the course draws, in the order the builder creates renderers.</summary>
    public IEnumerable<Mesh> DrawnMeshes()
    {
        foreach (var m in TerrainMeshes) yield return m;
        foreach (var m in RoadMeshes) yield return m;
        foreach (var p in Props) yield return p.Mesh;
        yield return FinishGate;
    }

    public int TriangleCount => DrawnMeshes().Sum(m => m.TriangleCount);

    /// <summary>Draw calls for the course: one per mesh, as each stays under the vertex limit.</summary>
    public int DrawCalls => DrawnMeshes().Sum(m => Math.Max(1, (m.Positions.Length + TerrainBuilder.MaxMeshVertices - 1) / TerrainBuilder.MaxMeshVertices));
}
