using System.Numerics;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Scenery;

/// <summary>Rain streaks and snow flakes: one mesh of quads at rest in a box; the GPU makes them fall and wrap.</summary>
public static class Precipitation
{
    /// <summary>The box round the rain object (centred on it, 10 m above the bike): from a metre under the bike to 21 m above.</summary>
    public static readonly Vector3 Box = new(34, 22, 34);

    public static (Mesh Mesh, Material Material) For(Weather weather)
    {
        bool snow = weather == Weather.Snow;
        int count = snow ? 2600 : 2200;
        var rng = new CourseRandom(snow ? 77 : 78, 1);
        var b = new MeshBuilder();
        var colour = snow ? new Rgba(255, 255, 255, 235) : new Rgba(205, 214, 228, 95);
        for (int k = 0; k < count; k++)
        {
            var p = new Vector3(rng.Next() * Box.X, rng.Next() * Box.Y, rng.Next() * Box.Z);
            int i0 = b.Vertex(p, Vector3.UnitY, colour, new Vector2(-1, 0));
            int i1 = b.Vertex(p, Vector3.UnitY, colour, new Vector2(1, 0));
            int i2 = b.Vertex(p, Vector3.UnitY, colour, new Vector2(1, 1));
            int i3 = b.Vertex(p, Vector3.UnitY, colour, new Vector2(-1, 1));
            b.Quad(i0, i1, i2, i3);
        }
        var mesh = b.Build(snow ? "snowflakes" : "raindrops");
        var mat = new Material(Rgba.White) { Shader = SurfaceShader.Precipitation, Transparent = true };
        mat.SetVector("BoxSize", new Vector4(Box, 0));
        // Fall: speed m/s, streak length, half width. Drift: wind m/s (x, z) and flutter (w).
        mat.SetVector("Fall", snow ? new Vector4(1.6f, 0.05f, 0.032f, 0) : new Vector4(13f, 0.7f, 0.01f, 0));
        mat.SetVector("Drift", snow ? new Vector4(0.7f, 0, 0.35f, 0.35f) : new Vector4(1.2f, 0, 0.5f, 0));
        return (mesh, mat);
    }
}
