using System.Numerics;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;
using PedalPeak.Platform.Rendering;
using Raylib_cs;
using static PedalPeak.Platform.Backend.Raylib.GpuSpace;
using static PedalPeak.Platform.Backend.Raylib.RaylibColors;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// A native window drawn with raylib: the 3D scene from the main camera, then the UI, then the GUI pass. The 3D
/// scene is a row of render passes, each owning its program and GPU state, called in order: the sun's shadow map
/// (before the window's clear), the props, the ground detail, road and ground, moving things' shadows, the sky
/// (only where nothing was drawn), then glow and precipitation, and the 3D texts.
/// </summary>
public sealed partial class RaylibDisplay : IDisplay
{
    readonly RaylibText _text;
    readonly RaylibUi _ui;
    Engine? _engine;
    readonly RaylibInput _input = new();
    readonly SceneLists _lists = new();
    readonly FrameLight _light = new();
    readonly ProgramCache _programs = new();
    readonly GpuUploads _gpu;
    readonly ShadowMapPass _shadowMap;
    readonly SurfacePass _surfaces;
    readonly DetailPass _detail;
    readonly PlanarShadowPass _planar;
    readonly SkyPass _sky;
    readonly OffscreenPass _offscreen;
    bool _shadowsOn;

    public RaylibDisplay(string title, int width, int height, bool fullscreen, int? fps, IReadOnlyList<string> fontPaths)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Rasterising a thousand glyphs takes about as long as opening the window: do both at once.
        var atlasJob = fontPaths.Count > 0 ? Task.Run(() => FontAtlas.Build(fontPaths, RaylibText.FontPixels)) : null;
        // No multisampled window: on a software renderer it costs a third of the frame; smoothing is a preset's choice.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game (pause)
        if (fullscreen) Raylib.ToggleFullscreen();
        _fpsOption = fps;
        int rate = fps ?? Math.Max(60, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        Raylib.SetTargetFPS(rate);

        _text = new RaylibText(atlasJob?.GetAwaiter().GetResult(), fontPaths);
        _gpu = new GpuUploads(Resources);
        _ui = new RaylibUi(_text, _gpu.UploadTexture);
        _shadowMap = new ShadowMapPass(_programs, _gpu);
        _surfaces = new SurfacePass(_programs, _gpu, _shadowMap, new PrecipitationPass(_programs), _light);
        _detail = new DetailPass(_programs, Resources);
        _planar = new PlanarShadowPass(_programs, _gpu);
        _sky = new SkyPass(_programs);
        _offscreen = new OffscreenPass(_programs);

        Renderer = GpuInfo.Renderer();
        IsSoftwareRenderer = GpuInfo.IsSoftware(Renderer);
        Log.Info($"renderer: {Renderer}{(IsSoftwareRenderer ? " (software: no anti-aliasing)" : "")}");
    }

    public bool IsHeadless => false;

    /// <summary>GL_RENDERER of the window's context.</summary>
    public string Renderer { get; } = "";

    /// <summary>A rasteriser on the CPU (llvmpipe and kin): every pixel counts, anti-aliasing stays off.</summary>
    public bool IsSoftwareRenderer { get; }

    /// <summary>Meshes drawn in the last frame, after culling.</summary>
    public int DrawCalls { get; private set; }
    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>Raylib's sound device; it opens without the window, so start-up opens it while the save opens.</summary>
    public static IAudioBackend CreateAudio() => new RaylibAudio();

    /// <summary>What the scene's meshes and textures hold on the GPU now; a scene switch lets all of it go.</summary>
    public GpuResources Resources { get; } = new();

