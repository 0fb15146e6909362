/*
 * Draws the 3D part of a frame through raylib and keeps GPU copies of the meshes and textures it
 * needs. RefreshLists fills the cached component lists, MainCamera chooses from them, and Draw3D
 * then sets the shared shader uniforms, culls each renderer and draws what remains, so the lists
 * must be current before the other two run. Uploads happen on demand, with the result stored in
 * the Gpu field of the mesh or texture and reused on later frames. Game space and raylib space
 * differ by the sign of X: camera, light, vertices and model matrices are all mirrored here, while
 * culling stays in game space.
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
/// <summary>The 3D scene: renderer lists, culling, mesh upload and the lit pass.</summary>
public sealed unsafe partial class RaylibDisplay
{
    void RefreshLists(Engine engine)
    {
        var a = engine.ActiveScene; var b = engine.PersistentScene;
        // The scene is compared as well as its version, since two scenes can have equal version
        // numbers.
        if (a == _seenScene && a.HierarchyVersion == _seenA && b.HierarchyVersion == _seenB) return;
        _seenScene = a; _seenA = a.HierarchyVersion; _seenB = b.HierarchyVersion;
        _renderers.Clear(); _cameras.Clear(); _textMeshes.Clear();
        CollectDrawn(a); CollectDrawn(b);
    }

    // One walk per scene for everything drawn: each walk allocates, and the hierarchy changes often in a race.
    void CollectDrawn(Scene scene)
    {
        foreach (var o in scene.AllObjects())
            foreach (var c in o.Components)
            {
                // Components that aren't live still enter the lists; MainCamera and Draw3D test
                // IsLive at each use.
                if (c.IsDestroyed) continue;
                if (c is MeshRenderer r) _renderers.Add(r);
                else if (c is Camera cam) _cameras.Add(cam);
                else if (c is TextMesh t) _textMeshes.Add(t);
            }
    }

    Camera? MainCamera()
    {
        Camera? best = null;
        // The comparison is strict, so on equal depth the camera collected first wins: depths 0,
        // 1, 1 give the second. The result is null when no camera is live.
        foreach (var c in _cameras)
            if (c.IsLive && (best == null || c.Depth > best.Depth)) best = c;
        return best;
    }

    static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);

    void Draw3D(Camera cam, SceneLook look)
    {
        var t = cam.Transform;
        var pos = t.Position;
        var camera = new Camera3D(M(pos), M(pos + t.Forward), M(t.Up), cam.FieldOfView, CameraProjection.Perspective);
        // BeginMode3D builds its projection from these planes, so they must be set before it.
        Rlgl.SetClipPlanes(cam.NearPlane, cam.FarPlane);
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
        float aspect = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
        // Takes the unmirrored position and rotation, because WorldBox below also works in game
        // space.
        var view = new Frustum(pos, t.Rotation, cam.FieldOfView, aspect, cam.NearPlane, cam.FarPlane);
        // Matches neither 0 nor 1, so the first mesh drawn sets the uniform whatever the last
        // frame left in it.
        float lastUnlit = -1;
        DrawCalls = 0;
        foreach (var r in _renderers)
        {
            if (!r.IsLive || r.Mesh == null || r.Mesh.Indices.Length == 0) continue;
            // Must come before the culling test, because Upload recalculates the bounds that the
            // test reads. A mesh outside the view is therefore uploaded too.
            var gpu = Upload(r.Mesh);
            var model = r.Transform.LocalToWorld;
            var (bc, be) = Frustum.WorldBox(r.Mesh.BoundsMin, r.Mesh.BoundsMax, model);
            if (!view.MayContain(bc, be)) continue;
            var mat = r.Material;
            float unlit = mat.Unlit ? 1 : 0;
            if (unlit != lastUnlit) { Raylib.SetShaderValue(_lit, _locUnlit, unlit, ShaderUniformDataType.Float); lastUnlit = unlit; }
            // One material is shared by all draws, so both colour and texture are overwritten each
            // time; otherwise an untextured mesh would show the previous one's texture.
            _material.Maps[0].Color = ToRl(mat.Color);
            _material.Maps[0].Texture = mat.Texture != null ? UploadTexture(mat.Texture) : _white;
            // The vertices are already mirrored, so the first Mirror undoes that, the model matrix
            // applies in game space, and the last mirrors the result. The transpose turns the
            // row-vector layout of System.Numerics into the column-vector one raylib expects.
            var m = Matrix4x4.Transpose(Mirror * model * Mirror);
            foreach (var part in gpu.Parts) Raylib.DrawMesh(part, _material, m);
            DrawCalls += gpu.Parts.Length;
        }
        DrawTextMeshes(view);
        Raylib.EndMode3D();
    }

    sealed class GpuMesh
    {
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        public int Version = -1;
    }

    GpuMesh Upload(Mesh mesh)
    {
        // Changed arrays reach the GPU only once Version changes as well.
        if (mesh.Gpu is GpuMesh g && g.Version == mesh.Version) return g;
        mesh.RecalculateBounds(); // culling needs them, whoever built the mesh
        if (mesh.Gpu is GpuMesh old) foreach (var p in old.Parts) { var pp = p; Raylib.UnloadMesh(pp); }
        g = new GpuMesh { Version = mesh.Version };
        var parts = new List<RlMesh>();
        // raylib indexes with 16 bits: split large meshes into chunks of whole triangles.
        int tri = 0, triCount = mesh.Indices.Length / 3;
        while (tri < triCount)
        {
            var remap = new Dictionary<int, int>();
            var idx = new List<ushort>();
            // The limit is tested before each triangle, which adds at most three vertices: a chunk
            // ends with 65002 at most, within the 65535 a ushort can hold. Source indices 70000,
            // 70001, 70002 opening a chunk become 0, 1, 2.
            while (tri < triCount && remap.Count < 65000)
            {
                for (int k = 0; k < 3; k++)
                {
                    int src = mesh.Indices[tri * 3 + k];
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

    static RlMesh MakePart(Mesh mesh, Dictionary<int, int> remap, List<ushort> idx)
    {
        int n = remap.Count;
        var rm = new RlMesh { VertexCount = n, TriangleCount = idx.Count / 3 };
        // Native memory because raylib keeps these pointers and frees them in UnloadMesh. It
        // starts uninitialised; remap's targets run from 0 to n - 1 without gaps, so the loop
        // below fills each slot.
        rm.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2 * sizeof(float)));
        rm.Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4));
        rm.Indices = (ushort*)NativeMemory.Alloc((nuint)(idx.Count * sizeof(ushort)));
        foreach (var (src, dst) in remap)
        {
            var p = mesh.Positions[src];
            var nn = mesh.Normals.Length > src ? mesh.Normals[src] : Vector3.UnitY;
            var uv = mesh.Uvs.Length > src ? mesh.Uvs[src] : Vector2.Zero;
            var c = mesh.Colors.Length > src ? mesh.Colors[src] : Rgba.White;
            rm.Vertices[dst * 3] = -p.X; rm.Vertices[dst * 3 + 1] = p.Y; rm.Vertices[dst * 3 + 2] = p.Z;
            rm.Normals[dst * 3] = -nn.X; rm.Normals[dst * 3 + 1] = nn.Y; rm.Normals[dst * 3 + 2] = nn.Z;
            rm.TexCoords[dst * 2] = uv.X; rm.TexCoords[dst * 2 + 1] = uv.Y;
            rm.Colors[dst * 4] = c.R; rm.Colors[dst * 4 + 1] = c.G; rm.Colors[dst * 4 + 2] = c.B; rm.Colors[dst * 4 + 3] = c.A;
        }
        // Mirroring flips the winding; swap two corners so front faces stay front faces.
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            rm.Indices[i] = idx[i]; rm.Indices[i + 1] = idx[i + 2]; rm.Indices[i + 2] = idx[i + 1];
        }
        // Passed by ref since raylib writes the buffer ids into the struct; copy it only
        // afterwards.
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    RlTexture UploadTexture(Texture tex)
    {
        if (tex.Gpu is RlTexture t) return t;
        // The pixels need pinning only until the load call has copied them. The image must not go
        // to UnloadImage, as its data is managed memory.
        fixed (Rgba* p = tex.Pixels)
        {
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        // Writes the level count into the struct, which SetTextureFilter reads to pick a filter
        // that uses mipmaps, so it has to run first.
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        tex.Gpu = t;
        return t;
    }
}
