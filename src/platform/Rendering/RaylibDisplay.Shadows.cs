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

    sealed class ShadowMap
    {
        public uint Fbo;
        public int Size;
        public RlTexture Depth;
        public Matrix4x4 ViewProjection;
        public Vector3 Centre;
        public bool Valid;
    }

    readonly ShadowMap _scenery = new(), _rider = new();
    Shader _depth;
    int _depthWind = -1;
    bool _depthReady;
    Raylib_cs.Material _depthMaterial;
    Vector3 _shadowSun;
    int _shadowPreset = -1;
    Scene? _shadowScene;

    void EnsureTarget(ShadowMap map, int size)
    {
        if (!_depthReady)
        {
            _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
            _depthWind = Raylib.GetShaderLocation(_depth, "wind");
            _depthMaterial = Raylib.LoadMaterialDefault();
            _depthMaterial.Shader = _depth;
            _depthReady = true;
        }
        if (map.Size == size) return;
        if (map.Fbo != 0) { Rlgl.UnloadFramebuffer(map.Fbo); Rlgl.UnloadTexture(map.Depth.Id); }
        map.Fbo = Rlgl.LoadFramebuffer();
        uint tex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(map.Fbo);
        Rlgl.FramebufferAttach(map.Fbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(map.Fbo)) Log.Warn("shadow map framebuffer is incomplete; shadows will look wrong");
        Rlgl.DisableFramebuffer();
        map.Depth = new RlTexture { Id = tex, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        map.Size = size;
        map.Valid = false;
    }

    void DrawShadowMap(QualitySettings q, SceneLook look, Camera cam)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var sun = Vector3.Normalize(look.SunDirection);
        var ct = cam.Transform;
        var focus = cam.Focus ?? ct.Position;
        var flatFwd = new Vector3(ct.Forward.X, 0, ct.Forward.Z);
        if (flatFwd.LengthSquared() > 1e-6f) flatFwd = Vector3.Normalize(flatFwd);

        EnsureTarget(_scenery, q.ShadowMapSize);
        EnsureTarget(_rider, Math.Max(256, q.ShadowMapSize / 2));
        var sceneryCentre = focus + flatFwd * SceneryAhead;
        if (!_scenery.Valid || sun != _shadowSun || _shadowPreset != q.ShadowMapSize || _shadowScene != _seenScene
            || Vector3.DistanceSquared(sceneryCentre, _scenery.Centre) > SceneryRedrawAfter * SceneryRedrawAfter)
        {
            DrawDepth(_scenery, sceneryCentre, SceneryBox, sun, q, statics: true);
            _shadowSun = sun; _shadowPreset = q.ShadowMapSize; _shadowScene = _seenScene;
        }
        DrawDepth(_rider, focus, RiderBox, sun, q, statics: false);

        _light.LightVP = _scenery.ViewProjection;
        _light.LightVP2 = _rider.ViewProjection;
        _light.ShadowParams = new Vector4(0.75f / _scenery.Size, ShadowShade(look), 0.0006f, 0.75f / _rider.Size);
        Split.ShadowTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Depth of the still (or the moving) shadow casters seen from the sun, over a square box round <paramref name="centre"/>.</summary>
    void DrawDepth(ShadowMap map, Vector3 centre, float box, Vector3 sun, QualitySettings q, bool statics)
    {
        // Keep the centre on the map's texel grid, so shadow edges don't crawl as the rider moves.
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, sun));
        var up2 = Vector3.Cross(sun, right);
        float texel = box / map.Size;
        float a = MathF.Round(Vector3.Dot(centre, right) / texel) * texel, b = MathF.Round(Vector3.Dot(centre, up2) / texel) * texel;
        var snapped = right * a + up2 * b + sun * Vector3.Dot(centre, sun);
        var eye = snapped - sun * (ShadowDepthRange / 2);

        var target = new RenderTexture2D { Id = map.Fbo, Texture = map.Depth, Depth = map.Depth };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(0.5f, ShadowDepthRange);
        var lightCam = new Camera3D(M(eye), M(snapped), M(up2), box, CameraProjection.Orthographic);
        Raylib.BeginMode3D(lightCam);
        var lightView = Rlgl.GetMatrixModelview();
        var lightProj = Rlgl.GetMatrixProjection();
        if (_depthWind >= 0) Raylib.SetShaderValue(_depth, _depthWind, statics ? Vector4.Zero : _light.Wind, ShaderUniformDataType.Vec4);
        float reach = box * 0.75f;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.Static != statics || !r.IsLive || !r.CastShadow || r.Mesh == null || r.Mesh.Indices.Length == 0 || r.MinQuality > q.PropLevel) continue;
            var kind = r.Material.Shader.Kind;
            if (kind != SurfaceKind.Plain || r.Material.Transparent) continue;
            var gpu = Upload(r.Mesh);
            var model = r.Transform.LocalToWorld;
            var (bc, be) = Frustum.WorldBox(r.Mesh.BoundsMin, r.Mesh.BoundsMax, model);
            var off = Vector3.Abs(bc - centre) - be;
            if (off.X > reach || off.Z > reach) continue;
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
