using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Rendering;

/// <summary>An RGBA image made on the CPU; the backend uploads it when first drawn.</summary>
public sealed class Texture
{
    public Texture(int width, int height, Rgba[] pixels)
    {
        Width = width; Height = height; Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public Rgba[] Pixels { get; }
    public int Version;
    public object? Gpu;

    /// <summary>Repeats across the surface (ground and road materials) instead of clamping at its edges.</summary>
    public bool Tiled;
}

/// <summary>How a surface is shaded; the backend keeps one program per kind.</summary>
public enum SurfaceKind
{
    /// <summary>Vertex colours lit by sun and sky, fogged: bike, rider, props. Sways in the wind where a vertex says so.</summary>
    Plain,
    /// <summary>Vertex colours modulated by the detail texture's four channels (grass, dirt, rock, snow), receives the sun's shadow.</summary>
    Ground,
    /// <summary>Vertex colours modulated by the asphalt texture, receives the sun's shadow; wet in the rain.</summary>
    Road,
    /// <summary>Two scrolling wave layers of one texture over the sky's colour.</summary>
    Water,
    /// <summary>Falling streaks or flakes wrapped in a box around their object, moved on the GPU.</summary>
    Precipitation,
    /// <summary>Unlit and unfogged, added onto what is behind (lamp heads, light pools, stars).</summary>
    Glow,
}

/// <summary>A shader as the game sees it: its kind, name and text tags, and the shader it falls back to.</summary>
public sealed class SurfaceShader
{
    public SurfaceShader(string name, SurfaceKind kind, IReadOnlyDictionary<string, string>? tags = null, SurfaceShader? fallback = null)
    {
        Name = name; Kind = kind; Fallback = fallback;
        Tags = tags ?? new Dictionary<string, string>();
    }

    public string Name { get; }
    public SurfaceKind Kind { get; }
    public IReadOnlyDictionary<string, string> Tags { get; }
    public SurfaceShader? Fallback { get; }

    /// <summary>The tag's text, the empty string when missing; fallbacks are searched only when asked.</summary>
    public string GetTag(string key, bool searchFallbacks)
    {
        for (var s = this; s != null; s = searchFallbacks ? s.Fallback : null)
            if (s.Tags.TryGetValue(key, out var v)) return v;
        return "";
    }

    public static readonly SurfaceShader Plain = new("Lit/Plain", SurfaceKind.Plain);
    public static readonly SurfaceShader Ground = new("Lit/Ground", SurfaceKind.Ground);
    public static readonly SurfaceShader Road = new("Lit/Road", SurfaceKind.Road);
    public static readonly SurfaceShader Precipitation = new("Weather/Precipitation", SurfaceKind.Precipitation);
    public static readonly SurfaceShader Glow = new("Unlit/Glow", SurfaceKind.Glow);
}

/// <summary>Surface look of a renderer: a colour (multiplied with vertex colours), an optional texture and named parameters.</summary>
public sealed class Material
{
    public Rgba Color = Rgba.White;
    public Texture? Texture;
    public bool Unlit;
    public bool Transparent;
    public SurfaceShader Shader = SurfaceShader.Plain;

    /// <summary>Shader parameters by name (e.g. "WaveSpeed" for water); a float is kept in X.</summary>
    public readonly Dictionary<string, Vector4> Parameters = new();

    /// <summary>Matrix parameters by name (e.g. texture transforms).</summary>
    public readonly Dictionary<string, Matrix4x4> Matrices = new();

    public Material() { }
    public Material(Rgba color) => Color = color;

    public Vector4 GetVector(string name) => Parameters.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public float GetFloat(string name) => GetVector(name).X;
    public void SetVector(string name, Vector4 value) => Parameters[name] = value;
    public void SetFloat(string name, float value) => Parameters[name] = new Vector4(value, 0, 0, 0);
    public Matrix4x4 GetMatrix(string name) => Matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;
    public void SetMatrix(string name, Matrix4x4 value) => Matrices[name] = value;

    public Material Clone()
    {
        var m = new Material { Color = Color, Texture = Texture, Unlit = Unlit, Transparent = Transparent, Shader = Shader };
        foreach (var kv in Parameters) m.Parameters[kv.Key] = kv.Value;
        foreach (var kv in Matrices) m.Matrices[kv.Key] = kv.Value;
        return m;
    }
}

/// <summary>The sky drawn behind everything: a gradient, and on clear nights stars and a moon.</summary>
public enum SkyKind { Day, Night, Overcast }

/// <summary>Weather-dependent look of a scene: sky, fog, sun and ambient light.</summary>
public sealed class SceneLook
{
    public Rgba SkyTop = Rgba.Hex(0x4A8FD8);
    public Rgba SkyHorizon = Rgba.Hex(0xBFD9F0);
    public Rgba FogColor = Rgba.Hex(0xBFD9F0);
    public float FogDensity = 0.0025f;
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.35f));
    public Rgba SunColor = Rgba.Hex(0xFFF4E0);
    public Rgba Ambient = Rgba.Hex(0x6A7890);
    public bool Draw3D = true;
    public SkyKind Sky = SkyKind.Day;

    /// <summary>Sun (or moon) disc drawn in the sky, in its direction; clear in overcast weather.</summary>
    public Rgba SunDisc = Rgba.Hex(0xFFF6D8);

    /// <summary>0 dry … 1 soaked: darker, glossier road and ground.</summary>
    public float Wetness;

    /// <summary>Strength of the bike's lamp (0 in daylight).</summary>
    public float LampStrength;
}
