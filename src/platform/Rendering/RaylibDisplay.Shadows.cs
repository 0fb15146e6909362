using System.Numerics;
using PedalPeak.Platform.Core;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace PedalPeak.Platform.Rendering;

/// <summary>
/// Sun shadows in two maps: the still scenery (trees, props) round the rider, drawn again only when the rider has
/// moved on or the light changed, and a small map of the bike and rider drawn every frame. Ground and road
/// receive both; on a software renderer re-drawing every tree each frame would cost more than the rest of the shadows.
/// </summary>
public sealed unsafe partial class RaylibDisplay
{
    /// <summary>Metres covered by the scenery map (centred ahead of the rider), and how far the rider may move before it is redrawn.</summary>
    const float SceneryBox = 96f, SceneryRedrawAfter = 14f, SceneryAhead = 22f;

    /// <summary>Metres covered by the bike-and-rider map, centred on them.</summary>
    const float RiderBox = 9f, ShadowDepthRange = 240f;

    /// <summary>One square region of the shadow atlas.</summary>
    sealed class ShadowMap
    {
        public int Size, Top;
        public Matrix4x4 ViewProjection;
        public Vector3 Centre;
        public bool Valid;
    }

    // Both maps share one depth texture, the scenery map below and the rider's above it, so a pixel makes a
    // single shadow lookup: on a software renderer a second texture read over the whole ground cost more than
    // drawing the near scenery into the rider's map every frame.
    readonly ShadowMap _scenery = new(), _rider = new();
    uint _shadowFbo;
    RlTexture _shadowAtlas;
    Shader _depth;
    int _depthWind = -1;
    bool _depthReady;
    Raylib_cs.Material _depthMaterial;
    Vector3 _shadowSun;
    int _shadowPreset = -1;
    Scene? _shadowScene;

    void EnsureAtlas(int size)
    {
        if (!_depthReady)
        {
            _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
            _depthWind = Raylib.GetShaderLocation(_depth, "wind");
            _depthMaterial = Raylib.LoadMaterialDefault();
            _depthMaterial.Shader = _depth;
            _depthReady = true;
        }
        if (_scenery.Size == size) return;
        int rider = Math.Max(256, size / 2);
        int width = Math.Max(size, rider), height = size + rider;
        if (_shadowFbo != 0) { Rlgl.UnloadFramebuffer(_shadowFbo); Rlgl.UnloadTexture(_shadowAtlas.Id); }
        _shadowFbo = Rlgl.LoadFramebuffer();
        uint tex = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.FramebufferAttach(_shadowFbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_shadowFbo)) Log.Warn("shadow map framebuffer is incomplete; shadows will look wrong");
        Rlgl.DisableFramebuffer();
        _shadowAtlas = new RlTexture { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        _scenery.Size = size; _scenery.Top = 0; _scenery.Valid = false;
        _rider.Size = rider; _rider.Top = size; _rider.Valid = false;
    }

    void DrawShadowMap(QualitySettings q, SceneLook look, Camera cam)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var sun = Vector3.Normalize(look.SunDirection);
        var ct = cam.Transform;
        var focus = cam.Focus ?? ct.Position;
        var flatFwd = new Vector3(ct.Forward.X, 0, ct.Forward.Z);
        if (flatFwd.LengthSquared() > 1e-6f) flatFwd = Vector3.Normalize(flatFwd);

        EnsureAtlas(q.ShadowMapSize);
        var sceneryCentre = focus + flatFwd * SceneryAhead;
        if (!_scenery.Valid || sun != _shadowSun || _shadowPreset != q.ShadowMapSize || _shadowScene != _seenScene
            || Vector3.DistanceSquared(sceneryCentre, _scenery.Centre) > SceneryRedrawAfter * SceneryRedrawAfter)
        {
            DrawDepth(_scenery, sceneryCentre, SceneryBox, sun, q, movers: false);
            _shadowSun = sun; _shadowPreset = q.ShadowMapSize; _shadowScene = _seenScene;
        }
        DrawDepth(_rider, focus, RiderBox, sun, q, movers: true);

