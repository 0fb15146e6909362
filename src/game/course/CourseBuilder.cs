using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Course;

/// <summary>The scene objects of a built course that the race wiring needs.</summary>
public sealed class CourseObjects
{
    /// <summary>"checkpoint0" (the start) … "checkpointN", in order along the road.</summary>
    public required Transform[] SpawnPoints { get; init; }

    /// <summary>The "finish" object on the finish line, facing along the road; its child "finishGate" draws the gate.</summary>
    public required Transform Finish { get; init; }

    public required RoadSpline Road { get; init; }
}

/// <summary>
/// Turns generated course data into scene objects, on the main thread: drawn ground and road (tagged "Terrain",
/// so riding on them never counts as a crash), one collider for both, merged props, obstacle boxes, spawn points,
/// the finish, and the scene's look.
/// </summary>
public static class CourseBuilder
{
    public const string GroundTag = "Terrain";

    /// <summary>Ground tiles and road pieces wholly beyond this many metres from the camera are drawn at half their detail.</summary>
    const float FarGroundFrom = 140f;

    public static CourseObjects Build(Scene scene, CourseData data)
    {
        // Every course mesh carries its colour in its vertices; the ground and road add their surface textures.
        var material = new Material(Rgba.White);
        var ground = new Material(Rgba.White) { Shader = SurfaceShader.Ground, Texture = SurfaceTextures.Ground };
        var asphalt = new Material(Rgba.White) { Shader = SurfaceShader.Road, Texture = SurfaceTextures.Asphalt };
        var glow = new Material(Rgba.White) { Shader = SurfaceShader.Glow };
        var root = scene.CreateObject("course");

        var terrain = scene.CreateObject("Terrain", root.Transform);
        terrain.Tag = GroundTag;
        var collider = terrain.Add(new MeshCollider { Mesh = data.CollisionMesh });
        if (data.Proximity != null) collider.SurfaceAt = RoadSurfaces.Resolver(data.Road, data.Proximity, data.Level.Weather);
        for (int k = 0; k < data.TerrainMeshes.Length; k++)
        {
            var tile = Drawn(scene, $"terrain{k}", terrain.Transform, data.TerrainMeshes[k], ground, shadow: false);
            tile.Tag = GroundTag;
            if (k < data.TerrainFarMeshes.Length && data.TerrainFarMeshes[k] is Mesh far) Far(tile, far);
        }

        var road = scene.CreateObject("road", root.Transform);
        road.Tag = GroundTag;
        for (int k = 0; k < data.RoadMeshes.Length; k++)
        {
            var piece = Drawn(scene, data.RoadMeshes[k].Name, road.Transform, data.RoadMeshes[k], asphalt, shadow: false);
            piece.Tag = GroundTag;
            if (k < data.RoadFarMeshes.Length) Far(piece, data.RoadFarMeshes[k]);
        }

        var props = scene.CreateObject("props", root.Transform);
        foreach (var layer in data.Props)
        {
            var r = Drawn(scene, layer.Mesh.Name, props.Transform, layer.Mesh, layer.Glow ? glow : material, shadow: !layer.Glow).GetComponent<MeshRenderer>()!;
            r.MinQuality = layer.MinQuality;
            r.FadeNearCamera = !layer.Glow;
        }

        var obstacles = scene.CreateObject("obstacles", root.Transform);
        for (int k = 0; k < data.Obstacles.Length; k++)
        {
            var box = data.Obstacles[k];
            var o = scene.CreateObject($"obstacle{k}", obstacles.Transform);
            o.Transform.LocalPosition = box.Center;
            o.Transform.LocalRotation = Rotations.FromEuler(0, box.Yaw, 0);
            o.Add(new BoxCollider { Size = box.Size });
        }

        var checkpoints = scene.CreateObject("checkpoints");
        var spawns = new Transform[data.SpawnPoints.Length];
        for (int k = 0; k < spawns.Length; k++)
        {
            var mark = data.SpawnPoints[k];
            var o = scene.CreateObject($"checkpoint{k}", checkpoints.Transform);
            Place(o.Transform, mark);
            spawns[k] = o.Transform;
        }

        var finish = scene.CreateObject("finish");
        Place(finish.Transform, data.Finish);
        Drawn(scene, "finishGate", finish.Transform, data.FinishGate, material);

        scene.Look = data.Look;
        return new CourseObjects { SpawnPoints = spawns, Finish = finish.Transform, Road = data.Road };
    }

    static SceneObject Drawn(Scene scene, string name, Transform parent, Mesh mesh, Material material, bool shadow = true)
    {
        var o = scene.CreateObject(name, parent);
        o.Add(new MeshRenderer { Mesh = mesh, Material = material, Static = true, CastShadow = shadow });
        return o;
    }

    static void Far(SceneObject drawn, Mesh far)
    {
        var r = drawn.GetComponent<MeshRenderer>()!;
        r.FarMesh = far;
        r.FarFrom = FarGroundFrom;
    }

    /// <summary>On the mark, turned only about the vertical: the bike's spawn takes the yaw and nothing else.</summary>
    static void Place(Transform t, RoadMark mark)
    {
        t.LocalPosition = mark.Position;
        t.LocalRotation = Rotations.FromEuler(new Vector3(0, mark.Yaw, 0));
    }
}
