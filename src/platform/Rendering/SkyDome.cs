using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Rendering;

/// <summary>The sky dome's geometry for a look: a latitude–longitude sphere of gradient colours plus discs and stars.</summary>
public static class SkyDome
{
    // Colour changes only with height, so few segments round: each is a flat face at the far plane either way.
    const int Rings = 10, Segments = 12;

    public static Mesh Build(SceneLook look)
    {
        var b = new MeshBuilder();
        // Rings from the zenith down past the horizon; below it the fog colour, so hills fade into it.
        for (int r = 0; r <= Rings; r++)
        {
            float elevation = 90f - r * 100f / Rings; // to 10° below the horizon
            float e = elevation * MathF.PI / 180f;
            float h = MathF.Max(0, MathF.Sin(e));
            var c = elevation <= 0 ? look.FogColor : Rgba.Lerp(look.SkyHorizon, look.SkyTop, MathF.Pow(h, 0.55f));
            for (int s = 0; s <= Segments; s++)
            {
                float a = s * 2 * MathF.PI / Segments;
                var p = new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
                b.Vertex(p, -p, c);
            }
        }
        for (int r = 0; r < Rings; r++)
            for (int s = 0; s < Segments; s++)
            {
                int i0 = r * (Segments + 1) + s, i1 = i0 + Segments + 1;
                b.Quad(i0, i0 + 1, i1 + 1, i1);
            }
        // Cap below, so a view down a steep slope never sees the clear colour.
        int bottom = b.Vertex(-Vector3.UnitY, Vector3.UnitY, look.FogColor);
        int last = Rings * (Segments + 1);
        for (int s = 0; s < Segments; s++) b.Triangle(last + s, bottom, last + s + 1);

        var towardSun = -Vector3.Normalize(look.SunDirection);
        if (look.SunDisc.A > 0 && towardSun.Y > -0.05f)
        {
            float size = look.Sky == SkyKind.Night ? 0.035f : 0.045f;
            Disc(b, towardSun, size * 3.2f, look.SunDisc.WithAlpha(look.Sky == SkyKind.Night ? (byte)60 : (byte)120), look.SunDisc.WithAlpha(0), 20);
            Disc(b, towardSun * 0.999f, size, look.SunDisc, look.SunDisc, 20);
        }
        if (look.Sky == SkyKind.Night)
        {
            var rng = new Random(7);
            for (int k = 0; k < 420; k++)
            {
                float a = (float)rng.NextDouble() * 2 * MathF.PI;
                float y = 0.06f + 0.94f * MathF.Sqrt((float)rng.NextDouble());
                float rr = MathF.Sqrt(1 - y * y);
                var dir = new Vector3(rr * MathF.Sin(a), y, rr * MathF.Cos(a)) * 0.995f;
                float bright = 0.45f + 0.55f * (float)rng.NextDouble();
                float size = 0.0025f + 0.0035f * (float)(rng.NextDouble() * rng.NextDouble());
                var c = Rgba.Lerp(look.SkyTop, new Rgba(235, 240, 255), bright * MathF.Min(1, y * 3));
                Disc(b, dir, size, c, c, 4);
            }
        }
        var mesh = b.Build("sky");
        return mesh;
    }

    /// <summary>A small disc on the dome facing the centre, centre colour fading to the rim colour.</summary>
    static void Disc(MeshBuilder b, Vector3 dir, float radius, Rgba centre, Rgba rim, int sides)
    {
        dir = Vector3.Normalize(dir) * dir.Length();
        var n = Vector3.Normalize(dir);
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(n.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY, n));
        var v = Vector3.Cross(n, u);
        int c = b.Vertex(dir, -n, centre);
        int first = b.Positions.Count;
        for (int k = 0; k < sides; k++)
        {
            float a = k * 2 * MathF.PI / sides;
            b.Vertex(dir + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius, -n, rim);
        }
        for (int k = 0; k < sides; k++) b.Triangle(c, first + k, first + (k + 1) % sides);
    }
}