    public void Attach(Engine engine)
    {
        _engine = engine;
        Resources.FollowScenes(engine);
        engine.Ui.Measure = _text;
        engine.Ui.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Scripted runs ignore the real keyboard and mouse so they replay the same way every time.</summary>
    public void UseRealInput(bool on) => _input.Real = on;

    public void Poll(InputState input)
    {
        var engine = _engine!;
        var ui = engine.Ui;
        FollowDisplaySettings(engine.Display);
        ui.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _input.Poll(input, ui.Scale);
    }

    public float NextFrameDelta() => Math.Clamp(Raylib.GetFrameTime(), 1e-4f, 0.1f);

    // ---- drawing ----

    public void Draw(Engine engine)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        var look = engine.ActiveScene.Look;
        _lists.Refresh(engine);
        var cam = _lists.MainCamera();
        if (cam != null && look.Draw3D) PrepareLight(engine, cam, look);
        // A 3D scene's sky covers every pixel nothing else does: a software renderer would write the whole colour
        // buffer once more for nothing.
        if (cam == null || !look.Draw3D || !GlCalls.ClearDepthAndStencil()) Raylib.ClearBackground(ToRl(look.FogColor));
        if (cam != null && look.Draw3D) Draw3D(engine, cam, look);
        else if (look.Draw3D) Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), ToRl(look.SkyTop), ToRl(look.SkyHorizon));
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        _ui.Draw(engine);
        engine.RunGui(_ui);
        if (_pendingShot != null)
        {
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            _shotOk = Raylib.ExportImage(img, _pendingShot);
            Raylib.UnloadImage(img);
            _pendingShot = null;
        }
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        Split.Add(t0, t1, t2, System.Diagnostics.Stopwatch.GetTimestamp(), engine);
    }

    /// <summary>
    /// The frame's light and the sun's shadow map, before the window is cleared: a clear followed by drawing into
    /// another target would reach a software rasteriser as a pass of its own.
    /// </summary>
    void PrepareLight(Engine engine, Camera cam, SceneLook look)
    {
        var q = engine.Quality.Settings;
        float far = MathF.Min(cam.FarPlane, q.DrawDistance);
        _gpu.FollowTrilinear(q.Trilinear);
        _light.Gather(engine, cam, look, q, far, _lists.Winds, _lists.Spots);
        _shadowsOn = q.ShadowMapSize > 0 && look.SunDirection.Y < -0.25f && look.LampStrength <= 0;
        if (_shadowsOn)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            _shadowMap.Update(q, look, cam, _lists.Scene, _lists.Renderers);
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

        bool smooth = q.AntiAliasing && !IsSoftwareRenderer;
        float scale = cam.FullResolution ? 1 : engine.Display.RenderScale;
        bool offscreen = smooth || scale < 1;
        if (offscreen) _offscreen.Begin(look, scale);
        Rlgl.SetClipPlanes(cam.NearPlane, far);
        Raylib.BeginMode3D(camera);
        float aspect = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var view = new Frustum(pos, t.Rotation, cam.FieldOfView, aspect, cam.NearPlane, far);
        // The cheap vertex-lit props, then the detail objects, then the road, then the ground: the depth test
        // spares the pixel-lit ground the pixels already covered (a software renderer shades each one on the CPU).
        int calls = _surfaces.DrawProps(_lists.Renderers, q, look, cam, view, far, shadows, _planar.Movers);
        calls += _detail.Draw(_lists.Details, q, engine.Quality.Forced, view, pos, _light);
        calls += _surfaces.DrawGround(shadows);
        if (shadows) calls += _planar.Draw(_lists.Planes, look);
        _sky.Draw(_gpu.Upload(_sky.Dome(look)), pos);
        calls += _surfaces.DrawLate(view, engine.Clock.Time);
        // Texts last: their glyph quads write no depth, so anything drawn after them (the sky, see-through
        // surfaces) would paint over them.
        _text.DrawTextMeshes(view, _lists.Texts);
        Raylib.EndMode3D();
        if (offscreen) _offscreen.End(smooth);
        DrawCalls = calls;
        if (_light.Frame == 900) Log.Info($"3D frame: {DrawCalls} draw calls on preset {engine.Quality.Preset}, {_lists.Renderers.Count} renderers, shadows {(shadows ? "on" : "off")}; vertices submitted: {_surfaces.StaticVertices} still, {_surfaces.MovingVertices} moving");
    }

    /// <summary>Where the main thread's frame goes, logged once from a steady stretch of frames: 3D submission, UI, finishing and presenting.</summary>
    FrameSplit Split;

    struct FrameSplit
    {
        double _scene, _ui, _finish, _shadow;
        int _n;
        public long ShadowTicks;

        public void Add(long t0, long t1, long t2, long t3, Engine engine)
        {
            long frame = engine.Clock.FrameCount;
            if (frame < 600 || _n < 0) { ShadowTicks = 0; return; }
            double k = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            _scene += (t1 - t0) * k; _ui += (t2 - t1) * k; _finish += (t3 - t2) * k; _shadow += ShadowTicks * k;
            ShadowTicks = 0;
            if (++_n < 900) return;
            Log.Info($"frame split over {_n} frames on preset {engine.Quality.Preset}: 3D {_scene / _n:F2} ms (shadow map {_shadow / _n:F2}), UI {_ui / _n:F2} ms, finish and present {_finish / _n:F2} ms");
            _n = -1;
        }
    }

    string? _pendingShot;
    bool _shotOk;

    /// <summary>Captures the frame being drawn; the host calls it after <see cref="Draw"/>, so we redraw the capture next time round.</summary>
    public bool Screenshot(string path)
    {
        // Read back the front buffer of the frame just shown.
        var img = Raylib.LoadImageFromScreen();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        return ok;
    }

    public void Dispose()
    {
        Raylib.CloseWindow();
    }
}
