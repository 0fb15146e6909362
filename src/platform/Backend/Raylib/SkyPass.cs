using System.Numerics;
using PedalPeak.Platform.Rendering;
using Raylib_cs;
using Mesh = PedalPeak.Platform.Rendering.Mesh;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The sky: a dome of vertex colours round the camera (gradient, and stars and a moon at night, a sun disc by
/// day), drawn after the solid scene at the far plane, so only the pixels nothing else covered pay for it.
/// </summary>
internal sealed class SkyPass(ProgramCache programs)
{
    SceneLook? _look;
    Mesh? _dome;

    /// <summary>The dome for this look, built again only when the look changes.</summary>
    public Mesh Dome(SceneLook look)
    {
        if (_look != look || _dome == null)
        {
            _dome = SkyDome.Build(look);
            _look = look;
        }
        return _dome;
    }

    public void Draw(GpuMesh dome, Vector3 camPos)
    {
        var sky = programs.Pass<SkyProgram>();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var m = GpuSpace.Gpu(Matrix4x4.CreateScale(10) * Matrix4x4.CreateTranslation(camPos));
        foreach (var part in dome.Parts) Raylib.DrawMesh(part, sky.Material, m);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
