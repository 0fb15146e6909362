using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using Raylib_cs;
using static PedalPeak.Platform.Backend.Raylib.GpuSpace;
using RlTexture = Raylib_cs.Texture2D;
using Mesh = PedalPeak.Platform.Rendering.Mesh;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Sun shadows of the still scenery (trees, props) in one map round the rider, drawn again only when the rider has
/// moved on or the light changed; ground and road read it. Moving things cast onto their <see cref="ShadowPlane"/>
/// instead (<see cref="PlanarShadowPass"/>): a map of them would be a second pass and a second texture read on
/// every ground pixel of every frame, the dearest things a software renderer does.
/// </summary>
internal sealed unsafe class ShadowMapPass(ProgramCache programs, GpuUploads gpu)
{
    /// <summary>Metres covered by the scenery map (centred ahead of the rider), and how far the rider may move before it is redrawn.</summary>
    const float SceneryBox = 96f, SceneryRedrawAfter = 14f, SceneryAhead = 22f, ShadowDepthRange = 240f;

    // The map is drawn into one texture and read from a copy: a software rasteriser may go on treating a texture
    // it has drawn into as a render target, and then finishes all queued drawing whenever a frame first reads it.
    uint _fbo, _drawn;
    RlTexture _map;
    int _size;
    Vector3 _centre;
    bool _valid;
    Vector3 _sun;
    Scene? _scene;
    readonly Mesh _touch = new() { Positions = new Vector3[3], Indices = new[] { 0, 1, 2 }, Name = "shadowTouch" };

    /// <summary>The map surfaces sample.</summary>
    public RlTexture Map => _map;

    /// <summary>World (GPU space) to the map's clip space.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>The surface programs' shadow uniform: texel offsets, what is left in shadow, and the depth bias.</summary>
    public Vector4 Params(SceneLook look) => new(0.75f / _size, Shade(look), 0.0006f, 0.75f / _size);

    void Ensure(int size)
    {
        if (_size == size) return;
        if (_fbo != 0)
        {
            // Unloading the framebuffer deletes the texture drawn into as well.
            Rlgl.UnloadFramebuffer(_fbo);
            if (_map.Id != _drawn) Rlgl.UnloadTexture(_map.Id);
        }
        _fbo = Rlgl.LoadFramebuffer();
        _drawn = GlCalls.LoadDepth16(size);
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.FramebufferAttach(_fbo, _drawn, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_fbo)) Log.Warn("shadow map framebuffer is incomplete; shadows will look wrong");
        Rlgl.DisableFramebuffer();
        uint read = GlCalls.CanCopyImages ? GlCalls.LoadDepth16(size) : _drawn;
        _map = new RlTexture { Id = read, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        _size = size;
        _valid = false;
    }

    /// <summary>Redraws the map when it no longer covers the view ahead; called before the window is cleared.</summary>
    public void Update(QualitySettings q, SceneLook look, Camera cam, Scene? scene, List<MeshRenderer> renderers)
    {
        var sun = Vector3.Normalize(look.SunDirection);
        var ct = cam.Transform;
        var focus = cam.Focus ?? ct.Position;
        var flatFwd = new Vector3(ct.Forward.X, 0, ct.Forward.Z);
        if (flatFwd.LengthSquared() > 1e-6f) flatFwd = Vector3.Normalize(flatFwd);

        Ensure(q.ShadowMapSize);
        var centre = focus + flatFwd * SceneryAhead;
        if (!_valid || sun != _sun || _scene != scene
            || Vector3.DistanceSquared(centre, _centre) > SceneryRedrawAfter * SceneryRedrawAfter)
        {
            DrawDepth(centre, sun, q, renderers);
            _sun = sun; _scene = scene;
            if (_map.Id != _drawn) GlCalls.CopyImage(_drawn, _map.Id, _size);
            else Touch(q);
        }
    }

