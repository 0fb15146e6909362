using System.Numerics;
using System.Runtime.InteropServices;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;
using Mesh = PedalPeak.Platform.Rendering.Mesh;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The scene's meshes and textures copied to the GPU on first use and held through <see cref="GpuResources"/>,
/// so a scene switch lets all of them go; every pass draws through these copies.
/// </summary>
internal sealed unsafe class GpuUploads
{
    readonly GpuResources _resources;
    readonly List<RlTexture> _tiledTextures = new();
    bool _trilinear;

    public GpuUploads(GpuResources resources)
    {
        _resources = resources;
        var img = Raylib.GenImageColor(2, 2, RlColor.White);
        White = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>What untextured surfaces sample.</summary>
    public RlTexture White { get; }

    /// <summary>Whether tiled surfaces blend mip levels; changing it refilters every tiled texture held.</summary>
    public void FollowTrilinear(bool on)
    {
        if (on == _trilinear) return;
        _trilinear = on;
        foreach (var tex in _tiledTextures) SetSurfaceFilter(tex);
    }

    // The fast paths stay apart from the uploads: a lambda that captures a parameter makes its closure on entry
    // to the method, an allocation per drawn mesh per frame (6.8 KB a frame in a race).
    public GpuMesh Upload(Mesh mesh) => mesh.Gpu is GpuMesh g && g.Version == mesh.Version ? g : UploadNew(mesh);

    GpuMesh UploadNew(Mesh mesh)
    {
        mesh.RecalculateBounds(); // culling needs them, whoever built the mesh
        if (mesh.Gpu is GpuMesh old) old.Release(mesh);
        var g = new GpuMesh { Version = mesh.Version };
        var parts = new List<RlMesh>();
        // raylib indexes with 16 bits: split large meshes into chunks of whole triangles.
        int tri = 0, triCount = mesh.Indices.Length / 3;
        while (tri < triCount)
        {
            var remap = new Dictionary<int, int>();
            var idx = new List<ushort>();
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
        _resources.Hold(() => g.Release(mesh));
        return g;
    }

    static RlMesh MakePart(Mesh mesh, Dictionary<int, int> remap, List<ushort> idx)
    {
        int n = remap.Count;
        bool extras = mesh.Extras.Length == mesh.Positions.Length;
        var rm = new RlMesh { VertexCount = n, TriangleCount = idx.Count / 3 };
        rm.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2 * sizeof(float)));
        rm.Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4));
        // Every surface program reads the extras (sway weight, ground weights): absent ones are zero.
        rm.Tangents = (float*)NativeMemory.AllocZeroed((nuint)(n * 4 * sizeof(float)));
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
            if (extras)
            {
                var e = mesh.Extras[src];
                rm.Tangents[dst * 4] = e.X; rm.Tangents[dst * 4 + 1] = e.Y; rm.Tangents[dst * 4 + 2] = e.Z; rm.Tangents[dst * 4 + 3] = e.W;
            }
        }
        // Mirroring flips the winding; swap two corners so front faces stay front faces.
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            rm.Indices[i] = idx[i]; rm.Indices[i + 1] = idx[i + 2]; rm.Indices[i + 2] = idx[i + 1];
        }
        Raylib.UploadMesh(ref rm, false);
        // The GPU has its copy: nothing reads the vertex arrays again (the mesh keeps its own), so they go now.
        // The indices stay: raylib draws indexed only while the mesh still points at them.
        NativeMemory.Free(rm.Vertices); NativeMemory.Free(rm.Normals); NativeMemory.Free(rm.TexCoords);
        NativeMemory.Free(rm.Colors); NativeMemory.Free(rm.Tangents);
        rm.Vertices = null; rm.Normals = null; rm.TexCoords = null; rm.Colors = null; rm.Tangents = null;
        return rm;
    }

    /// <summary>
    /// Ground and road textures: smooth up close either way; further off, high blends two mip levels (eight texel
    /// reads) while normal reads one texel of the right level, a quarter of the cost for most of the screen.
    /// </summary>
    void SetSurfaceFilter(RlTexture t)
    {
        const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601, NearestMipNearest = 0x2700, LinearMipLinear = 0x2703;
        Rlgl.TextureParameters(t.Id, MagFilter, Linear);
        Rlgl.TextureParameters(t.Id, MinFilter, _trilinear ? LinearMipLinear : NearestMipNearest);
    }

    public RlTexture UploadTexture(Texture tex) => tex.Gpu is RlTexture t ? t : UploadNewTexture(tex);

    RlTexture UploadNewTexture(Texture tex)
    {
        var chain = MipChain.Build(MemoryMarshal.AsBytes(tex.Pixels.AsSpan()), tex.Width, tex.Height, 4);
        var t = MipChain.Upload(chain, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8);
        // Never anisotropic: the software renderer stalls on it. Tiled surfaces blend mip levels only on high.
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        if (tex.Tiled) { _tiledTextures.Add(t); SetSurfaceFilter(t); }
        Raylib.SetTextureWrap(t, tex.Tiled ? TextureWrap.Repeat : TextureWrap.Clamp);
        tex.Gpu = t;
        _resources.Hold(() =>
        {
            Raylib.UnloadTexture(t);
            _tiledTextures.Remove(t);
            if (tex.Gpu is RlTexture held && held.Id == t.Id) tex.Gpu = null;
        });
        return t;
    }
}
