/*
 * Build walks the finished park data once and makes one tree of scene objects under a root, which
 * it returns; it also sets the scene's look, which lies outside that tree. Drawing and collision
 * are kept apart: Drawn makes objects without colliders, and what a bike can touch comes from one
 * collision mesh plus boxes that are not drawn. The ground tag separates surfaces to ride on from
 * obstacles, which are left without it.
 */
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using PedalPeak.Scenery;

namespace PedalPeak.Park;

/// <summary>
/// Turns generated park data into scene objects: the drawn ground and road (tagged "Terrain"), one collider for
/// both, the merged props, a box for every obstacle, ramp and hump, the pond and the scene's look.
/// </summary>
public static class ParkBuilder
{
    public static SceneObject Build(Scene scene, ParkData data)
    {
        // One white material serves ground, road and props, because their colours are in the mesh
        // vertices.
        var material = new Material(Rgba.White);
        var root = scene.CreateObject("park");

        var terrain = scene.CreateObject("Terrain", root.Transform);
        terrain.Tag = CourseBuilder.GroundTag;
        // The road's triangles are already in this mesh, so the road pieces below get no collider
        // of their own.
        terrain.Add(new MeshCollider { Mesh = data.CollisionMesh });
        for (int k = 0; k < data.TerrainMeshes.Length; k++)
            Drawn(scene, $"terrain{k}", terrain.Transform, data.TerrainMeshes[k], material).Tag = CourseBuilder.GroundTag;
        var road = scene.CreateObject("road", root.Transform);
        road.Tag = CourseBuilder.GroundTag;
        foreach (var piece in data.RoadMeshes) Drawn(scene, piece.Name, road.Transform, piece, material).Tag = CourseBuilder.GroundTag;

        var props = scene.CreateObject("props", root.Transform);
        foreach (var layer in data.Props) Drawn(scene, layer.Kind, props.Transform, layer.Mesh, material);

        var obstacles = scene.CreateObject("obstacles", root.Transform);
        for (int k = 0; k < data.Obstacles.Length; k++)
        {
            var box = data.Obstacles[k];
            var o = scene.CreateObject($"obstacle{k}", obstacles.Transform);
            o.Transform.LocalPosition = box.Center;
            // Obstacles stand upright, so a yaw in degrees is enough; the solids further down are
            // tilted and carry a full rotation.
            o.Transform.LocalRotation = Rotations.FromEuler(0, box.Yaw, 0);
            o.Add(new BoxCollider { Size = box.Size });
        }

        // Ramps and humps are ridden on: ground, not something to crash into.
        var jumps = scene.CreateObject("jumps", root.Transform);
        for (int k = 0; k < data.Solids.Length; k++)
        {
            var solid = data.Solids[k];
            var o = scene.CreateObject($"jump{k}", jumps.Transform);
            o.Tag = CourseBuilder.GroundTag;
            o.Transform.LocalPosition = solid.Center;
            o.Transform.LocalRotation = solid.Rotation;
            // The wedge seen here is drawn by the "jumps" prop layer, made from the same centre,
            // size and turn as this box.
            o.Add(new BoxCollider { Size = solid.Size });
        }

        // The same scrolling water as the courses' lakes.
        var water = new Material(Rgba.Hex(0x2E5A6B)) { Shader = CourseDressing.WaterShader, Texture = SurfaceTextures.Waves };
        water.SetVector(WaterWaveScroll.WaveSpeed, new System.Numerics.Vector4(1.6f, 0.9f, -1.1f, 1.4f));
        water.SetFloat(WaterWaveScroll.WaveScale, 0.6f);
        // The pond has no collider, so bikes pass through its surface to the ground below.
        var pond = scene.CreateObject("pond", root.Transform);
        pond.Layer = Layers.IgnoreRaycast;
        pond.Add(new MeshRenderer { Mesh = data.Water, Material = water, CastShadow = false, Static = true });
        pond.Add(new WaterWaveScroll());

        scene.Look = data.Look;
        return root;
    }

    static SceneObject Drawn(Scene scene, string name, Transform parent, Mesh mesh, Material material)
    {
        var o = scene.CreateObject(name, parent);
        o.Add(new MeshRenderer { Mesh = mesh, Material = material, Static = true });
        return o;
    }
}
