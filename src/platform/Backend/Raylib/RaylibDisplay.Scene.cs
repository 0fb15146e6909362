using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using Raylib_cs;
using static PedalPeak.Platform.Backend.Raylib.GpuSpace;
using static PedalPeak.Platform.Backend.Raylib.RaylibColors;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The 3D scene: renderer lists, culling by view and distance, mesh upload, then the passes: sun shadow map (before
/// the window's clear), opaque surfaces, detail objects, moving things' shadows, sky (only where nothing was drawn),
/// then glow and precipitation.
/// </summary>
public sealed unsafe partial class RaylibDisplay
{
    readonly List<WindZone> _winds = new();
    readonly List<SpotLight> _spots = new();
    readonly List<MeshRenderer> _late = new();
    readonly List<Opaque> _opaque = new();

    readonly record struct Opaque(MeshRenderer Renderer, SurfaceProgram Program, GpuMesh Gpu, Matrix4x4 Model);

    void RefreshLists(Engine engine)
    {
        var a = engine.ActiveScene; var b = engine.PersistentScene;
        if (a == _seenScene && a.HierarchyVersion == _seenA && b.HierarchyVersion == _seenB) return;
        _seenScene = a; _seenA = a.HierarchyVersion; _seenB = b.HierarchyVersion;
        _renderers.Clear(); _cameras.Clear(); _textMeshes.Clear(); _winds.Clear(); _spots.Clear(); _detail.Details.Clear(); _planar.Planes.Clear();
        CollectDrawn(a); CollectDrawn(b);
    }

    readonly List<SceneObject> _walked = new();

    // One walk per scene for everything drawn: the hierarchy changes often in a race.
    void CollectDrawn(Scene scene)
    {
        _walked.Clear();
        scene.GetAllObjects(_walked);
        foreach (var o in _walked)
            for (int i = 0; i < o.Components.Count; i++)
            {
                var c = o.Components[i];
                if (c.IsDestroyed) continue;
                if (c is MeshRenderer r) _renderers.Add(r);
                else if (c is Camera cam) _cameras.Add(cam);
                else if (c is TextMesh t) _textMeshes.Add(t);
                else if (c is WindZone w) _winds.Add(w);
                else if (c is SpotLight l) _spots.Add(l);
                else if (c is TerrainDetail d) _detail.Details.Add(d);
                else if (c is ShadowPlane sp) _planar.Planes.Add(sp);
            }
        _walked.Clear();
    }

    Camera? MainCamera()
    {
        Camera? best = null;
        foreach (var c in _cameras)
            if (c.IsLive && (best == null || c.Depth > best.Depth)) best = c;
        return best;
    }

    bool _shadowsOn;

    /// <summary>
    /// The frame's light and the sun's shadow map, before the window is cleared: a clear followed by drawing into
    /// another target would reach a software rasteriser as a pass of its own.
    /// </summary>
    void PrepareLight(Engine engine, Camera cam, SceneLook look)
    {
        _frame++;
        var q = engine.Quality.Settings;
        float far = MathF.Min(cam.FarPlane, q.DrawDistance);
        _gpu.FollowTrilinear(q.Trilinear);
        GatherLight(engine, cam, look, q, far);
        _shadowsOn = q.ShadowMapSize > 0 && look.SunDirection.Y < -0.25f && look.LampStrength <= 0;
        if (_shadowsOn)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            _shadowMap.Update(q, look, cam, _seenScene, _renderers);
            _light.LightVP = _shadowMap.ViewProjection;
            _light.ShadowParams = _shadowMap.Params(look);
            Split.ShadowTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
        else _light.ShadowParams = Vector4.Zero;
    }

    void Draw3D(Engine engine, Camera cam, SceneLook look)
    {
        var q = engine.Quality.Settings;
        var t = cam.Transform;
        var pos = t.Position;
        float far = MathF.Min(cam.FarPlane, q.DrawDistance);
        var camera = new Camera3D(M(pos), M(pos + t.Forward), M(t.Up), cam.FieldOfView, CameraProjection.Perspective);
        bool shadows = _shadowsOn;
        bool lamp = _light.LampParams.W > 0;

        bool smooth = q.AntiAliasing && !IsSoftwareRenderer;
        float scale = cam.FullResolution ? 1 : engine.Display.RenderScale;
        bool offscreen = smooth || scale < 1;
        if (offscreen) _offscreen.Begin(look, scale);
        Rlgl.SetClipPlanes(cam.NearPlane, far);
        Raylib.BeginMode3D(camera);
        float aspect = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var view = new Frustum(pos, t.Rotation, cam.FieldOfView, aspect, cam.NearPlane, far);
        DrawCalls = 0; _staticVertices = 0; _movingVertices = 0;
        _late.Clear();
        float far2 = far * far;
        _opaque.Clear();
        _planar.Movers.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsLive || r.Mesh == null || r.Mesh.Indices.Length == 0 || r.MinQuality > q.PropLevel) continue;
            var mat = r.Material;
            var kind = mat.Shader.Kind;
            var gpu = _gpu.Upload(r.Mesh);
            if (kind == SurfaceKind.Precipitation || kind == SurfaceKind.Glow || mat.Transparent) { _late.Add(r); continue; }
            if (shadows && !r.Static && r.CastShadow && kind == SurfaceKind.Plain) _planar.Movers.Add(r);
            var model = r.Transform.LocalToWorld;
            var (bc, be) = Frustum.WorldBox(r.Mesh.BoundsMin, r.Mesh.BoundsMax, model);
            float away2 = Boxes.DistanceSquared(pos, bc, be);
            if (!view.MayContain(bc, be) || away2 > far2) continue;
            if (r.FarMesh != null && away2 > r.FarFrom * r.FarFrom) gpu = _gpu.Upload(r.FarMesh);
            SurfaceProgram p = kind switch
            {
                SurfaceKind.Ground or SurfaceKind.Road => ProgramFor(kind, shadows && _shadowMap.Covers(bc, be), q.ShadowSoft, lamp, q.GroundDetail, wet: kind == SurfaceKind.Road && look.Wetness > 0),
                SurfaceKind.Water => ProgramFor(kind, false, false, false, true),
                _ => ProgramFor(SurfaceKind.Plain, false, false, false, false, mat.Texture != null, r.FadeNearCamera && BlocksView(pos, cam.Focus, bc, be)),
            };
            if (kind is SurfaceKind.Ground or SurfaceKind.Road or SurfaceKind.Water) _opaque.Add(new Opaque(r, p, gpu, model));
            else DrawRenderer(p, r, gpu, model, shadows);
        }
        // The cheap vertex-lit props, then the detail objects, then the road, then the ground: the depth test
        // spares the pixel-lit ground the pixels already covered (a software renderer shades each one on the CPU).
        DrawCalls += _detail.Draw(q, engine.Quality.Forced, view, pos, _light);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _opaque.Count; i++)
            {
                var o = _opaque[i];
                if ((o.Renderer.Material.Shader.Kind == SurfaceKind.Road) == (pass == 0)) DrawRenderer(o.Program, o.Renderer, o.Gpu, o.Model, shadows);
            }
        _opaque.Clear();
        if (shadows) DrawCalls += _planar.Draw(look);
        _sky.Draw(_gpu.Upload(_sky.Dome(look)), pos);
        DrawLate(pos, view);
        // Texts last: their glyph quads write no depth, so anything drawn after them (the sky, see-through
        // surfaces) would paint over them.
        _text.DrawTextMeshes(view, _textMeshes);
        Raylib.EndMode3D();
        if (offscreen) _offscreen.End(smooth);
        if (_frame == 900) Log.Info($"3D frame: {DrawCalls} draw calls on preset {engine.Quality.Preset}, {_renderers.Count} renderers, shadows {(shadows ? "on" : "off")}; vertices submitted: {_staticVertices} still, {_movingVertices} moving");
    }

    void DrawRenderer(SurfaceProgram p, MeshRenderer r, GpuMesh gpu, Matrix4x4 model, bool shadows)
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
            if (p.WaveMatrix >= 0) Raylib.SetShaderValueMatrix(p.Shader, p.WaveMatrix, mat.GetMatrix("_WaveMatrix"));
            if (p.WaveMatrix2 >= 0) Raylib.SetShaderValueMatrix(p.Shader, p.WaveMatrix2, mat.GetMatrix("_WaveMatrix2"));
            if (p.WaterDeep >= 0) Raylib.SetShaderValue(p.Shader, p.WaterDeep, ToVec3(mat.Color), ShaderUniformDataType.Vec3);
            p.Material.Maps[0].Color = ToRl(Rgba.White);
        }
        else p.Material.Maps[0].Color = ToRl(mat.Color);
        p.Material.Maps[0].Texture = mat.Texture != null ? _gpu.UploadTexture(mat.Texture) : _gpu.White;
        if (shadows) p.Material.Maps[1].Texture = _shadowMap.Map;
        var m = Gpu(model);
        foreach (var part in gpu.Parts) Raylib.DrawMesh(part, p.Material, m);
        DrawCalls += gpu.Parts.Length;
        if (r.Static) _staticVertices += r.Mesh!.Positions.Length; else _movingVertices += r.Mesh!.Positions.Length;
    }

    int _staticVertices, _movingVertices;

    /// <summary>Metres round the line from the camera to its focus within which props fade to show the rider.</summary>
    const float FadeRadius = 1.2f;

    /// <summary>Glow (added on top) and precipitation (blended, wrapped round its object), after everything solid.</summary>
    void DrawLate(Vector3 pos, Frustum view)
    {
        if (_late.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _late.Count; i++)
        {
            var r = _late[i];
            var mat = r.Material;
            var gpu = _gpu.Upload(r.Mesh!);
            if (mat.Shader.Kind == SurfaceKind.Precipitation) { DrawCalls += _precipitation.Draw(r, gpu, _engine!.Clock.Time, _light); continue; }
            var model = r.Transform.LocalToWorld;
            var (bc, be) = Frustum.WorldBox(r.Mesh!.BoundsMin, r.Mesh.BoundsMax, model);
            if (!view.MayContain(bc, be)) continue;
            var p = mat.Shader.Kind == SurfaceKind.Glow ? ProgramFor(SurfaceKind.Glow, false, false, false, false) : ProgramFor(SurfaceKind.Plain, false, false, false, false, mat.Texture != null);
            Raylib.BeginBlendMode(mat.Shader.Kind == SurfaceKind.Glow ? BlendMode.Additive : BlendMode.Alpha);
            DrawRenderer(p, r, gpu, model, false);
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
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

    /// <summary>Sun, sky, fog, wind and lamp for this frame, in GPU space.</summary>
    void GatherLight(Engine engine, Camera cam, SceneLook look, QualitySettings q, float far)
    {
        ref var l = ref _light;
        l.SunDir = Vector3.Normalize(M(look.SunDirection));
        l.SunColor = ToVec3(look.SunColor);
        l.Ambient = ToVec3(look.Ambient);
        l.FogColor = ToVec3(look.FogColor);
        l.SkyColor = ToVec3(Rgba.Lerp(look.SkyHorizon, look.SkyTop, 0.35f));
        // The fog is thick enough at the end of the view that nothing stops at a visible edge.
        l.FogDensity = MathF.Max(look.FogDensity * q.FogScale, 1.75f / far);
        l.ViewPos = M(cam.Transform.Position);
        l.Wet = new Vector4(look.Wetness, l.SkyColor.X, l.SkyColor.Y, l.SkyColor.Z);

        l.Wind = Vector4.Zero;
        bool forced = engine.Quality.Forced;
        foreach (var w in _winds)
        {
            // A preset forced for the run decides alone whether the wind blows (none on low).
            if (forced ? w.IsDestroyed || engine.Quality.Preset == GraphicsQuality.Low : !w.IsLive) continue;
            var f = w.Transform.Forward;
            var flat = new Vector2(-f.X, f.Z);
            if (flat.LengthSquared() < 1e-6f) flat = new Vector2(1, 0);
            flat = Vector2.Normalize(flat) * w.Strength;
            float phase = engine.Clock.Time * w.Frequency * 2 * MathF.PI;
            l.Wind = new Vector4(flat.X, flat.Y, w.Turbulence, phase);
            break;
        }

        l.LampParams = Vector4.Zero;
        if (look.LampStrength > 0)
            foreach (var s in _spots)
            {
                if (!s.IsLive) continue;
                var st = s.Transform;
                l.LampPos = M(st.Position);
                l.LampDir = Vector3.Normalize(M(st.Forward));
                float cosOuter = MathF.Cos(s.OuterAngle * MathF.PI / 180f), cosInner = MathF.Cos(s.InnerAngle * MathF.PI / 180f);
                l.LampParams = new Vector4(cosOuter, 1f / MathF.Max(1e-3f, cosInner - cosOuter), 1f / (s.Range * s.Range), s.Intensity * look.LampStrength);
                l.LampColor = ToVec3(s.Color);
                break;
            }

        var focus = cam.Focus;
        l.FadeA = new Vector4(l.ViewPos, FadeRadius);
        l.FadeB = focus is Vector3 fp ? new Vector4(M(fp), 1) : new Vector4(l.ViewPos, 0);
    }
}
