using System.Numerics;
using PedalPeak.Platform.Core;
using RlColor = Raylib_cs.Color;

namespace PedalPeak.Platform.Backend.Raylib;

/// <summary>Our colours as raylib and the shaders take them.</summary>
internal static class RaylibColors
{
    public static RlColor ToRl(Rgba c) => new(c.R, c.G, c.B, c.A);
    public static Vector3 ToVec3(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}
