using System.Numerics;
using PedalPeak.Course;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Park;

/// <summary>A solid box in the park (a ramp's wedge, a hump's face): centre, full size and turn.</summary>
public readonly record struct ParkSolid(Vector3 Center, Vector3 Size, Quaternion Rotation);

/// <summary>The park made from its layout: meshes and numbers only, no scene objects (built off the main thread).</summary>
public sealed class ParkData
{
    public required ParkLayout Layout { get; init; }
    public required RoadSpline Road { get; init; }
    public required Heightfield Terrain { get; init; }
    public required Mesh[] TerrainMeshes { get; init; }
    /// <summary>The drawn road in pieces along its length.</summary>
    public required Mesh[] RoadMeshes { get; init; }
    public required Mesh CollisionMesh { get; init; }
    public required PropLayer[] Props { get; init; }

    /// <summary>Upright boxes: trunks, fence, cones.</summary>
    public required PropBox[] Obstacles { get; init; }

    /// <summary>Tilted boxes the bikes ride up: ramps and humps.</summary>
    public required ParkSolid[] Solids { get; init; }

    /// <summary>The pond's surface, a flat disc a hand above the ground.</summary>
    public required Mesh Water { get; init; }

    public required SceneLook Look { get; init; }

    /// <summary>Ground height at a spot of the layout.</summary>
    public Vector3 Ground(ParkSpot spot) => new(spot.X, Terrain.HeightAt(spot.X, spot.Z), spot.Z);
}
