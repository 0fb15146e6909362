using System.Numerics;
using System.Runtime.InteropServices;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;
using PedalPeak.Platform.Rendering;
using Raylib_cs;
using static PedalPeak.Platform.Backend.Raylib.RaylibColors;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// A native window drawn with raylib: the 3D scene from the main camera, then the UI, then the GUI pass.
/// The world is left-handed (+X right, +Z forward); raylib is right-handed, so geometry, transforms and the
/// camera are mirrored in X on the way to the GPU.
/// </summary>
public sealed unsafe partial class RaylibDisplay : IDisplay
{
    readonly RaylibText _text;
    readonly RaylibUi _ui;
    readonly List<MeshRenderer> _renderers = new();
    readonly List<TextMesh> _textMeshes = new();
    readonly List<Camera> _cameras = new();
    int _seenA = -1, _seenB = -1;
    Scene? _seenScene;
    Engine? _engine;
    readonly RaylibInput _input = new();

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
        _offscreen = new OffscreenPass(_programs);
        _sky = new SkyPass(_programs);
        _shadowMap = new ShadowMapPass(_programs, _gpu);
        _planar = new PlanarShadowPass(_programs, _gpu);
        _detail = new DetailPass(_programs, Resources);
        _precipitation = new PrecipitationPass(_programs);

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
        var ui = _engine!.Ui;
        FollowDisplaySettings(_engine.Display);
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
        RefreshLists(engine);
        var cam = MainCamera();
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
