using System.Numerics;

namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>The values every lit program reads, gathered once a frame in GPU (mirrored) space.</summary>
internal struct FrameLight
{
    public Vector3 SunDir, SunColor, Ambient, FogColor, ViewPos, SkyColor;
    public float FogDensity;
    public Vector4 Wind, ShadowParams, LampParams, FadeA, FadeB, Wet;
    public Vector3 LampPos, LampDir, LampColor;
    public Matrix4x4 LightVP;
}
