using System.Numerics;
using Raylib_cs;

namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>Sets a uniform where the program has it: a location of -1 means the program's features left it out.</summary>
internal static class Uniforms
{
    public static void Set(Shader s, int loc, float v) { if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float); }
    public static void Set(Shader s, int loc, Vector2 v) { if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2); }
    public static void Set(Shader s, int loc, Vector3 v) { if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3); }
    public static void Set(Shader s, int loc, Vector4 v) { if (loc >= 0) Raylib_cs.Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4); }
    public static void Set(Shader s, int loc, Matrix4x4 m) { if (loc >= 0) Raylib_cs.Raylib.SetShaderValueMatrix(s, loc, m); }
}
