using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using Mesh = PedalPeak.Platform.Rendering.Mesh;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Sun shadows of the still scenery (trees, props) in one map round the rider, drawn again only when the rider has
/// moved on or the light changed; ground and road read it. Moving things cast onto their <see cref="ShadowPlane"/>
/// instead (see the planar shadows): a map of them would be a second pass and a second texture read on every
/// ground pixel of every frame, the dearest things a software renderer does.
/// </summary>
public sealed unsafe partial class RaylibDisplay
{
    /// <summary>Metres covered by the scenery map (centred ahead of the rider), and how far the rider may move before it is redrawn.</summary>
    const float SceneryBox = 96f, SceneryRedrawAfter = 14f, SceneryAhead = 22f, ShadowDepthRange = 240f;

    // The map is drawn into one texture and read from a copy: a software rasteriser may go on treating a texture
    // it has drawn into as a render target, and then finishes all queued drawing whenever a frame first reads it.
    uint _shadowFbo, _shadowDrawn;
    RlTexture _shadowMap;
    int _shadowSize;
    Matrix4x4 _shadowViewProjection;
    Vector3 _shadowCentre;
    bool _shadowValid;
    Vector3 _shadowSun;
    Scene? _shadowScene;

    void EnsureShadowMap(int size)
    {
        if (_shadowSize == size) return;
        if (_shadowFbo != 0)
        {
            // Unloading the framebuffer deletes the texture drawn into as well.
            Rlgl.UnloadFramebuffer(_shadowFbo);
            if (_shadowMap.Id != _shadowDrawn) Rlgl.UnloadTexture(_shadowMap.Id);
        }
        _shadowFbo = Rlgl.LoadFramebuffer();
        _shadowDrawn = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(_shadowFbo);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowDrawn, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_shadowFbo)) Log.Warn("shadow map framebuffer is incomplete; shadows will look wrong");
        Rlgl.DisableFramebuffer();
        uint read = CanCopyImages() ? Rlgl.LoadTextureDepth(size, size, false) : _shadowDrawn;
        _shadowMap = new RlTexture { Id = read, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        _shadowSize = size;
        _shadowValid = false;
    }

    /// <summary>Redraws the scenery map when it no longer covers the view ahead; called before the window is cleared.</summary>
    void DrawShadowMap(QualitySettings q, SceneLook look, Camera cam)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var sun = Vector3.Normalize(look.SunDirection);
        var ct = cam.Transform;
        var focus = cam.Focus ?? ct.Position;
        var flatFwd = new Vector3(ct.Forward.X, 0, ct.Forward.Z);
        if (flatFwd.LengthSquared() > 1e-6f) flatFwd = Vector3.Normalize(flatFwd);

        EnsureShadowMap(q.ShadowMapSize);
        var centre = focus + flatFwd * SceneryAhead;
        if (!_shadowValid || sun != _shadowSun || _shadowScene != _seenScene
            || Vector3.DistanceSquared(centre, _shadowCentre) > SceneryRedrawAfter * SceneryRedrawAfter)
        {
            DrawDepth(centre, sun, q);
            _shadowSun = sun; _shadowScene = _seenScene;
            if (_shadowMap.Id != _shadowDrawn) CopyImage(_shadowDrawn, _shadowMap.Id, _shadowSize);
            else TouchShadowMap(q);
        }
        _light.LightVP = _shadowViewProjection;
        _light.ShadowParams = new Vector4(0.75f / _shadowSize, ShadowShade(look), 0.0006f, 0.75f / _shadowSize);
        Split.ShadowTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    readonly Mesh _touch = new() { Positions = new Vector3[3], Indices = new[] { 0, 1, 2 }, Name = "shadowTouch" };

    /// <summary>
    /// Where the map cannot be copied: a software renderer finishes a texture's pending drawing the first time a
    /// draw reads it, and with it everything queued before that draw. Read a fresh map now with an empty triangle,
    /// while only it is queued, rather than at the first shadowed surface halfway through the scene.
    /// </summary>
    void TouchShadowMap(QualitySettings q)
    {
        var p = ProgramFor(SurfaceKind.Ground, true, q.ShadowSoft, false, q.GroundDetail);
        p.Material.Maps[1].Texture = _shadowMap;
        Raylib.DrawMesh(Upload(_touch).Parts[0], p.Material, Matrix4x4.Identity);
    }

    /// <summary>Depth seen from the sun over a square box round <paramref name="centre"/>, of the still shadow casters.</summary>
    void DrawDepth(Vector3 centre, Vector3 sun, QualitySettings q)
    {
        // Keep the centre on the map's texel grid, so shadow edges don't crawl as the rider moves.
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, sun));
        var up2 = Vector3.Cross(sun, right);
        float texel = SceneryBox / _shadowSize;
        float a = MathF.Round(Vector3.Dot(centre, right) / texel) * texel, b = MathF.Round(Vector3.Dot(centre, up2) / texel) * texel;
        var snapped = right * a + up2 * b + sun * Vector3.Dot(centre, sun);
        var eye = snapped - sun * (ShadowDepthRange / 2);

        var depth = _programs.Pass<DepthProgram>();
        var target = new RenderTexture2D { Id = _shadowFbo, Texture = _shadowMap, Depth = _shadowMap };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(0.5f, ShadowDepthRange);
        var lightCam = new Camera3D(M(eye), M(snapped), M(up2), SceneryBox, CameraProjection.Orthographic);
        Raylib.BeginMode3D(lightCam);
        var lightView = Rlgl.GetMatrixModelview();
        var lightProj = Rlgl.GetMatrixProjection();
        float reach = SceneryBox * 0.75f;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.Static || !r.IsLive || !r.CastShadow || r.Mesh == null || r.Mesh.Indices.Length == 0 || r.MinQuality > q.PropLevel) continue;
            var kind = r.Material.Shader.Kind;
            if (kind != SurfaceKind.Plain || r.Material.Transparent) continue;
            var gpu = Upload(r.Mesh);
            var model = r.Transform.LocalToWorld;
            var (bc, be) = Frustum.WorldBox(r.Mesh.BoundsMin, r.Mesh.BoundsMax, model);
            var off = Vector3.Abs(bc - centre) - be;
            if (off.X > reach || off.Z > reach) continue;
            var m = Gpu(model);
            foreach (var part in gpu.Parts) Raylib.DrawMesh(part, depth.Material, m);
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        _shadowViewProjection = Raymath.MatrixMultiply(lightView, lightProj);
        _shadowCentre = centre;
        _shadowValid = true;
    }

    /// <summary>
    /// Whether any of a box (centre, half extents, world space) lies inside the shadow map's view. Ground and road
    /// outside it are drawn by programs without the shadow lookup: most of the ground seen ahead is beyond the map.
    /// </summary>
    bool InShadowMap(Vector3 centre, Vector3 extents)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = centre + new Vector3((k & 1) == 0 ? -extents.X : extents.X, (k & 2) == 0 ? -extents.Y : extents.Y, (k & 4) == 0 ? -extents.Z : extents.Z);
            var at = Raymath.Vector3Transform(M(corner), _shadowViewProjection);
            min = Vector2.Min(min, new Vector2(at.X, at.Y)); max = Vector2.Max(max, new Vector2(at.X, at.Y));
        }
        return max.X > -1 && min.X < 1 && max.Y > -1 && min.Y < 1;
    }

    /// <summary>What is left in shadow: the sky light, a little more under a hazy sky.</summary>
    static float ShadowShade(SceneLook look) => look.Sky == SkyKind.Overcast ? 0.6f : 0.25f;
}
