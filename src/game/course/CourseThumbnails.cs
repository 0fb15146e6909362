/*
 * Paints a small landscape for a course pixel by pixel and keeps it as a texture for later
 * requests. A request goes through a locked cache; on a miss the painter fills sky and hills above
 * the horizon, then ground and road below it, and lays the weather over both last. The seed sets
 * the shapes and the weather marks, so repainting a level gives the same picture.
 */
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Course;

/// <summary>
/// Small pictures of the courses for level pickers, painted from the level record alone: the weather's sky, hills
/// as high as the course is hilly, and a road that winds into the distance as much as the course does.
/// </summary>
public static class CourseThumbnails
{
    public const int Width = 192, Height = 108;
    const float HorizonShare = 0.42f, RoadHalfWidth = 3f, PixelsPerMetreNear = Width * 0.12f;

    static readonly Dictionary<int, Texture> Cache = new();
    static readonly object Gate = new();

    /// <summary>
    /// Paints while holding the lock, so two threads asking for one level cannot both paint it; a
    /// first request also holds up callers for other levels. The key is the level number alone, and
    /// callers with the same number share one texture.
    /// </summary>
    public static Texture For(LevelRecord level)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(level.Number, out var t)) Cache[level.Number] = t = Paint(level);
            return t;
        }
    }

    static Texture Paint(LevelRecord level)
    {
        var look = WeatherStyle.Look(level.Weather);
        var palette = WeatherStyle.Palette(level.Weather);
        var px = new Rgba[Width * Height];
        int horizon = (int)(Height * HorizonShare);
        // Wave offsets within about one full turn: seed 1000 gives 372 / 100 = 3.72 and 246 / 60 =
        // 4.1.
        float phase = level.Seed % 628 / 100f, phase2 = level.Seed % 377 / 60f;
        var hill = palette.SnowCover ? palette.Snow : Mix(palette.Grass, palette.Rock, 0.45f);
        var farHill = Mix(hill, look.SkyHorizon, 0.5f);

        for (int x = 0; x < Width; x++)
        {
            float u = x / (float)Width;
            float near = horizon - Height * (0.04f + level.Hilliness * 0.22f) * (0.55f + 0.3f * MathF.Sin(u * 7.1f + phase) + 0.15f * MathF.Sin(u * 17.3f + phase2));
            float far = horizon - Height * (0.08f + level.Hilliness * 0.28f) * (0.6f + 0.4f * MathF.Sin(u * 3.3f + phase2));
            for (int y = 0; y < horizon; y++)
            {
                var c = Mix(look.SkyTop, look.SkyHorizon, y / (float)horizon);
                // The order matters: the near hill overwrites the far one, which overwrites the
                // sky.
                if (y >= far) c = farHill;
                if (y >= near) c = hill;
                px[y * Width + x] = c;
            }
        }

        for (int y = horizon; y < Height; y++)
        {
            // Nearness, reaching 1 on the bottom row. The floor lifts the first row's 1 / 63 to
            // 0.02, which caps depth at 50.
            float t = MathF.Max(0.02f, (y - horizon + 1) / (float)(Height - horizon));
            float depth = 1 / t;
            // Subtracting the wave's value at depth 1 makes the bend zero on the bottom row, so
            // the road starts centred and winds only further off.
            float bend = level.Curvature * 7f * (MathF.Sin(depth * 0.35f + phase) - MathF.Sin(0.35f + phase));
            float scale = t * PixelsPerMetreNear;
            float centre = Width / 2f + bend * scale;
            var grass = Mix(palette.Grass, look.FogColor, (1 - t) * 0.5f);
            for (int x = 0; x < Width; x++)
            {
                // On the bottom row a metre is about 23 pixels, so the 6 m road spans some 138 of
                // the 192.
                float metres = (x - centre) / scale;
                float off = MathF.Abs(metres);
                var c = grass;
                if (off < RoadHalfWidth)
                {
                    c = Mix(palette.Asphalt, look.FogColor, (1 - t) * 0.4f);
                    if (off > RoadHalfWidth - 0.25f) c = palette.EdgeLine;
                    else if (off < 0.1f && (int)(depth * 3) % 2 == 0) c = palette.CentreLine;
                }
                px[y * Width + x] = c;
            }
        }

        Weathered(level, look, px);
        return new Texture(Width, Height, px);
    }

    /// <summary>Rain streaks, snow flakes or a low dusk sun over the picture.</summary>
    static void Weathered(LevelRecord level, SceneLook look, Rgba[] px)
    {
        var rng = new Random(level.Seed);
        switch (level.Weather)
        {
            case Weather.Rain:
                for (int k = 0; k < 90; k++)
                {
                    int x0 = rng.Next(Width), y0 = rng.Next(Height);
                    for (int i = 0; i < 6; i++) Blend(px, x0 + i / 2, y0 + i, Rgba.Hex(0xC8D2DC), 0.5f);
                }
                break;
            case Weather.Snow:
                for (int k = 0; k < 140; k++) Blend(px, rng.Next(Width), rng.Next(Height), Rgba.White, 0.9f);
                break;
            case Weather.Dusk:
                // The horizon is row 45, so the centre is (144, 39) and the disc's lowest three
                // rows lie over the ground.
                int cx = Width * 3 / 4, cy = (int)(Height * HorizonShare) - 6;
                for (int y = cy - 8; y <= cy + 8; y++)
                    for (int x = cx - 8; x <= cx + 8; x++)
                        if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= 64) Blend(px, x, y, look.SunColor, 0.85f);
                break;
        }
    }

    /// <summary>
    /// Skips pixels outside the picture, which rain streaks starting near an edge rely on; without
    /// the test, x would wrap into the next row.
    /// </summary>
    static void Blend(Rgba[] px, int x, int y, Rgba c, float a)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        px[y * Width + x] = Mix(px[y * Width + x], c, a);
    }

    static Rgba Mix(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Rgba((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), 255);
    }
}