    /// <summary>
    /// Where the map cannot be copied: a software renderer finishes a texture's pending drawing the first time a
    /// draw reads it, and with it everything queued before that draw. Read a fresh map now with an empty triangle,
    /// while only it is queued, rather than at the first shadowed surface halfway through the scene.
    /// </summary>
    void Touch(QualitySettings q)
    {
        var p = programs.Surface(SurfaceKind.Ground, true, q.ShadowSoft, false, q.GroundDetail, false, false, false);
        p.Material.Maps[1].Texture = _map;
        Raylib.DrawMesh(gpu.Upload(_touch).Parts[0], p.Material, Matrix4x4.Identity);
    }

    /// <summary>Depth seen from the sun over a square box round <paramref name="centre"/>, of the still shadow casters.</summary>
    void DrawDepth(Vector3 centre, Vector3 sun, QualitySettings q, List<MeshRenderer> renderers)
    {
        // Keep the centre on the map's texel grid, so shadow edges don't crawl as the rider moves.
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, sun));
        var up2 = Vector3.Cross(sun, right);
        float texel = SceneryBox / _size;
        float a = MathF.Round(Vector3.Dot(centre, right) / texel) * texel, b = MathF.Round(Vector3.Dot(centre, up2) / texel) * texel;
        var snapped = right * a + up2 * b + sun * Vector3.Dot(centre, sun);
        var eye = snapped - sun * (ShadowDepthRange / 2);

        var depth = programs.Pass<DepthProgram>();
        var target = new RenderTexture2D { Id = _fbo, Texture = _map, Depth = _map };
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(0.5f, ShadowDepthRange);
        var lightCam = new Camera3D(M(eye), M(snapped), M(up2), SceneryBox, CameraProjection.Orthographic);
        Raylib.BeginMode3D(lightCam);
        var lightView = Rlgl.GetMatrixModelview();
        var lightProj = Rlgl.GetMatrixProjection();
        float reach = SceneryBox * 0.75f;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Static || !r.IsLive || !r.CastShadow || r.Mesh == null || r.Mesh.Indices.Length == 0 || r.MinQuality > q.PropLevel) continue;
            var kind = r.Material.Shader.Kind;
            if (kind != SurfaceKind.Plain || r.Material.Transparent) continue;
            var held = gpu.Upload(r.Mesh);
            var model = r.Transform.LocalToWorld;
            var (bc, be) = Frustum.WorldBox(r.Mesh.BoundsMin, r.Mesh.BoundsMax, model);
            var off = Vector3.Abs(bc - centre) - be;
            if (off.X > reach || off.Z > reach) continue;
            var m = Gpu(model);
            foreach (var part in held.Parts) Raylib.DrawMesh(part, depth.Material, m);
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        ViewProjection = Raymath.MatrixMultiply(lightView, lightProj);
        _centre = centre;
        _valid = true;
    }

    /// <summary>
    /// Whether any of a box (centre, half extents, world space) lies inside the map's view. Ground and road
    /// outside it are drawn by programs without the shadow lookup: most of the ground seen ahead is beyond the map.
    /// </summary>
    public bool Covers(Vector3 centre, Vector3 extents)
    {
        var vp = ViewProjection;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = centre + new Vector3((k & 1) == 0 ? -extents.X : extents.X, (k & 2) == 0 ? -extents.Y : extents.Y, (k & 4) == 0 ? -extents.Z : extents.Z);
            var at = Raymath.Vector3Transform(M(corner), vp);
            min = Vector2.Min(min, new Vector2(at.X, at.Y)); max = Vector2.Max(max, new Vector2(at.X, at.Y));
        }
        return max.X > -1 && min.X < 1 && max.Y > -1 && min.Y < 1;
    }

    /// <summary>What is left in shadow: the sky light, a little more under a hazy sky.</summary>
    public static float Shade(SceneLook look) => look.Sky == SkyKind.Overcast ? 0.6f : 0.25f;
}
