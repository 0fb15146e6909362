using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Rendering;

/// <summary>
/// One patch of detail objects of one shape: instances as (x, y, z, size), in a shuffled order so that the first
/// n of them are an even thinning of the whole patch.
/// </summary>
public sealed class DetailPatch
{
    public required int Shape;
    public required Vector4[] Instances;
    public Vector3 BoundsMin, BoundsMax;

    /// <summary>Backend's GPU handle; opaque here.</summary>
    public object? Gpu;
}

/// <summary>
/// Detail objects on a terrain (grass tufts, flowers, small stones), drawn instanced near the camera.
/// <see cref="Density"/> 0 draws none, 1 all; as the scene sets it, then following every change of graphics preset.
/// Shapes carry their sway weight in the vertex colour's alpha.
/// </summary>
public sealed class TerrainDetail : Component
{
    public float Density = GraphicsQuality.Of(GraphicsQuality.Normal).DetailDensity;

    public Mesh[] Shapes = Array.Empty<Mesh>();
    public DetailPatch[] Patches = Array.Empty<DetailPatch>();

    /// <summary>The patch array the renderer has uploaded whole, so none is uploaded mid-race.</summary>
    internal DetailPatch[]? UploadedPatches;

    protected override void Created() => Engine.Quality.Changed += OnPreset;

    protected override void Destroyed() => Engine.Quality.Changed -= OnPreset;

    void OnPreset(int preset) => Density = GraphicsQuality.Of(preset).DetailDensity;
}
