using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using Raylib_cs;
using static PedalPeak.Platform.Backend.Raylib.GpuSpace;
using static PedalPeak.Platform.Backend.Raylib.RaylibColors;
using static PedalPeak.Platform.Backend.Raylib.Uniforms;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The scene's meshes from the main camera, culled by view and distance, each drawn by the surface program its
/// features call for: first the vertex-lit props (<see cref="DrawProps"/>), later ground, road and water
/// (<see cref="DrawGround"/>), last the glowing, see-through and falling things (<see cref="DrawLate"/>).
/// </summary>
internal sealed unsafe class SurfacePass(ProgramCache programs, GpuUploads gpu, ShadowMapPass shadowMap, PrecipitationPass precipitation, FrameLight light)
{
    /// <summary>Metres round the line from the camera to its focus within which props fade to show the rider.</summary>
    public const float FadeRadius = 1.2f;

    readonly List<MeshRenderer> _late = new();
    readonly List<Opaque> _opaque = new();

    readonly record struct Opaque(MeshRenderer Renderer, SurfaceProgram Program, GpuMesh Gpu, Matrix4x4 Model);

    /// <summary>Vertices submitted this frame, of still and of moving meshes (for the log).</summary>
    public int StaticVertices { get; private set; }
    public int MovingVertices { get; private set; }

