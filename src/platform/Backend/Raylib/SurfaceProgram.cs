using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>A surface program (plain, ground, road, water, glow) for one set of features, with its uniform locations.</summary>
internal sealed class SurfaceProgram
{
    public Shader Shader;
    public RlMaterial Material;
    public long Frame = -1;
    public int SunDir, SunColor, Ambient, FogColor, FogDensity, ViewPos, Unlit, Wind, LightVP, ShadowParams;
    public int LampPos, LampDir, LampParams, LampColor, FadeA, FadeB, Wet;
    public int WaveMatrix, WaveMatrix2, WaterDeep, SkyColor, SunDirFs;
    public float LastUnlit = -1;
}
