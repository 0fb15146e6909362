using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Rendering;

/// <summary>Detail objects on a terrain (grass tufts, flowers, small stones); <see cref="Density"/> 0 draws none, 1 all.</summary>
public sealed class TerrainDetail : Component
{
    public float Density = 1f;
}
