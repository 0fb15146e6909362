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

    /// <summary>Most vertices in one raylib mesh: it indexes with 16 bits.</summary>
    const int PartVertices = 65000;

    // Made without managed scratch: a race's first frame uploads every mesh at once, and what it leaves for the
    // collector counts at the race's memory peak.
    GpuMesh UploadNew(Mesh mesh)
    {
        mesh.RecalculateBounds(); // culling needs them, whoever built the mesh
        if (mesh.Gpu is GpuMesh old) old.Release(mesh);
        var g = new GpuMesh { Version = mesh.Version };
        int triCount = mesh.Indices.Length / 3;
        if (triCount == 0) g.Parts = [];
        else if (mesh.Positions.Length <= PartVertices) g.Parts = [MakePart(mesh, null, mesh.Positions.Length, null, 0, triCount)];
        else g.Parts = Split(mesh, triCount);
        mesh.Gpu = g;
        _resources.Hold(() => g.Release(mesh));
        return g;
    }

    /// <summary>A mesh too large for one part: chunks of whole triangles, each with the vertices it uses.</summary>
    static RlMesh[] Split(Mesh mesh, int triCount)
    {
        int n = mesh.Positions.Length;
        int* remap = (int*)NativeMemory.Alloc((nuint)n * sizeof(int));
        int* order = (int*)NativeMemory.Alloc((nuint)(PartVertices + 3) * sizeof(int));
        try
        {
            new Span<int>(remap, n).Fill(-1);
            var parts = new List<RlMesh>();
            int tri = 0;
            while (tri < triCount)
            {
                int first = tri, used = 0;
                while (tri < triCount && used < PartVertices)
                {
                    for (int k = 0; k < 3; k++)
                    {
                        int src = mesh.Indices[tri * 3 + k];
                        if (remap[src] < 0) { remap[src] = used; order[used++] = src; }
                    }
                    tri++;
                }
                parts.Add(MakePart(mesh, order, used, remap, first, tri - first));
                for (int i = 0; i < used; i++) remap[order[i]] = -1;
            }
            return parts.ToArray();
        }
        finally
        {
            NativeMemory.Free(remap);
            NativeMemory.Free(order);
        }
    }

    /// <summary>
    /// One raylib mesh of <paramref name="count"/> vertices (the part's vertex i is the mesh's order[i], or i
    /// without an order) and the triangles from <paramref name="firstTri"/>, indices mapped through remap.
    /// </summary>
    static RlMesh MakePart(Mesh mesh, int* order, int count, int* remap, int firstTri, int tris)
    {
        int n = count;
        bool extras = mesh.Extras.Length == mesh.Positions.Length;
        var rm = new RlMesh { VertexCount = n, TriangleCount = tris };
        rm.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2 * sizeof(float)));
        rm.Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4));
        // Every surface program reads the extras (sway weight, ground weights): absent ones are zero.
        rm.Tangents = (float*)NativeMemory.AllocZeroed((nuint)(n * 4 * sizeof(float)));
        rm.Indices = (ushort*)NativeMemory.Alloc((nuint)(tris * 3 * sizeof(ushort)));
        for (int dst = 0; dst < n; dst++)
        {
            int src = order != null ? order[dst] : dst;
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
        for (int t = 0; t < tris; t++)
        {
            int s = (firstTri + t) * 3;
            int a = mesh.Indices[s], b = mesh.Indices[s + 1], c = mesh.Indices[s + 2];
            if (remap != null) { a = remap[a]; b = remap[b]; c = remap[c]; }
            // Mirroring flips the winding; swap two corners so front faces stay front faces.
            rm.Indices[t * 3] = (ushort)a; rm.Indices[t * 3 + 1] = (ushort)c; rm.Indices[t * 3 + 2] = (ushort)b;
        }
        Raylib.UploadMesh(ref rm, false);
        // The GPU has its copy: nothing reads these again (the mesh keeps its own), so they go now.
        NativeMemory.Free(rm.Vertices); NativeMemory.Free(rm.Normals); NativeMemory.Free(rm.TexCoords);
        NativeMemory.Free(rm.Colors); NativeMemory.Free(rm.Tangents); NativeMemory.Free(rm.Indices);
        rm.Vertices = null; rm.Normals = null; rm.TexCoords = null; rm.Colors = null; rm.Tangents = null;
        rm.Indices = GpuMesh.IndicesOnGpu;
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
