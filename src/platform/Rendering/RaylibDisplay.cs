/*
 * Runs the window, input and all drawing through raylib. The constructor opens the window before
 * it creates any GPU resource, and Attach must follow before Poll or ScreenSize is used. Each Draw
 * refreshes the cached renderer and camera lists, draws the scene with Draw3D, then the UI with
 * DrawUi, then the GUI pass, which reuses the _scale that DrawUi set. Meshes and textures are
 * uploaded on first use and cached in their own Gpu fields. Culling works in unmirrored world
 * space, while what goes to the GPU is mirrored in X.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace PedalPeak.Platform.Rendering;

/// <summary>
/// A native window drawn with raylib: the 3D scene from the main camera, then the UI, then the GUI pass.
/// The world is left-handed (+X right, +Z forward); raylib is right-handed, so geometry, transforms and the
/// camera are mirrored in X on the way to the GPU.
/// </summary>
public sealed unsafe class RaylibDisplay : IDisplay, ITextMeasure, IGui
{
    /// <summary>
    /// Poll casts these straight to KeyboardKey, so a Key's number must equal raylib's code for
    /// that key.
    /// </summary>
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    /// <summary>
    /// Its own inverse, which is why Draw3D can use it on both sides of a model matrix.
    /// </summary>
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);
    /// <summary>
    /// Glyphs are rasterised at this size and scaled to the wanted size when drawn.
    /// </summary>
    const int FontPixels = 48;

    readonly Font _font;
    readonly bool _hasFont;
    /// <summary>
    /// Maps a code point to its index in the font's Glyphs and Recs; a code point not in here has
    /// no glyph.
    /// </summary>
    readonly Dictionary<int, int> _glyphIndex = new();
    readonly Shader _lit;
    readonly int _locSunDir, _locSunColor, _locAmbient, _locFogColor, _locFogDensity, _locViewPos, _locUnlit;
    /// <summary>
    /// One material serves the whole scene: Draw3D overwrites its colour and texture before each
    /// mesh.
    /// </summary>
    RlMaterial _material;
    readonly RlTexture _white;
    readonly List<MeshRenderer> _renderers = new();
    readonly List<Camera> _cameras = new();
    /// <summary>
    /// Hierarchy versions at the last refresh of the two lists above; RefreshLists rebuilds them
    /// when either differs.
    /// </summary>
    int _seenA = -1, _seenB = -1;
    Scene? _seenScene;
    /// <summary>
    /// Null until Attach; Poll and ScreenSize rely on it being set.
    /// </summary>
    Engine? _engine;
    bool _realInput = true;

    public RaylibDisplay(string title, int width, int height, bool fullscreen, int? fps, string? fontPath)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Rasterising a thousand glyphs takes about as long as opening the window: do both at once.
        var atlasJob = fontPath != null && File.Exists(fontPath) ? Task.Run(() => FontAtlas.Build(fontPath, FontPixels)) : null;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game (pause)
        if (fullscreen) Raylib.ToggleFullscreen();
        // With no rate given, a 144 Hz monitor runs at 144, and one that reports 0 or 50 runs at
        // 60.
        int rate = fps ?? Math.Max(60, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        Raylib.SetTargetFPS(rate);

        // Waits for the font job and rethrows its exception, if any. The texture has to be made on
        // this thread, where InitWindow created the graphics context.
        var atlas = atlasJob?.GetAwaiter().GetResult();
        if (atlas != null)
        {
            _font = atlas.ToFont();
            _hasFont = _font.GlyphCount > 0 && _font.Texture.Id != 0;
            if (_hasFont)
            {
                // Mipmaps must exist before the trilinear filter is set, as raylib falls back to
                // bilinear without them. They keep text drawn well below the atlas size from
                // shimmering.
                Raylib.GenTextureMipmaps(ref _font.Texture);
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
            }
        }
        // Covers a missing path, a missing file and an atlas without glyphs or texture alike, so
        // _font is usable from here on.
        if (!_hasFont)
        {
            Log.Warn($"font {fontPath ?? "(none)"} could not be loaded; using raylib's built-in font");
            _font = Raylib.GetFontDefault();
        }
        for (int i = 0; i < _font.GlyphCount; i++) _glyphIndex[_font.Glyphs[i].Value] = i;

        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        // Looked up once, as Draw3D sets them every frame. Each name must match a uniform in the
        // lit shader's source.
        _locSunDir = Raylib.GetShaderLocation(_lit, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(_lit, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_lit, "ambient");
        _locFogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogDensity = Raylib.GetShaderLocation(_lit, "fogDensity");
        _locViewPos = Raylib.GetShaderLocation(_lit, "viewPos");
        _locUnlit = Raylib.GetShaderLocation(_lit, "unlit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        // Bound for materials without a texture: sampling white leaves the material's own colour
        // unchanged.
        var img = Raylib.GenImageColor(2, 2, RlColor.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public bool IsHeadless => false;

    /// <summary>Meshes drawn in the last frame, after culling.</summary>
    public int DrawCalls { get; private set; }
    public bool ShouldClose => Raylib.WindowShouldClose();

    public IAudioBackend CreateAudio() => new RaylibAudio();

    /// <summary>
    /// Makes this display the UI's text measurer, so layout uses the widths DrawGlyph draws with,
    /// and gives the UI a size before the first Poll.
    /// </summary>
    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.Ui.Measure = this;
        engine.Ui.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Scripted runs ignore the real keyboard and mouse so they replay the same way every time.</summary>
    public void UseRealInput(bool on) => _realInput = on;

    /// <summary>
    /// A two-second stall counts as 0.1 s, so the game never takes a huge step; the lower bound
    /// keeps the delta above zero.
    /// </summary>
    public float NextFrameDelta() => Math.Clamp(Raylib.GetFrameTime(), 1e-4f, 0.1f);

    public void Poll(InputState input)
    {
        var ui = _engine!.Ui;
        // Comes before the early return, so scripted runs still follow a resized window, and
        // before Scale is read for the pointer.
        ui.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!_realInput) return;
        foreach (var k in AllKeys) input.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
        var m = Raylib.GetMousePosition();
        // The mouse is in window pixels; the UI works in logical units, so 300 pixels at scale 1.5
        // becomes 200.
        input.SetPointer(m / ui.Scale);
        input.SetMouseButton(Input.MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(Input.MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(Input.MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        input.AddWheel(Raylib.GetMouseWheelMove());
        // Only the first gamepad is read. Without one, buttons and axes are not written here at
        // all.
        bool pad = Raylib.IsGamepadAvailable(0);
        input.SetGamepadConnected(pad);
        if (pad)
        {
            input.SetPadButton(PadButton.South, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
            input.SetPadButton(PadButton.East, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
            input.SetPadButton(PadButton.West, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft));
            input.SetPadButton(PadButton.North, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp));
            input.SetPadButton(PadButton.LeftBumper, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1));
            input.SetPadButton(PadButton.RightBumper, Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1));
            input.SetPadButton(PadButton.Back, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft));
            input.SetPadButton(PadButton.Start, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
            input.SetPadButton(PadButton.DpadUp, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp));
            input.SetPadButton(PadButton.DpadRight, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));
            input.SetPadButton(PadButton.DpadDown, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown));
            input.SetPadButton(PadButton.DpadLeft, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft));
            input.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            input.SetPadAxis(PadAxis.LeftY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.SetPadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
            input.SetPadAxis(PadAxis.RightY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Triggers rest at -1 on most pads; report 0..1.
            input.SetPadAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) * 0.5f);
            input.SetPadAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) * 0.5f);
        }
    }

    // ---- drawing ----

    public void Draw(Engine engine)
    {
        Raylib.BeginDrawing();
        var look = engine.ActiveScene.Look;
        // This flat colour stays as the background when there is no live camera or the look turns
        // 3D off.
        Raylib.ClearBackground(ToRl(look.SkyHorizon));
        // Must come before MainCamera, which searches the list refreshed here.
        RefreshLists(engine);
        var cam = MainCamera();
        if (cam != null && look.Draw3D)
        {
            // The sky is a flat rectangle, so it has to go down before the scene that covers it.
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), ToRl(look.SkyTop), ToRl(look.SkyHorizon));
            Draw3D(cam, look);
        }
        DrawUi(engine);
        engine.RunGui(this);
        if (_pendingShot != null)
        {
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            _shotOk = Raylib.ExportImage(img, _pendingShot);
            Raylib.UnloadImage(img);
            _pendingShot = null;
        }
        Raylib.EndDrawing();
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

    /// <summary>
    /// Gathers renderers and cameras only when the active scene or either hierarchy version
    /// changed. Liveness is not cached: users of the lists test IsLive every frame.
    /// </summary>
    void RefreshLists(Engine engine)
    {
        var a = engine.ActiveScene; var b = engine.PersistentScene;
        if (a == _seenScene && a.HierarchyVersion == _seenA && b.HierarchyVersion == _seenB) return;
        _seenScene = a; _seenA = a.HierarchyVersion; _seenB = b.HierarchyVersion;
        _renderers.Clear(); _cameras.Clear();
        // The active scene is collected first, which also decides ties in MainCamera.
        a.Collect(_renderers); b.Collect(_renderers);
        a.Collect(_cameras); b.Collect(_cameras);
    }

    /// <summary>
    /// The live camera with the highest Depth wins. On a tie the earlier one in the list stays, so
    /// the active scene beats the persistent one. Null means no 3D this frame.
    /// </summary>
    Camera? MainCamera()
    {
        Camera? best = null;
        foreach (var c in _cameras)
            if (c.IsLive && (best == null || c.Depth > best.Depth)) best = c;
        return best;
    }

    /// <summary>
    /// Takes a point or direction from the left-handed world to raylib's space: (3, 1, 5) becomes
    /// (-3, 1, 5).
    /// </summary>
    static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);

    void Draw3D(Camera cam, SceneLook look)
    {
        var t = cam.Transform;
        var pos = t.Position;
        var camera = new Camera3D(M(pos), M(pos + t.Forward), M(t.Up), cam.FieldOfView, CameraProjection.Perspective);
        // BeginMode3D builds its projection from these planes, so they must be set before it.
        Rlgl.SetClipPlanes(cam.NearPlane, cam.FarPlane);
        // Mirrored like the vertex normals, so the shader compares directions in the same space.
        var sun = Vector3.Normalize(M(look.SunDirection));
        var sunColor = ToVec3(look.SunColor);
        var ambient = ToVec3(look.Ambient);
        var fog = ToVec3(look.FogColor);
        var viewPos = M(pos);
        Raylib.SetShaderValue(_lit, _locSunDir, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogColor, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogDensity, look.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locViewPos, viewPos, ShaderUniformDataType.Vec3);

        Raylib.BeginMode3D(camera);
        // A window of zero height would otherwise divide by zero.
        float aspect = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
        // Uses the unmirrored position and rotation, because the boxes tested against it come from
        // unmirrored LocalToWorld matrices.
        var view = new Frustum(pos, t.Rotation, cam.FieldOfView, aspect, cam.NearPlane, cam.FarPlane);
        // Neither 0 nor 1, so the first visible mesh always sets the uniform.
        float lastUnlit = -1;
        DrawCalls = 0;
        foreach (var r in _renderers)
        {
            if (!r.IsLive || r.Mesh == null || r.Mesh.Indices.Length == 0) continue;
            // Must precede WorldBox, since an upload recalculates the bounds it reads. A live mesh
            // is therefore uploaded even while out of view.
            var gpu = Upload(r.Mesh);
            var model = r.Transform.LocalToWorld;
            var (bc, be) = Frustum.WorldBox(r.Mesh.BoundsMin, r.Mesh.BoundsMax, model);
            if (!view.MayContain(bc, be)) continue;
            var mat = r.Material;
            float unlit = mat.Unlit ? 1 : 0;
            // The uniform keeps its value between draws, so it is sent only when lit and unlit
            // meshes alternate.
            if (unlit != lastUnlit) { Raylib.SetShaderValue(_lit, _locUnlit, unlit, ShaderUniformDataType.Float); lastUnlit = unlit; }
            _material.Maps[0].Color = ToRl(mat.Color);
            _material.Maps[0].Texture = mat.Texture != null ? UploadTexture(mat.Texture) : _white;
            // The vertices are already mirrored: the first Mirror undoes that, the model places
            // them, the last mirrors the result. A model moved by (5, 0, 2) ends up at (-5, 0, 2).
            // The transpose turns the row-vector layout of System.Numerics into the one raylib
            // expects.
            var m = Matrix4x4.Transpose(Mirror * model * Mirror);
            foreach (var part in gpu.Parts) Raylib.DrawMesh(part, _material, m);
            // Counts parts, not renderers: a mesh split into three chunks adds 3.
            DrawCalls += gpu.Parts.Length;
        }
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The uploaded form of one Mesh, kept in its Gpu field. Version records which state of the
    /// mesh the parts were built from.
    /// </summary>
    sealed class GpuMesh
    {
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public int Version = -1;
    }

    /// <summary>
    /// Returns the cached parts while the version matches, otherwise rebuilds them all. Code that
    /// edits a mesh must change its Version for the edit to show.
    /// </summary>
    GpuMesh Upload(Mesh mesh)
    {
        if (mesh.Gpu is GpuMesh g && g.Version == mesh.Version) return g;
        mesh.RecalculateBounds(); // culling needs them, whoever built the mesh
        // Frees the outdated parts first; once mesh.Gpu is replaced nothing here would refer to
        // them.
        if (mesh.Gpu is GpuMesh old) foreach (var p in old.Parts) { var pp = p; Raylib.UnloadMesh(pp); }
        g = new GpuMesh { Version = mesh.Version };
        var parts = new List<RlMesh>();
        // raylib indexes with 16 bits: split large meshes into chunks of whole triangles.
        int tri = 0, triCount = mesh.Indices.Length / 3;
        while (tri < triCount)
        {
            // Each chunk numbers its vertices from 0, so a vertex used by two chunks is copied
            // into both.
            var remap = new Dictionary<int, int>();
            var idx = new List<ushort>();
            // Tested once per triangle, which adds at most three vertices: from 64999 the count
            // can reach 65002, still within a ushort.
            while (tri < triCount && remap.Count < 65000)
            {
                for (int k = 0; k < 3; k++)
                {
                    int src = mesh.Indices[tri * 3 + k];
                    // New vertices get the next free number, repeated ones reuse theirs: source
                    // indices 700, 900, 700 become 0, 1, 0.
                    if (!remap.TryGetValue(src, out var dst)) { dst = remap.Count; remap[src] = dst; }
                    idx.Add((ushort)dst);
                }
                tri++;
            }
            parts.Add(MakePart(mesh, remap, idx));
        }
        g.Parts = parts.ToArray();
        mesh.Gpu = g;
        return g;
    }

    /// <summary>
    /// Builds one chunk in native memory and uploads it. The buffers belong to the returned mesh
    /// and are released by UnloadMesh, so they must not be freed separately.
    /// </summary>
    static RlMesh MakePart(Mesh mesh, Dictionary<int, int> remap, List<ushort> idx)
    {
        int n = remap.Count;
        var rm = new RlMesh { VertexCount = n, TriangleCount = idx.Count / 3 };
        // Alloc does not clear memory; the loops below fill every element, as remap's values run
        // from 0 to n - 1 without gaps.
        rm.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2 * sizeof(float)));
        rm.Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4));
        rm.Indices = (ushort*)NativeMemory.Alloc((nuint)(idx.Count * sizeof(ushort)));
        foreach (var (src, dst) in remap)
        {
            var p = mesh.Positions[src];
            // Attributes may be missing or shorter than Positions: such vertices get an upward
            // normal, zero texture coordinates and white.
            var nn = mesh.Normals.Length > src ? mesh.Normals[src] : Vector3.UnitY;
            var uv = mesh.Uvs.Length > src ? mesh.Uvs[src] : Vector2.Zero;
            var c = mesh.Colors.Length > src ? mesh.Colors[src] : Rgba.White;
            // Positions and normals are both negated in X, or lighting would not match the
            // mirrored shape.
            rm.Vertices[dst * 3] = -p.X; rm.Vertices[dst * 3 + 1] = p.Y; rm.Vertices[dst * 3 + 2] = p.Z;
            rm.Normals[dst * 3] = -nn.X; rm.Normals[dst * 3 + 1] = nn.Y; rm.Normals[dst * 3 + 2] = nn.Z;
            rm.TexCoords[dst * 2] = uv.X; rm.TexCoords[dst * 2 + 1] = uv.Y;
            rm.Colors[dst * 4] = c.R; rm.Colors[dst * 4 + 1] = c.G; rm.Colors[dst * 4 + 2] = c.B; rm.Colors[dst * 4 + 3] = c.A;
        }
        // Mirroring flips the winding; swap two corners so front faces stay front faces.
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            // Triangle 0, 1, 2 is stored as 0, 2, 1.
            rm.Indices[i] = idx[i]; rm.Indices[i + 1] = idx[i + 2]; rm.Indices[i + 2] = idx[i + 1];
        }
        // False asks for static buffers: changed geometry goes through a fresh upload rather than
        // an update in place.
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>
    /// Uploads a texture once and keeps the handle in tex.Gpu. There is no version check, so pixels
    /// changed after the first use do not reach the GPU.
    /// </summary>
    RlTexture UploadTexture(Texture tex)
    {
        if (tex.Gpu is RlTexture t) return t;
        fixed (Rgba* p = tex.Pixels)
        {
            // Borrows the pinned pixels only for the upload, which copies them. The image must not
            // be unloaded, as its data is managed memory.
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        // Passed by ref so that t learns its new mipmap count, which the filter call below reads.
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        tex.Gpu = t;
        return t;
    }

    // ---- UI ----

    float _scale = 1;
    /// <summary>
    /// Valid only while _clipping is true.
    /// </summary>
    Ui.Rect _currentClip;
    bool _clipping;

    void DrawUi(Engine engine)
    {
        var ui = engine.Ui;
        // Read again every frame and used by all the 2D methods below, including the GUI pass that
        // follows.
        _scale = ui.Scale;
        var full = new Ui.Rect(0, 0, ui.ScreenSize.X, ui.ScreenSize.Y);
        _clipping = false;
        // Later entries paint over earlier ones.
        var order = ui.DrawOrder;
        for (int i = 0; i < order.Count; i++) // by index: a foreach over the interface would allocate every frame
        {
            var r = order[i];
            if (!r.IsLive) continue;
            var g = r.Object.GetComponent<UiGraphic>();
            if (g == null || !g.IsLive) continue;
            SetClip(r.Clip, full);
            var rect = r.Screen;
            if (g is UiImage img) DrawImage(img, rect);
            else if (g is UiText text) DrawText(ui, text, rect, r.Clip);
        }
        // Closes a scissor left by the last graphic, so the GUI pass is not cut by it.
        if (_clipping) Raylib.EndScissorMode();
        _clipping = false;
    }

    /// <summary>
    /// Makes the scissor match a graphic's clip, changing raylib's state only when needed, since
    /// each change breaks up its draw batch.
    /// </summary>
    void SetClip(Ui.Rect clip, Ui.Rect full)
    {
        // Differences up to half a unit count as full screen, so rounding alone never starts a
        // scissor.
        bool needs = clip.X > full.X + 0.5f || clip.Y > full.Y + 0.5f || clip.W < full.W - 0.5f || clip.H < full.H - 0.5f;
        if (!needs)
        {
            if (_clipping) { Raylib.EndScissorMode(); _clipping = false; }
            return;
        }
        if (_clipping && clip == _currentClip) return;
        if (_clipping) Raylib.EndScissorMode();
        // The scissor needs whole pixels: the origin is cut down and the size rounded up, so 20.3
        // units at scale 1.5 give 31 pixels.
        Raylib.BeginScissorMode((int)(clip.X * _scale), (int)(clip.Y * _scale), (int)MathF.Ceiling(clip.W * _scale), (int)MathF.Ceiling(clip.H * _scale));
        _clipping = true;
        _currentClip = clip;
    }

    Rectangle Px(Ui.Rect r) => new(r.X * _scale, r.Y * _scale, r.W * _scale, r.H * _scale);

    void DrawImage(UiImage img, Ui.Rect rect)
    {
        // Alpha is put back from Color, so a tint cannot fade the image.
        var color = ToRl(img.Color.Scale(img.Tint) with { A = img.Color.A });
        // A transparent fill still goes on if there is an outline to draw.
        if (color.A == 0 && img.Outline.A == 0) return;
        var px = Px(rect);
        // Shrinks from the right; a texture is squeezed into the narrower box, since its source
        // rectangle stays whole.
        if (img.Fill < 1) px.Width *= Math.Clamp(img.Fill, 0, 1);
        if (img.Texture != null)
        {
            var t = UploadTexture(img.Texture);
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), px, Vector2.Zero, 0, color);
        }
        else if (img.CornerRadius > 0)
        {
            // Converts a radius in units to raylib's 0 to 1 share of half the shorter side; a
            // radius of 30 in a box 40 high gives 1.5, clamped to 1.
            float roundness = Math.Clamp(img.CornerRadius * 2 / MathF.Max(1, MathF.Min(rect.W, rect.H)), 0, 1);
            if (color.A > 0) Raylib.DrawRectangleRounded(px, roundness, 8, color);
            if (img.Outline.A > 0) Raylib.DrawRectangleRoundedLinesEx(px, roundness, 8, 2 * _scale, ToRl(img.Outline));
        }
        else
        {
            if (color.A > 0) Raylib.DrawRectangleRec(px, color);
            if (img.Outline.A > 0) Raylib.DrawRectangleLinesEx(px, 2 * _scale, ToRl(img.Outline));
        }
    }

    /// <summary>
    /// Draws the lines that LayoutText wrapped to the box's width, placing the block by the
    /// alignment's row and each line by its column.
    /// </summary>
    void DrawText(UiSystem ui, UiText text, Ui.Rect rect, Ui.Rect clip)
    {
        if (text.Chars.Length == 0 || text.Color.A == 0) return;
        var layout = ui.LayoutText(text, rect.W);
        float size = text.FontSize;
        float lineH = size * text.LineSpacing;
        // Nine alignments in rows of three: 7 gives column 1 (centre) and row 2 (bottom).
        int col = (int)text.Align % 3, row = (int)text.Align / 3;
        float y0 = row switch { 0 => rect.Y, 1 => rect.Y + (rect.H - layout.Height) / 2, _ => rect.Bottom - layout.Height };
        var color = ToRl(text.Color);
        var s = text.Chars;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            float y = y0 + li * lineH;
            if (y + lineH < clip.Y || y > clip.Bottom) continue; // off-screen lines of long texts
            var (start, len, w) = layout.Lines[li];
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.W - w) / 2, _ => rect.Right - w };
            // Splits the extra line spacing evenly above and below the glyphs.
            float yGlyph = y + (lineH - size) / 2;
            for (int i = start; i < start + len; i++)
            {
                int cp = s[i];
                // Joins a surrogate pair into one code point and skips its second char.
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
                if (cp == '\r' || cp == '\n') continue;
                x += DrawGlyph(cp, x, yGlyph, size, color);
            }
        }
    }

    /// <summary>
    /// Draws one glyph with x, y as the top left of its cell and returns how far the pen moves, in
    /// logical units.
    /// </summary>
    float DrawGlyph(int cp, float x, float y, float size, RlColor color)
    {
        if (!_glyphIndex.TryGetValue(cp, out var gi))
        {
            FontCoverage.ReportMissing(cp);
            // A missing glyph leaves a gap of half the font size and is reported.
            return Advance(cp, size);
        }
        float k = size / _font.BaseSize;
        var glyph = _font.Glyphs[gi];
        var rec = _font.Recs[gi];
        // Spaces and glyphs of zero width draw nothing but still advance.
        if (cp != ' ' && rec.Width > 0)
        {
            float pad = _font.GlyphPadding;
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            // The padding is scaled by k like the rest, so the padded quad stays aligned with the
            // glyph. _scale comes last, turning units into pixels.
            var dst = new Rectangle((x + glyph.OffsetX * k - pad * k) * _scale, (y + glyph.OffsetY * k - pad * k) * _scale, src.Width * k * _scale, src.Height * k * _scale);
            Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0, color);
        }
        // Fonts may give no advance for a glyph; its width in the atlas is used then.
        return glyph.AdvanceX > 0 ? glyph.AdvanceX * k : rec.Width * k;
    }

    /// <summary>
    /// The measuring twin of DrawGlyph: change the width rule in both, or layout and drawing
    /// disagree.
    /// </summary>
    public float Advance(int cp, float size)
    {
        if (!_glyphIndex.TryGetValue(cp, out var gi)) return size * 0.5f;
        float k = size / _font.BaseSize;
        var glyph = _font.Glyphs[gi];
        return glyph.AdvanceX > 0 ? glyph.AdvanceX * k : _font.Recs[gi].Width * k;
    }

    // ---- immediate GUI ----

    public Vector2 ScreenSize => _engine!.Ui.ScreenSize;

    /// <summary>
    /// Draws from x to the right with no wrapping, alignment or clipping of its own.
    /// </summary>
    public void Label(float x, float y, string text, float size, Rgba color)
    {
        var c = ToRl(color);
        foreach (var ch in text) x += DrawGlyph(ch, x, y, size, c);
    }

    public void Rect(float x, float y, float w, float h, Rgba color) =>
        Raylib.DrawRectangleRec(new Rectangle(x * _scale, y * _scale, w * _scale, h * _scale), ToRl(color));

    static RlColor ToRl(Rgba c) => new(c.R, c.G, c.B, c.A);
    /// <summary>
    /// Brings 0..255 channels to the shader's 0..1 range and drops alpha.
    /// </summary>
    static Vector3 ToVec3(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>
    /// Closing the window also ends the graphics context, so no drawing or upload may follow.
    /// </summary>
    public void Dispose()
    {
        Raylib.CloseWindow();
    }
}
