using PedalPeak.Platform.Rendering;
using RlMesh = Raylib_cs.Mesh;
using Mesh = PedalPeak.Platform.Rendering.Mesh;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>A mesh's copy on the GPU: raylib meshes of at most 65,000 vertices each, and the mesh version they show.</summary>
internal sealed class GpuMesh
{
    public RlMesh[] Parts = Array.Empty<RlMesh>();
    public int Version = -1;
    bool _released;

    /// <summary>Frees the GPU buffers once, and clears the mesh's handle if it is still this one.</summary>
    public void Release(Mesh mesh)
    {
        if (_released) return;
        _released = true;
        foreach (var p in Parts) Raylib.UnloadMesh(p);
        if (mesh.Gpu == this) mesh.Gpu = null;
    }
}
