using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using static PedalPeak.Platform.Backend.Raylib.GpuSpace;
using static PedalPeak.Platform.Backend.Raylib.RaylibColors;

namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>
/// The values every lit program reads (sun, sky, fog, wind, lamp, the fade round the rider, the shadow map's
/// view), gathered once a frame in GPU (mirrored) space and shared by the passes that draw with them.
/// </summary>
internal sealed class FrameLight
{
    public Vector3 SunDir, SunColor, Ambient, FogColor, ViewPos, SkyColor;
    public float FogDensity;
    public Vector4 Wind, ShadowParams, LampParams, FadeA, FadeB, Wet;
    public Vector3 LampPos, LampDir, LampColor;
    public Matrix4x4 LightVP;

    /// <summary>Counts the 3D frames gathered: a program sets the shared uniforms once per frame it is used in.</summary>
    public long Frame { get; private set; }

    /// <summary>This frame's values; the shadow map's part is set after it is drawn.</summary>
    public void Gather(Engine engine, Camera cam, SceneLook look, QualitySettings q, float far, List<WindZone> winds, List<SpotLight> spots)
    {
        Frame++;
        SunDir = Vector3.Normalize(M(look.SunDirection));
        SunColor = ToVec3(look.SunColor);
        Ambient = ToVec3(look.Ambient);
        FogColor = ToVec3(look.FogColor);
        SkyColor = ToVec3(Rgba.Lerp(look.SkyHorizon, look.SkyTop, 0.35f));
        // The fog is thick enough at the end of the view that nothing stops at a visible edge.
        FogDensity = MathF.Max(look.FogDensity * q.FogScale, 1.75f / far);
        ViewPos = M(cam.Transform.Position);
        Wet = new Vector4(look.Wetness, SkyColor.X, SkyColor.Y, SkyColor.Z);

        Wind = Vector4.Zero;
        bool forced = engine.Quality.Forced;
        foreach (var w in winds)
        {
            // A preset forced for the run decides alone whether the wind blows (none on low).
            if (forced ? w.IsDestroyed || engine.Quality.Preset == GraphicsQuality.Low : !w.IsLive) continue;
            var f = w.Transform.Forward;
            var flat = new Vector2(-f.X, f.Z);
            if (flat.LengthSquared() < 1e-6f) flat = new Vector2(1, 0);
            flat = Vector2.Normalize(flat) * w.Strength;
            float phase = engine.Clock.Time * w.Frequency * 2 * MathF.PI;
            Wind = new Vector4(flat.X, flat.Y, w.Turbulence, phase);
            break;
        }

        LampParams = Vector4.Zero;
        if (look.LampStrength > 0)
            foreach (var s in spots)
            {
                if (!s.IsLive) continue;
                var st = s.Transform;
                LampPos = M(st.Position);
                LampDir = Vector3.Normalize(M(st.Forward));
                float cosOuter = MathF.Cos(s.OuterAngle * MathF.PI / 180f), cosInner = MathF.Cos(s.InnerAngle * MathF.PI / 180f);
                LampParams = new Vector4(cosOuter, 1f / MathF.Max(1e-3f, cosInner - cosOuter), 1f / (s.Range * s.Range), s.Intensity * look.LampStrength);
                LampColor = ToVec3(s.Color);
                break;
            }

        var focus = cam.Focus;
        FadeA = new Vector4(ViewPos, SurfacePass.FadeRadius);
        FadeB = focus is Vector3 fp ? new Vector4(M(fp), 1) : new Vector4(ViewPos, 0);
    }
}
