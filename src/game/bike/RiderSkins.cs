using System.Numerics;
using PedalPeak.Platform.Animation;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Bike;

/// <summary>
/// The riders on offer: each wears a jersey of his own, a pattern painted in code over the jersey's base colour,
/// as one material shared by the animated rider and the ragdoll. The jersey meshes carry texture coordinates by
/// body height (hem at the bottom of the picture, collar at the top) and across the body.
/// </summary>
public static class RiderSkins
{
    public static readonly Rgba[] Jerseys =
    {
        Rgba.Hex(0x2F80ED), Rgba.Hex(0xE0453A), Rgba.Hex(0x27AE60), Rgba.Hex(0xF2C94C),
        Rgba.Hex(0x8E5BD9), Rgba.Hex(0xF2884A), Rgba.Hex(0x1E2A38), Rgba.Hex(0xEDEDED),
    };

    const int Size = 64;
    static readonly Rgba White = Rgba.Hex(0xF7F7F2), Black = Rgba.Hex(0x22252B);
    static readonly Texture?[] Patterns = new Texture?[Jerseys.Length];
    static readonly object Gate = new();

    /// <summary>One material per rider, indexed by the rider number; made fresh for each scene.</summary>
    public static Material[] Materials()
    {
        var m = new Material[Jerseys.Length];
        for (int i = 0; i < m.Length; i++) m[i] = new Material(Rgba.White) { Texture = Pattern(i) };
        return m;
    }

    /// <summary>Rider <paramref name="rider"/>'s jersey picture, made once.</summary>
    public static Texture Pattern(int rider)
    {
        lock (Gate) return Patterns[rider] ??= Paint(rider);
    }

    /// <summary>Colour of a jersey at (u across, v up the body), both 0 to 1.</summary>
    static Rgba At(int rider, float u, float v)
    {
        var b = Jerseys[rider];
        return rider switch
        {
            0 => MathF.Abs(u - 0.5f) > 0.36f ? White : b,                                       // white side panels
            1 => v is > 0.6f and < 0.74f ? White : b,                                           // chest band
            2 => Dot(u, v) ? White : b,                                                         // climber's dots
            3 => v > 0.84f ? Black : b,                                                         // dark shoulders
            4 => ((int)((u + v) * 7) & 1) == 0 ? b : Rgba.Lerp(b, White, 0.35f),               // diagonal stripes
            5 => v < 0.42f ? Black : b,                                                         // two-tone
            6 => ((int)(u * 18) % 3) == 0 ? Rgba.Hex(0x8FA3C0) : b,                             // pinstripes
            _ => v is > 0.55f and < 0.62f ? Rgba.Hex(0xE0453A) : v is >= 0.62f and < 0.69f ? Rgba.Hex(0x2F80ED) : b, // two bands
        };
    }

    static bool Dot(float u, float v)
    {
        float x = u * 7, y = v * 7 + ((int)(u * 7) & 1) * 0.5f;
        float dx = x - MathF.Floor(x) - 0.5f, dy = y - MathF.Floor(y) - 0.5f;
        return dx * dx + dy * dy < 0.09f;
    }

    static Texture Paint(int rider)
    {
        var px = new Rgba[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                px[y * Size + x] = At(rider, (x + 0.5f) / Size, 1 - (y + 0.5f) / Size);
        return new Texture(Size, Size, px);
    }

    /// <summary>Body height range (v) of each jersey bone, and its own height range in its space at rest.</summary>
    static (float V0, float V1, float Y0, float Y1) Span(HumanBone bone) => bone switch
    {
        HumanBone.Spine => (0f, 0.45f, -0.04f, 0.19f),
        HumanBone.Chest => (0.45f, 1f, -0.01f, 0.265f),
        _ => (0.55f, 0.95f, -0.27f, 0.02f),   // sleeves: elbow to shoulder
    };

    /// <summary>Gives a jersey bone's mesh its texture coordinates: across the body by x, up it by height.</summary>
    public static void MapJersey(Mesh mesh, HumanBone bone)
    {
        var (v0, v1, y0, y1) = Span(bone);
        var uv = new Vector2[mesh.Positions.Length];
        for (int i = 0; i < uv.Length; i++)
        {
            var p = mesh.Positions[i];
            float u = Math.Clamp(0.5f + p.X / 0.4f, 0, 1);
            float v = v0 + (v1 - v0) * Math.Clamp((p.Y - y0) / (y1 - y0), 0, 1);
            uv[i] = new Vector2(u, 1 - v);
        }
        mesh.Uvs = uv;
        mesh.Version++;
    }
}
