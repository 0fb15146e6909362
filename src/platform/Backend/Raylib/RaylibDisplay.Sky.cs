using System.Numerics;
using PedalPeak.Platform.Core;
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
public sealed unsafe partial class RaylibDisplay
{
    SceneLook? _skyLook;
    Mesh? _skyMesh;

    void DrawSky(SceneLook look, Vector3 camPos, float far)
    {
        var sky = _programs.Pass<SkyProgram>();
        if (_skyLook != look || _skyMesh == null)
        {
            _skyMesh = SkyDome.Build(look);
            _skyLook = look;
        }
        var gpu = Upload(_skyMesh);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var m = Gpu(Matrix4x4.CreateScale(10) * Matrix4x4.CreateTranslation(camPos));
        foreach (var part in gpu.Parts) Raylib.DrawMesh(part, sky.Material, m);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
