using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using Raylib_cs;
using static PedalPeak.Platform.Backend.Raylib.Uniforms;
using RlMaterial = Raylib_cs.Material;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>The surface programs' per-frame uniforms, set once a frame for each program in use.</summary>
public sealed unsafe partial class RaylibDisplay
{
    readonly ProgramCache _programs = new();
    readonly OffscreenPass _offscreen;
    readonly SkyPass _sky;
    readonly GpuUploads _gpu;
    readonly ShadowMapPass _shadowMap;
    readonly PlanarShadowPass _planar;
    readonly DetailPass _detail;
    readonly PrecipitationPass _precipitation;

    FrameLight _light;
    long _frame;

    SurfaceProgram ProgramFor(SurfaceKind kind, bool shadow, bool soft, bool lamp, bool detail, bool textured = false, bool fade = false, bool wet = false) =>
        _programs.Surface(kind, shadow, soft, lamp, detail, textured, fade, wet);

    /// <summary>Sets the frame's shared uniforms the first time a program is used in a frame.</summary>
    void Prepare(SurfaceProgram p)
    {
        if (p.Frame == _frame) return;
        p.Frame = _frame;
        var s = p.Shader;
        ref var l = ref _light;
        Set(s, p.SunDir, l.SunDir); Set(s, p.SunColor, l.SunColor); Set(s, p.Ambient, l.Ambient);
        Set(s, p.FogColor, l.FogColor); Set(s, p.ViewPos, l.ViewPos);
        Set(s, p.FogDensity, l.FogDensity);
        Set(s, p.Wind, l.Wind); Set(s, p.ShadowParams, l.ShadowParams);
        Set(s, p.LightVP, l.LightVP);
        Set(s, p.LampPos, l.LampPos); Set(s, p.LampDir, l.LampDir); Set(s, p.LampParams, l.LampParams); Set(s, p.LampColor, l.LampColor);
        Set(s, p.FadeA, l.FadeA); Set(s, p.FadeB, l.FadeB); Set(s, p.Wet, l.Wet);
        Set(s, p.SkyColor, l.SkyColor); Set(s, p.SunDirFs, l.SunDir);
    }

}
