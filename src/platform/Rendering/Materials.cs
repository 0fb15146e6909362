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
}

/// <summary>Surface look of a renderer: a colour (multiplied with vertex colours), an optional texture and named parameters.</summary>
public sealed class Material
{
    public Rgba Color = Rgba.White;
    public Texture? Texture;
    public bool Unlit;
    public bool Transparent;

    /// <summary>Shader parameters by name (e.g. "_Scroll" for scrolling water).</summary>
    public readonly Dictionary<string, Vector4> Parameters = new();

    public Material() { }
    public Material(Rgba color) => Color = color;

    public Material Clone()
    {
        var m = new Material { Color = Color, Texture = Texture, Unlit = Unlit, Transparent = Transparent };
        foreach (var kv in Parameters) m.Parameters[kv.Key] = kv.Value;
        return m;
    }
}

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
}