    /// <summary>
    /// Culls every renderer and draws the props at once; keeps ground, road and water for <see cref="DrawGround"/>
    /// and the late kinds for <see cref="DrawLate"/>, and gathers the moving shadow casters into
    /// <paramref name="movers"/> when the sun casts shadows. Returns the draw calls made.
    /// </summary>
    public int DrawProps(List<MeshRenderer> renderers, QualitySettings q, SceneLook look, Camera cam, Frustum view, float far, bool shadows, List<MeshRenderer> movers)
    {
        int calls = 0;
        var pos = cam.Transform.Position;
        bool lamp = light.LampParams.W > 0;
        StaticVertices = 0; MovingVertices = 0;
        _late.Clear();
        float far2 = far * far;
        _opaque.Clear();
        movers.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsLive || r.Mesh == null || r.Mesh.Indices.Length == 0 || r.MinQuality > q.PropLevel) continue;
            var mat = r.Material;
            var kind = mat.Shader.Kind;
            var held = gpu.Upload(r.Mesh);
            if (kind == SurfaceKind.Precipitation || kind == SurfaceKind.Glow || mat.Transparent) { _late.Add(r); continue; }
            if (shadows && !r.Static && r.CastShadow && kind == SurfaceKind.Plain) movers.Add(r);
            var model = r.Transform.LocalToWorld;
            var (bc, be) = Frustum.WorldBox(r.Mesh.BoundsMin, r.Mesh.BoundsMax, model);
            float away2 = Boxes.DistanceSquared(pos, bc, be);
            if (!view.MayContain(bc, be) || away2 > far2) continue;
            if (r.FarMesh != null && away2 > r.FarFrom * r.FarFrom) held = gpu.Upload(r.FarMesh);
            SurfaceProgram p = kind switch
            {
                SurfaceKind.Ground or SurfaceKind.Road => ProgramFor(kind, shadows && shadowMap.Covers(bc, be), q.ShadowSoft, lamp, q.GroundDetail, wet: kind == SurfaceKind.Road && look.Wetness > 0),
                SurfaceKind.Water => ProgramFor(kind, false, false, false, true),
                _ => ProgramFor(SurfaceKind.Plain, false, false, false, false, mat.Texture != null, r.FadeNearCamera && BlocksView(pos, cam.Focus, bc, be)),
            };
            if (kind is SurfaceKind.Ground or SurfaceKind.Road or SurfaceKind.Water) _opaque.Add(new Opaque(r, p, held, model));
            else calls += DrawRenderer(p, r, held, model, shadows);
        }
        return calls;
    }

    /// <summary>The road, then the ground and water kept by <see cref="DrawProps"/>; returns the draw calls made.</summary>
    public int DrawGround(bool shadows)
    {
        int calls = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _opaque.Count; i++)
            {
                var o = _opaque[i];
                if ((o.Renderer.Material.Shader.Kind == SurfaceKind.Road) == (pass == 0)) calls += DrawRenderer(o.Program, o.Renderer, o.Gpu, o.Model, shadows);
            }
        _opaque.Clear();
        return calls;
    }

    /// <summary>Glow (added on top) and precipitation (blended, wrapped round its object), after everything solid.</summary>
    public int DrawLate(Frustum view, float time)
    {
        if (_late.Count == 0) return 0;
        int calls = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _late.Count; i++)
        {
            var r = _late[i];
            var mat = r.Material;
            var held = gpu.Upload(r.Mesh!);
            if (mat.Shader.Kind == SurfaceKind.Precipitation) { calls += precipitation.Draw(r, held, time, light); continue; }
            var model = r.Transform.LocalToWorld;
            var (bc, be) = Frustum.WorldBox(r.Mesh!.BoundsMin, r.Mesh.BoundsMax, model);
            if (!view.MayContain(bc, be)) continue;
            var p = mat.Shader.Kind == SurfaceKind.Glow ? ProgramFor(SurfaceKind.Glow, false, false, false, false) : ProgramFor(SurfaceKind.Plain, false, false, false, false, mat.Texture != null);
            Raylib.BeginBlendMode(mat.Shader.Kind == SurfaceKind.Glow ? BlendMode.Additive : BlendMode.Alpha);
            calls += DrawRenderer(p, r, held, model, false);
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        return calls;
    }

    SurfaceProgram ProgramFor(SurfaceKind kind, bool shadow, bool soft, bool lamp, bool detail, bool textured = false, bool fade = false, bool wet = false) =>
        programs.Surface(kind, shadow, soft, lamp, detail, textured, fade, wet);

    int DrawRenderer(SurfaceProgram p, MeshRenderer r, GpuMesh held, Matrix4x4 model, bool shadows)
    {
        Prepare(p);
        var mat = r.Material;
        if (p.Unlit >= 0)
        {
            float unlit = mat.Unlit ? 1 : 0;
            if (unlit != p.LastUnlit) { Raylib.SetShaderValue(p.Shader, p.Unlit, unlit, ShaderUniformDataType.Float); p.LastUnlit = unlit; }
        }
        if (mat.Shader.Kind == SurfaceKind.Water)
        {
            Set(p.Shader, p.WaveMatrix, mat.GetMatrix("_WaveMatrix"));
            Set(p.Shader, p.WaveMatrix2, mat.GetMatrix("_WaveMatrix2"));
            Set(p.Shader, p.WaterDeep, ToVec3(mat.Color));
            p.Material.Maps[0].Color = ToRl(Rgba.White);
        }
        else p.Material.Maps[0].Color = ToRl(mat.Color);
        p.Material.Maps[0].Texture = mat.Texture != null ? gpu.UploadTexture(mat.Texture) : gpu.White;
        if (shadows) p.Material.Maps[1].Texture = shadowMap.Map;
        var m = Gpu(model);
        foreach (var part in held.Parts) Raylib.DrawMesh(part, p.Material, m);
        if (r.Static) StaticVertices += r.Mesh!.Positions.Length; else MovingVertices += r.Mesh!.Positions.Length;
        return held.Parts.Length;
    }

    /// <summary>Sets the frame's shared uniforms the first time a program is used in a frame.</summary>
    void Prepare(SurfaceProgram p)
    {
        if (p.Frame == light.Frame) return;
        p.Frame = light.Frame;
        var s = p.Shader;
        var l = light;
        Set(s, p.SunDir, l.SunDir); Set(s, p.SunColor, l.SunColor); Set(s, p.Ambient, l.Ambient);
        Set(s, p.FogColor, l.FogColor); Set(s, p.ViewPos, l.ViewPos);
        Set(s, p.FogDensity, l.FogDensity);
        Set(s, p.Wind, l.Wind); Set(s, p.ShadowParams, l.ShadowParams);
        Set(s, p.LightVP, l.LightVP);
        Set(s, p.LampPos, l.LampPos); Set(s, p.LampDir, l.LampDir); Set(s, p.LampParams, l.LampParams); Set(s, p.LampColor, l.LampColor);
        Set(s, p.FadeA, l.FadeA); Set(s, p.FadeB, l.FadeB); Set(s, p.Wet, l.Wet);
        Set(s, p.SkyColor, l.SkyColor); Set(s, p.SunDirFs, l.SunDir);
    }

    /// <summary>
    /// Whether a box comes within the fade radius of the line from the camera to what it looks at: only those props
    /// take the program that fades them, the others skip its per-pixel test.
    /// </summary>
    static bool BlocksView(Vector3 camera, Vector3? focus, Vector3 c, Vector3 e)
    {
        if (focus is not Vector3 f) return false;
        var lo = c - e - new Vector3(FadeRadius); var hi = c + e + new Vector3(FadeRadius);
        var d = f - camera;
        float t0 = 0, t1 = 1;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = camera[axis], dir = d[axis];
            if (MathF.Abs(dir) < 1e-6f) { if (o < lo[axis] || o > hi[axis]) return false; continue; }
            float a = (lo[axis] - o) / dir, b = (hi[axis] - o) / dir;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }
}
