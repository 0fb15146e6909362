using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Course;

/// <summary>
/// Surface textures made from noise when first needed (no image files): the ground's detail texture with grass,
/// dirt, rock and snow in its four channels, the asphalt grain, and the water's wave slopes. All tile seamlessly.
/// </summary>
public static class SurfaceTextures
{
    const int Size = 256;

    static readonly Lazy<Texture> _ground = new(MakeGround), _asphalt = new(MakeAsphalt), _waves = new(MakeWaves);

    /// <summary>R grass blades, G dirt clods, B rock strata and cracks, A snow crust; each averages about 0.5.</summary>
    public static Texture Ground => _ground.Value;

    /// <summary>Asphalt grain in every channel, with a few darker tar patches.</summary>
    public static Texture Asphalt => _asphalt.Value;

    /// <summary>Wave slopes (R across, G along, 0.5 is flat).</summary>
    public static Texture Waves => _waves.Value;

    static Texture MakeGround()
    {
        var px = new Rgba[Size * Size];
        var grassA = new TileNoise(101, 64); var grassB = new TileNoise(102, 16);
        var dirtA = new TileNoise(201, 8); var dirtB = new TileNoise(202, 32);
        var rockA = new TileNoise(301, 4); var rockB = new TileNoise(302, 24); var rockC = new TileNoise(303, 64);
        var snowA = new TileNoise(401, 8); var snowB = new TileNoise(402, 128);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                // Grass: fine streaks stretched one way (blades), over a softer mottle.
                float blades = grassA.At(u, v * 0.25f + grassB.At(u, v) * 0.05f);
                float grass = 0.5f + 0.35f * blades + 0.15f * grassB.Fbm(u, v, 2);
                // Dirt: clods and pebbles.
                float clods = dirtB.Fbm(u, v, 3);
                float dirt = 0.5f + 0.25f * dirtA.Fbm(u, v, 2) + 0.3f * MathF.Max(0, clods - 0.2f) * 2f - 0.1f * MathF.Max(0, -clods - 0.4f) * 3f;
                // Rock: strata bands bent by noise, with dark cracks.
                float strata = MathF.Sin((v * 6 + rockA.Fbm(u, v, 3) * 1.5f) * MathF.PI * 2);
                float crack = 1 - MathF.Min(1, MathF.Abs(rockB.At(u, v)) * 9f);
                float rock = 0.5f + 0.18f * strata + 0.2f * rockC.Fbm(u, v, 2) - 0.35f * crack;
                // Snow: soft drifts and a sparkle of bright crystals.
                float sparkle = snowB.At(u, v) > 0.82f ? 0.25f : 0;
                float snow = 0.55f + 0.15f * snowA.Fbm(u, v, 3) + sparkle;
                px[y * Size + x] = new Rgba(Byte(grass), Byte(dirt), Byte(rock), Byte(snow));
            }
        return new Texture(Size, Size, px) { Tiled = true };
    }

    static Texture MakeAsphalt()
    {
        var px = new Rgba[Size * Size];
        var grain = new TileNoise(501, 128); var speck = new TileNoise(502, 64); var patch = new TileNoise(503, 4);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                float g = 0.5f + 0.2f * grain.At(u, v) + (speck.At(u, v) > 0.75f ? 0.22f : 0) - 0.12f * MathF.Max(0, patch.Fbm(u, v, 2) - 0.2f) * 3;
                byte b = Byte(g);
                px[y * Size + x] = new Rgba(b, b, b);
            }
        return new Texture(Size, Size, px) { Tiled = true };
    }

    static Texture MakeWaves()
    {
        var px = new Rgba[Size * Size];
        var h = new float[Size * Size];
        var a = new TileNoise(601, 8); var b = new TileNoise(602, 16);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                h[y * Size + x] = a.Fbm(u, v, 3) + 0.5f * b.At(u, v);
            }
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = h[y * Size + (x + 1) % Size] - h[y * Size + (x + Size - 1) % Size];
                float dz = h[(y + 1) % Size * Size + x] - h[(y + Size - 1) % Size * Size + x];
                px[y * Size + x] = new Rgba(Byte(0.5f + dx * 4), Byte(0.5f + dz * 4), 128);
            }
        return new Texture(Size, Size, px) { Tiled = true };
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255), 0, 255);

    /// <summary>Value noise on a lattice that repeats every <c>period</c> cells across the unit square.</summary>
    readonly struct TileNoise(uint seed, int period)
    {
        float Lattice(int x, int y)
        {
            x = ((x % period) + period) % period; y = ((y % period) + period) % period;
            uint h = seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }

        /// <summary>Roughly [-1, 1] at a point of the unit square.</summary>
        public float At(float u, float v)
        {
            float x = u * period, y = v * period;
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
            float a = Lattice(x0, y0), b = Lattice(x0 + 1, y0), c = Lattice(x0, y0 + 1), d = Lattice(x0 + 1, y0 + 1);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        /// <summary>Octaves at whole multiples of the period, so the sum still tiles.</summary>
        public float Fbm(float u, float v, int octaves)
        {
            float sum = 0, amp = 1, norm = 0;
            for (int o = 0; o < octaves; o++)
            {
                var n = new TileNoise(seed + (uint)o * 7919u, period << o);
                sum += amp * n.At(u, v);
                norm += amp; amp *= 0.5f;
            }
            return sum / norm;
        }
    }
}
