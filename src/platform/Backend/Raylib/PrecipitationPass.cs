using System.Numerics;
using PedalPeak.Platform.Rendering;
using Raylib_cs;
using static PedalPeak.Platform.Backend.Raylib.GpuSpace;
using static PedalPeak.Platform.Backend.Raylib.RaylibColors;
using static PedalPeak.Platform.Backend.Raylib.Uniforms;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>Rain or snow: one mesh moved entirely on the GPU, wrapped round the box its object carries with the camera.</summary>
internal sealed unsafe class PrecipitationPass(ProgramCache programs)
{
    /// <summary>Draws one precipitation renderer after everything solid; returns the draw calls made.</summary>
    public int Draw(MeshRenderer r, GpuMesh gpu, float time, FrameLight light)
    {
        var p = programs.Pass<PrecipitationProgram>();
        var s = p.Shader;
        var mat = r.Material;
        var box = mat.GetVector("BoxSize");
        var fall = mat.GetVector("Fall");
        var drift = mat.GetVector("Drift");
        fall.W = time;
        Set(s, p.Origin, M(r.Transform.Position));
        Set(s, p.Box, new Vector3(box.X, box.Y, box.Z));
        Set(s, p.Fall, fall);
        Set(s, p.Drift, new Vector4(-drift.X, drift.Y, drift.Z, drift.W));
        Set(s, p.ViewPos, light.ViewPos);
        Set(s, p.FogColor, light.FogColor);
        Set(s, p.FogDensity, light.FogDensity);
        p.Material.Maps[0].Color = ToRl(mat.Color);
        Rlgl.DisableBackfaceCulling();
        foreach (var part in gpu.Parts) Raylib.DrawMesh(part, p.Material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        return gpu.Parts.Length;
    }
}
