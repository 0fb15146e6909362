/*
 * Builds the bumpy collision ground shared by the physics and ragdoll benchmarks, by moving a flat
 * plane's vertices in place before a collider gets the mesh.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Bench;

/// <summary>The benchmarks' ground: a 200 m square of 20,000 triangles with gentle bumps, tagged as terrain.</summary>
public static class BenchGround
{
    public static SceneObject Add(Scene scene, float bumpHeight)
    {
        var ground = scene.CreateObject("ground");
        ground.Tag = "Terrain";
        var mesh = Shapes.Plane(200, 100, Rgba.White, Rgba.White);
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var p = mesh.Positions[i];
            // Height depends only on x and z and stays within bumpHeight of zero, so runs with the
            // same bumpHeight get the same surface.
            mesh.Positions[i] = new Vector3(p.X, bumpHeight * MathF.Sin(p.X * 0.3f) * MathF.Cos(p.Z * 0.23f), p.Z);
        }
        ground.Add(new MeshCollider { Mesh = mesh });
        return ground;
    }
}
