using System.Numerics;
using PedalPeak.Platform.Core;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace PedalPeak.Platform.Rendering;

/// <summary>One sun shadow map around the rider: bike, rider, trees and props cast into it; ground and road receive.</summary>
public sealed unsafe partial class RaylibDisplay
{
    /// <summary>Metres covered by the shadow map, centred a little ahead of the camera: small, so texels stay fine.</summary>
    const float ShadowBox = 50f, ShadowDepthRange = 240f, ShadowAhead = 18f;

    uint _shadowFbo;
    int _shadowSize;
    RlTexture _shadowDepth;
    Shader _depth;
    int _depthWind = -1;
    bool _depthReady;
    Raylib_cs.Material _depthMaterial;

    void EnsureShadowTarget(int size)
    {
        if (!_depthReady)
        {
            _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
            _depthWind = Raylib.GetShaderLocation(_depth, "wind");
            _depthMaterial = Raylib.LoadMaterialDefault();
            _depthMaterial.Shader = _depth;
            _depthReady = true;
        }
        if (_shadowSize == size) return;
        if (_shadowFbo != 0) { Rlgl.UnloadFramebuffer(_shadowFbo); Rlgl.UnloadTexture(_shadowDepth.Id); }
        _shadowFbo = Rlgl.LoadFramebuffer();
        uint tex = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.FramebufferAttach(_shadowFbo, tex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_shadowFbo)) Log.Warn("shadow map framebuffer is incomplete; shadows will look wrong");
        Rlgl.DisableFramebuffer();
        _shadowDepth = new RlTexture { Id = tex, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        _shadowSize = size;
    }

    void DrawShadowMap(QualitySettings q, SceneLook look, Camera cam)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        EnsureShadowTarget(q.ShadowMapSize);
        var ct = cam.Transform;
        var flatFwd = new Vector3(ct.Forward.X, 0, ct.Forward.Z);
        if (flatFwd.LengthSquared() > 1e-6f) flatFwd = Vector3.Normalize(flatFwd);
        var centre = (cam.Focus ?? ct.Position) + flatFwd * ShadowAhead;
        var sun = Vector3.Normalize(look.SunDirection);
        // Keep the centre on the texel grid of the sun's view, so shadow edges don't crawl as the rider moves.
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, sun));
        var up2 = Vector3.Cross(sun, right);
        float texel = ShadowBox / q.ShadowMapSize;
        float a = MathF.Round(Vector3.Dot(centre, right) / texel) * texel, b = MathF.Round(Vector3.Dot(centre, up2) / texel) * texel;
        centre = right * a + up2 * b + sun * Vector3.Dot(centre, sun);
        var eye = centre - sun * (ShadowDepthRange / 2);

        var target = new RenderTexture2D { Id = _shadowFbo, Texture = _shadowDepth, Depth = _shadowDepth };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(0.5f, ShadowDepthRange);
        var lightCam = new Camera3D(M(eye), M(centre), M(up2), ShadowBox, CameraProjection.Orthographic);
        Raylib.BeginMode3D(lightCam);
        var lightView = Rlgl.GetMatrixModelview();
        var lightProj = Rlgl.GetMatrixProjection();
        if (_depthWind >= 0) Raylib.SetShaderValue(_depth, _depthWind, _light.Wind, ShaderUniformDataType.Vec4);
        float reach = ShadowBox * 0.75f;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsLive || !r.CastShadow || r.Mesh == null || r.Mesh.Indices.Length == 0 || r.MinQuality > q.PropLevel) continue;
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
        _light.LightVP = Raymath.MatrixMultiply(lightView, lightProj);
        _light.ShadowParams = new Vector4(0.75f / q.ShadowMapSize, ShadowShade(look), 0.0006f, 0);
        Split.ShadowTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    /// <summary>What is left in shadow: the sky light, a little more under a hazy sky.</summary>
    static float ShadowShade(SceneLook look) => look.Sky == SkyKind.Overcast ? 0.6f : 0.25f;
}
