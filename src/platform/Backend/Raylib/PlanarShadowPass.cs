using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using Raylib_cs;
using static PedalPeak.Platform.Backend.Raylib.GpuSpace;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Sun shadows of moving things (bike, rider) cast onto the <see cref="ShadowPlane"/> under them: their meshes
/// flattened along the light onto the plane and multiplied into the ground already drawn. The stencil lets each
/// pixel darken once where parts overlap. The still scenery keeps its shadow map, redrawn only now and then.
/// </summary>
internal sealed class PlanarShadowPass(ProgramCache programs, GpuUploads gpu)
{
    /// <summary>This frame's moving shadow casters, gathered while the scene is culled.</summary>
    public readonly List<MeshRenderer> Movers = new();

    /// <summary>Draws the shadows onto the planes after the ground; returns the draw calls made.</summary>
    public int Draw(List<ShadowPlane> planes, SceneLook look)
    {
        if (Movers.Count == 0 || planes.Count == 0 || !GlCalls.Ready) return 0;
        int calls = 0;
        var flat = programs.Pass<FlatShadowProgram>();
        var sun = Vector3.Normalize(look.SunDirection);
        GlCalls.BeginStencilOnce();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Multiplied);
        Raylib.SetShaderValue(flat.Shader, flat.Sun, M(sun), ShaderUniformDataType.Vec3);
        float shade = Shade(look, sun);
        Raylib.SetShaderValue(flat.Shader, flat.Shade, new Vector4(shade, shade, shade, 1), ShaderUniformDataType.Vec4);
        foreach (var plane in planes)
        {
            if (!plane.IsLive) continue;
            var at = plane.Transform.Position;
            bool known = plane.TryGetPlane(out var point, out var normal);
            if (!known) { point = LowestMoverNear(at, plane.Reach); normal = Vector3.UnitY; }
            // Just above the ground, so the depth test keeps it on the ground and behind whatever stands on it.
            point += normal * 0.02f;
            var n = M(normal);
            Raylib.SetShaderValue(flat.Shader, flat.Plane, new Vector4(n, -Vector3.Dot(n, M(point))), ShaderUniformDataType.Vec4);
            float reach2 = plane.Reach * plane.Reach;
            foreach (var r in Movers)
            {
                if (Vector3.DistanceSquared(r.Transform.Position, at) > reach2) continue;
                var held = gpu.Upload(r.Mesh!.ShadowStandIn ?? r.Mesh);
                var m = Gpu(r.Transform.LocalToWorld);
                foreach (var part in held.Parts) Raylib.DrawMesh(part, flat.Material, m);
                calls += held.Parts.Length;
            }
        }
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        GlCalls.EndStencil();
        return calls;
    }

    /// <summary>Without wheel contacts yet: a level plane at the foot of the moving things round the plane's object.</summary>
    Vector3 LowestMoverNear(Vector3 at, float reach)
    {
        float low = float.MaxValue;
        foreach (var r in Movers)
        {
            if (Vector3.DistanceSquared(r.Transform.Position, at) > reach * reach) continue;
            var (c, e) = Frustum.WorldBox(r.Mesh!.BoundsMin, r.Mesh.BoundsMax, r.Transform.LocalToWorld);
            low = MathF.Min(low, c.Y - e.Y);
        }
        return new Vector3(at.X, low == float.MaxValue ? at.Y : low, at.Z);
    }

    /// <summary>
    /// What a shadow leaves of a sunlit road: sky light plus what the shadow map leaves of the sun, over sky light
    /// plus the full sun, so the cast shadow matches the scenery's shadows beside it.
    /// </summary>
    static float Shade(SceneLook look, Vector3 sun)
    {
        static float Lum(Rgba c) => (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) / 255f;
        float sky = Lum(look.Ambient), lit = Lum(look.SunColor) * MathF.Max(0, -sun.Y);
        if (sky + lit <= 1e-4f) return 1;
        return (sky + lit * ShadowMapPass.Shade(look)) / (sky + lit);
    }
}
