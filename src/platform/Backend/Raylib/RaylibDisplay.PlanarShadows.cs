using System.Numerics;
using System.Runtime.InteropServices;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using Raylib_cs;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Sun shadows of moving things (bike, rider) cast onto the <see cref="ShadowPlane"/> under them: their meshes
/// flattened along the light onto the plane and multiplied into the ground already drawn. The stencil lets each
/// pixel darken once where parts overlap. The still scenery keeps its shadow map, redrawn only now and then.
/// </summary>
public sealed unsafe partial class RaylibDisplay
{
    readonly List<ShadowPlane> _planes = new();
    readonly List<MeshRenderer> _movers = new();

    // The clear and stencil calls raylib's GL layer has but does not wrap: its loaded function pointers, read once.
    static delegate* unmanaged<uint, void> _glEnable, _glDisable, _glClear;
    static delegate* unmanaged<uint, int, uint, void> _glStencilFunc;
    static delegate* unmanaged<uint, uint, uint, void> _glStencilOp;
    static delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void> _glCopyImageSubData;
    static bool _glLooked, _glReady;

    const uint GlStencilTest = 0x0B90, GlStencilBufferBit = 0x400, GlEqual = 0x0202, GlKeep = 0x1E00, GlIncr = 0x1E02;

    static bool GlCallsReady()
    {
        if (_glLooked) return _glReady;
        _glLooked = true;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            static void* Fn(IntPtr lib, string name) => *(void**)NativeLibrary.GetExport(lib, name);
            _glEnable = (delegate* unmanaged<uint, void>)Fn(lib, "glad_glEnable");
            _glDisable = (delegate* unmanaged<uint, void>)Fn(lib, "glad_glDisable");
            _glClear = (delegate* unmanaged<uint, void>)Fn(lib, "glad_glClear");
            _glStencilFunc = (delegate* unmanaged<uint, int, uint, void>)Fn(lib, "glad_glStencilFunc");
            _glStencilOp = (delegate* unmanaged<uint, uint, uint, void>)Fn(lib, "glad_glStencilOp");
            _glReady = _glEnable != null && _glDisable != null && _glClear != null && _glStencilFunc != null && _glStencilOp != null;
            _glCopyImageSubData = (delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void>)Fn(lib, "glad_glCopyImageSubData");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _glReady = false;
        }
        if (!_glReady) Log.Warn("stencil calls not found: moving things cast no sun shadow, and 3D scenes clear colour too");
        return _glReady;
    }

    const uint GlDepthBufferBit = 0x100, GlTexture2D = 0x0DE1;

    /// <summary>Whether whole textures can be copied texel for texel (GL 4.3 or ARB_copy_image), without drawing.</summary>
    static bool CanCopyImages() => GlCallsReady() && _glCopyImageSubData != null;

    /// <summary>Copies level 0 of one square texture into another of the same size and format.</summary>
    static void CopyImage(uint from, uint to, int size)
    {
        Rlgl.DrawRenderBatchActive();
        _glCopyImageSubData(from, GlTexture2D, 0, 0, 0, 0, to, GlTexture2D, 0, 0, 0, 0, size, size, 1);
    }

    /// <summary>
    /// Clears depth and stencil but not colour, for a 3D scene: its sky covers every pixel nothing else does, and a
    /// software renderer would write the whole colour buffer once more for nothing. False when the calls are missing.
    /// </summary>
    bool ClearForSky()
    {
        if (!GlCallsReady()) return false;
        Rlgl.DrawRenderBatchActive();
        _glClear(GlDepthBufferBit | GlStencilBufferBit);
        return true;
    }

    void DrawPlanarShadows(SceneLook look)
    {
        if (_movers.Count == 0 || _planes.Count == 0 || !GlCallsReady()) return;
        var flat = _programs.Pass<FlatShadowProgram>();
        var sun = Vector3.Normalize(look.SunDirection);
        Rlgl.DrawRenderBatchActive();
        _glEnable(GlStencilTest);
        _glStencilFunc(GlEqual, 0, 0xFF);
        _glStencilOp(GlKeep, GlKeep, GlIncr);
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Multiplied);
        Raylib.SetShaderValue(flat.Shader, flat.Sun, M(sun), ShaderUniformDataType.Vec3);
        float shade = PlanarShade(look, sun);
        Raylib.SetShaderValue(flat.Shader, flat.Shade, new Vector4(shade, shade, shade, 1), ShaderUniformDataType.Vec4);
        foreach (var plane in _planes)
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
            foreach (var r in _movers)
            {
                if (Vector3.DistanceSquared(r.Transform.Position, at) > reach2) continue;
                var gpu = Upload(r.Mesh!.ShadowStandIn ?? r.Mesh);
                var m = Gpu(r.Transform.LocalToWorld);
                foreach (var part in gpu.Parts) Raylib.DrawMesh(part, flat.Material, m);
                DrawCalls += gpu.Parts.Length;
            }
        }
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        _glDisable(GlStencilTest);
    }

    /// <summary>Without wheel contacts yet: a level plane at the foot of the moving things round the plane's object.</summary>
    Vector3 LowestMoverNear(Vector3 at, float reach)
    {
        float low = float.MaxValue;
        foreach (var r in _movers)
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
    static float PlanarShade(SceneLook look, Vector3 sun)
    {
        static float Lum(Rgba c) => (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) / 255f;
        float sky = Lum(look.Ambient), lit = Lum(look.SunColor) * MathF.Max(0, -sun.Y);
        if (sky + lit <= 1e-4f) return 1;
        return (sky + lit * ShadowShade(look)) / (sky + lit);
    }
}
