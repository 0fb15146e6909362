/*
 * Checks the world's raycast in two small scenes: a lane of boxes along +Z, told apart by layer
 * and by the body to ignore, and a flat triangle mesh struck from above and from below. Every test
 * builds its own rig from one of the two builders and disposes it, so nothing carries over between
 * tests. Only the last test steps the simulation; the others query the scene as built.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Tests.Physics;

public class RaycastTests
{
    /// <summary>Along +Z from the origin: a body's box around the origin, then boxes at 5 (layer 0), 10 (layer 8), 15 (ignore-raycast layer).</summary>
    static PhysicsRig Lane(out RigidBody own)
    {
        // A lambda can't assign an out parameter, so the body passes through this local, which the
        // scene build fills.
        RigidBody body = null!;
        var rig = new PhysicsRig(s =>
        {
            body = PhysicsRig.Body(s, "own", Vector3.Zero, 10);
            body.UseGravity = false;
            body.Object.Add(new BoxCollider { Size = Vector3.One });
            // The boxes are 1 m cubes, so the ray meets their near faces at 4.5, 9.5 and 14.5 m.
            foreach (var (name, z, layer) in new[] { ("near", 5f, Layers.Default), ("middle", 10f, 8), ("far", 15f, Layers.IgnoreRaycast) })
            {
                var o = s.CreateObject(name);
                o.Layer = layer;
                o.Transform.LocalPosition = new Vector3(0, 0, z);
                o.Add(new BoxCollider { Size = Vector3.One });
            }
        });
        own = body;
        return rig;
    }

    /// <summary>
    /// The second case doesn't ignore the body, so the ray starts inside its box and hits at
    /// distance 0. The fifth masks out the three layers in use and must miss; the sixth drops only
    /// layer 0, so the nearer of the two remaining boxes wins.
    /// </summary>
    [Theory]
    [InlineData(Layers.DefaultRaycast, true, "near", 4.5f)]
    [InlineData(Layers.DefaultRaycast, false, "own", 0f)]
    [InlineData(1 << 8, true, "middle", 9.5f)]
    [InlineData(1 << Layers.IgnoreRaycast, true, "far", 14.5f)]
    [InlineData(~((1 << 0) | (1 << 8) | (1 << Layers.IgnoreRaycast)), true, null, 0f)]
    [InlineData(Layers.All & ~(1 << 0), true, "middle", 9.5f)]
    public void Layer_mask_and_ignored_body_choose_what_the_ray_hits(int mask, bool ignoreOwn, string? expected, float distance)
    {
        using var rig = Lane(out var own);
        bool hit = rig.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100, out var h, mask, ignoreOwn ? own : null);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Object.Name);
        Assert.Equal(distance, h.Distance, 0.01f);
        // A ray that starts inside a box has no entry face, so the normal is compared only for
        // hits further off.
        if (distance > 0) Assert.Equal(-Vector3.UnitZ, h.Normal);
    }

    [Fact]
    public void Ray_shorter_than_the_gap_misses()
    {
        using var rig = Lane(out var own);
        // The ray ends 0.1 m short of the near box's face at 4.5 m.
        Assert.False(rig.World.Raycast(Vector3.Zero, Vector3.UnitZ, 4.4f, out _, Layers.DefaultRaycast, own));
    }

    /// <summary>A 20 m plane of 1 m cells; cell corners and edges are shared by several triangles.</summary>
    static PhysicsRig Terrain(float height = 0)
    {
        return new PhysicsRig(s =>
        {
            var o = s.CreateObject("terrain");
            o.Transform.LocalPosition = new Vector3(0, height, 0);
            o.Add(new MeshCollider { Mesh = Shapes.Plane(20, 20, Rgba.White, Rgba.White) });
        });
    }

    [Theory]
    [InlineData(0f, 0f)]      // a corner shared by six triangles
    [InlineData(0.5f, 0f)]    // a cell edge
    [InlineData(0.5f, 0.5f)]  // a diagonal
    [InlineData(0.25f, 0.7f)] // inside a triangle
    [InlineData(-9.999f, 3f)]
    public void Ray_down_onto_mesh_finds_it_even_through_shared_edges(float x, float z)
    {
        // The plane lies at y = 2 and the ray starts at 5, hence the distance of 3. The last case
        // strikes 1 mm inside the mesh's edge at x = -10.
        using var rig = Terrain(2);
        Assert.True(rig.World.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, 10, out var hit));
        Assert.Equal(3f, hit.Distance, 0.002f);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal("terrain", hit.Collider.Object.Name);
    }

    [Fact]
    public void Mesh_faces_up_it_holds_a_box_from_above_and_a_ray_from_below_passes()
    {
        using var rig = Terrain();
        // The ray runs from y = -1 to 9 and so crosses the plane at 0; a miss shows that the
        // triangles' undersides aren't hit.
        Assert.False(rig.World.Raycast(new Vector3(0.3f, -1, 0.3f), Vector3.UnitY, 10, out _));

        var crate = PhysicsRig.Body(rig.Scene, "crate", new Vector3(0.2f, 1, 0.3f), 10);
        crate.Object.Add(new BoxCollider { Size = Vector3.One });
        rig.Steps(100);
        // Two seconds after being let go half a metre up, the crate's centre rests half its side
        // above the mesh.
        Assert.Equal(0.5f, crate.Position.Y, 0.03f);
    }
}
