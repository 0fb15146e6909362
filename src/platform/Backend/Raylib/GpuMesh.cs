using System.Runtime.InteropServices;
using PedalPeak.Platform.Rendering;
using RlMesh = Raylib_cs.Mesh;
using Mesh = PedalPeak.Platform.Rendering.Mesh;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>A mesh's copy on the GPU: raylib meshes of at most 65,000 vertices each, and the mesh version they show.</summary>
internal sealed unsafe class GpuMesh
{
    public RlMesh[] Parts = Array.Empty<RlMesh>();

    /// <summary>
    /// A part's index pointer once its indices are on the GPU: raylib draws indexed while the pointer is set and
    /// reads the GPU's copy, so the CPU copy goes after upload; cleared again before raylib frees the part.
    /// </summary>
    internal static readonly ushort* IndicesOnGpu = (ushort*)NativeMemory.Alloc(sizeof(ushort));
    public int Version = -1;
    bool _released;

    /// <summary>Frees the GPU buffers once, and clears the mesh's handle if it is still this one.</summary>
    public void Release(Mesh mesh)
    {
        if (_released) return;
        _released = true;
        for (int i = 0; i < Parts.Length; i++)
        {
            Parts[i].Indices = null;
            Raylib.UnloadMesh(Parts[i]);
        }
        if (mesh.Gpu == this) mesh.Gpu = null;
    }
}
