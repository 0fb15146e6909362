
namespace PedalPeak.Course;

/// <summary>
/// A small seeded random stream (SplitMix64). Our own so that a seed gives the same course on every runtime
/// version, which <see cref="System.Random"/> does not promise.
/// </summary>
public struct CourseRandom
{
    ulong _state;

    public CourseRandom(int seed, int stream = 0) =>
        _state = ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL) ^ ((ulong)(uint)stream << 32) ^ 0xD1B54A32D192ED03UL;

    public ulong NextBits()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextBits() >> 40) * (1f / (1 << 24));

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Range(int minInclusive, int maxExclusive) => minInclusive + (int)(Next() * (maxExclusive - minInclusive));

    public bool Chance(float p) => Next() < p;

    public float Sign() => Next() < 0.5f ? -1f : 1f;
}

/// <summary>Smooth seeded value noise in one and two dimensions, roughly in [-1, 1].</summary>
public readonly struct CourseNoise
{
    readonly uint _seed;

    public CourseNoise(int seed, int stream) => _seed = Hash((uint)seed, (uint)stream * 0x27D4EB2Fu + 0x165667B1u);

    /// <summary>Sum of <paramref name="octaves"/> layers, each half as strong and twice as fine; normalised to about [-1, 1].</summary>
    public float Fbm(float x, float z, int octaves)
    {
        float sum = 0, amp = 1, norm = 0, f = 1;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Value(x * f + o * 17.31f, z * f - o * 9.77f);
            norm += amp;
            amp *= 0.5f;
            f *= 2.03f;
        }
        return sum / norm;
    }

    public float Fbm(float x, int octaves) => Fbm(x, 0.5f, octaves);

    /// <summary>Value noise with one lattice point per unit.</summary>
    public float Value(float x, float z)
    {
        float fx = MathF.Floor(x), fz = MathF.Floor(z);
        int ix = (int)fx, iz = (int)fz;
        float u = Fade(x - fx), v = Fade(z - fz);
        float a = Lattice(ix, iz), b = Lattice(ix + 1, iz), c = Lattice(ix, iz + 1), d = Lattice(ix + 1, iz + 1);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    float Lattice(int x, int z) => Hash(Hash(_seed, (uint)x), (uint)z) * (2f / uint.MaxValue) - 1f;

    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static uint Hash(uint a, uint b)
    {
        uint h = a * 0x9E3779B1u ^ b * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du;
        h ^= h >> 12; h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }
}
