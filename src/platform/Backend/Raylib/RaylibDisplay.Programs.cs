using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace PedalPeak.Platform.Backend.Raylib;

// Inside this namespace the bare name would be the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>Surface programs, compiled on first use per combination of features, and their per-frame uniforms.</summary>
public sealed unsafe partial class RaylibDisplay
{
    sealed class Program
    {
        public Shader Shader;
        public RlMaterial Material;
        public long Frame = -1;
        public int SunDir, SunColor, Ambient, FogColor, FogDensity, ViewPos, Unlit, Wind, LightVP, ShadowParams;
        public int LampPos, LampDir, LampParams, LampColor, FadeA, FadeB, Wet;
        public int WaveMatrix, WaveMatrix2, WaterDeep, SkyColor, SunDirFs;
        public float LastUnlit = -1;
    }

    readonly Dictionary<int, Program> _programs = new();

    /// <summary>The values every surface program reads, gathered once a frame in GPU (mirrored) space.</summary>
    struct FrameLight
    {
        public Vector3 SunDir, SunColor, Ambient, FogColor, ViewPos, SkyColor;
        public float FogDensity;
        public Vector4 Wind, ShadowParams, LampParams, FadeA, FadeB, Wet;
        public Vector3 LampPos, LampDir, LampColor;
        public Matrix4x4 LightVP;
    }

    FrameLight _light;
    long _frame;

    static int ProgramKey(SurfaceKind kind, bool shadow, bool soft, bool lamp, bool detail, bool textured, bool fade, bool wet) =>
        (int)kind | (shadow ? 1 << 4 : 0) | (soft ? 1 << 5 : 0) | (lamp ? 1 << 6 : 0) | (detail ? 1 << 7 : 0) | (textured ? 1 << 8 : 0) | (fade ? 1 << 9 : 0) | (wet ? 1 << 10 : 0);

    Program ProgramFor(SurfaceKind kind, bool shadow, bool soft, bool lamp, bool detail, bool textured = false, bool fade = false, bool wet = false)
    {
        int key = ProgramKey(kind, shadow, soft, lamp, detail, textured, fade, wet);
        if (_programs.TryGetValue(key, out var p)) return p;
        var (vs, fs) = Shaders.Surface(kind, shadow, soft, lamp, detail, textured, fade, wet);
        var sh = Raylib.LoadShaderFromMemory(vs, fs);
        p = new Program { Shader = sh };
        p.SunDir = Raylib.GetShaderLocation(sh, "sunDir");
        p.SunColor = Raylib.GetShaderLocation(sh, "sunColor");
        p.Ambient = Raylib.GetShaderLocation(sh, "ambient");
        p.FogColor = Raylib.GetShaderLocation(sh, "fogColor");
        p.FogDensity = Raylib.GetShaderLocation(sh, "fogDensity");
        p.ViewPos = Raylib.GetShaderLocation(sh, "viewPos");
        p.Unlit = Raylib.GetShaderLocation(sh, "unlit");
        p.Wind = Raylib.GetShaderLocation(sh, "wind");
        p.LightVP = Raylib.GetShaderLocation(sh, "lightVP");
        p.ShadowParams = Raylib.GetShaderLocation(sh, "shadowParams");
        p.LampPos = Raylib.GetShaderLocation(sh, "lampPos");
        p.LampDir = Raylib.GetShaderLocation(sh, "lampDir");
        p.LampParams = Raylib.GetShaderLocation(sh, "lampParams");
        p.LampColor = Raylib.GetShaderLocation(sh, "lampColor");
        p.FadeA = Raylib.GetShaderLocation(sh, "fadeA");
        p.FadeB = Raylib.GetShaderLocation(sh, "fadeB");
        p.Wet = Raylib.GetShaderLocation(sh, "wet");
        p.WaveMatrix = Raylib.GetShaderLocation(sh, "waveMatrix");
        p.WaveMatrix2 = Raylib.GetShaderLocation(sh, "waveMatrix2");
        p.WaterDeep = Raylib.GetShaderLocation(sh, "waterDeep");
        p.SkyColor = Raylib.GetShaderLocation(sh, "skyColor");
        p.SunDirFs = Raylib.GetShaderLocation(sh, "sunDirFs");
        p.Material = Raylib.LoadMaterialDefault();
        p.Material.Shader = sh;
        _programs[key] = p;
        return p;
    }

    /// <summary>Sets the frame's shared uniforms the first time a program is used in a frame.</summary>
    void Prepare(Program p)
    {
        if (p.Frame == _frame) return;
        p.Frame = _frame;
        var s = p.Shader;
        ref var l = ref _light;
        Set(s, p.SunDir, l.SunDir); Set(s, p.SunColor, l.SunColor); Set(s, p.Ambient, l.Ambient);
        Set(s, p.FogColor, l.FogColor); Set(s, p.ViewPos, l.ViewPos);
        if (p.FogDensity >= 0) Raylib.SetShaderValue(s, p.FogDensity, l.FogDensity, ShaderUniformDataType.Float);
        Set(s, p.Wind, l.Wind); Set(s, p.ShadowParams, l.ShadowParams);
        if (p.LightVP >= 0) Raylib.SetShaderValueMatrix(s, p.LightVP, l.LightVP);
        Set(s, p.LampPos, l.LampPos); Set(s, p.LampDir, l.LampDir); Set(s, p.LampParams, l.LampParams); Set(s, p.LampColor, l.LampColor);
        Set(s, p.FadeA, l.FadeA); Set(s, p.FadeB, l.FadeB); Set(s, p.Wet, l.Wet);
        Set(s, p.SkyColor, l.SkyColor); Set(s, p.SunDirFs, l.SunDir);
    }

    static void Set(Shader s, int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3); }
    static void Set(Shader s, int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4); }

    /// <summary>Raylib wants its matrices transposed from ours and mirrored in X.</summary>
    static Matrix4x4 Gpu(Matrix4x4 model) => Matrix4x4.Transpose(Mirror * model * Mirror);
}