        float w = _shadowAtlas.Width, h = _shadowAtlas.Height;
        _light.LightVP = _scenery.ViewProjection;
        _light.LightVP2 = _rider.ViewProjection;
        _light.ShadowParams = new Vector4(0.75f / w, ShadowShade(look), 0.0006f, 0.75f / h);
        _light.ShadowAtlas = new Vector4(_scenery.Size / h, _rider.Top / h, _rider.Size / w, _rider.Size / h);
        Split.ShadowTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    /// <summary>
    /// Depth seen from the sun over a square box round <paramref name="centre"/>: the still casters, and with
    /// <paramref name="movers"/> the moving ones too (the rider's map stands in for the scenery's where it reaches).
    /// </summary>
    void DrawDepth(ShadowMap map, Vector3 centre, float box, Vector3 sun, QualitySettings q, bool movers)
    {
        // Keep the centre on the map's texel grid, so shadow edges don't crawl as the rider moves.
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, sun));
        var up2 = Vector3.Cross(sun, right);
        float texel = box / map.Size;
        float a = MathF.Round(Vector3.Dot(centre, right) / texel) * texel, b = MathF.Round(Vector3.Dot(centre, up2) / texel) * texel;
        var snapped = right * a + up2 * b + sun * Vector3.Dot(centre, sun);
        var eye = snapped - sun * (ShadowDepthRange / 2);

        var target = new RenderTexture2D { Id = _shadowFbo, Texture = _shadowAtlas, Depth = _shadowAtlas };
        Raylib.BeginTextureMode(target);
        Rlgl.Viewport(0, map.Top, map.Size, map.Size);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, map.Top, map.Size, map.Size);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.DisableScissorTest();
        Rlgl.SetClipPlanes(0.5f, ShadowDepthRange);
        var lightCam = new Camera3D(M(eye), M(snapped), M(up2), box, CameraProjection.Orthographic);
        Raylib.BeginMode3D(lightCam);
        // The 3D mode fits the projection to the whole atlas; this region is square.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(-box / 2, box / 2, -box / 2, box / 2, 0.5, ShadowDepthRange);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        var lightView = Rlgl.GetMatrixModelview();
        var lightProj = Rlgl.GetMatrixProjection();
        int windFor = -1;
        float reach = box * 0.75f;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if ((!r.Static && !movers) || !r.IsLive || !r.CastShadow || r.Mesh == null || r.Mesh.Indices.Length == 0 || r.MinQuality > q.PropLevel) continue;
            var kind = r.Material.Shader.Kind;
            if (kind != SurfaceKind.Plain || r.Material.Transparent) continue;
            var gpu = Upload(r.Mesh);
            var model = r.Transform.LocalToWorld;
            var (bc, be) = Frustum.WorldBox(r.Mesh.BoundsMin, r.Mesh.BoundsMax, model);
            var off = Vector3.Abs(bc - centre) - be;
            if (off.X > reach || off.Z > reach) continue;
            // Still casters sway in neither map: the scenery map is not redrawn every frame.
            int wind = r.Static ? 0 : 1;
            if (wind != windFor && _depthWind >= 0)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.SetShaderValue(_depth, _depthWind, wind == 0 ? Vector4.Zero : _light.Wind, ShaderUniformDataType.Vec4);
                windFor = wind;
            }
            var m = Gpu(model);
            foreach (var part in gpu.Parts) Raylib.DrawMesh(part, _depthMaterial, m);
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        map.ViewProjection = Raymath.MatrixMultiply(lightView, lightProj);
        map.Centre = centre;
        map.Valid = true;
    }

    /// <summary>What is left in shadow: the sky light, a little more under a hazy sky.</summary>
    static float ShadowShade(SceneLook look) => look.Sky == SkyKind.Overcast ? 0.6f : 0.25f;
}
