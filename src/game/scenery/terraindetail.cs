using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;

namespace PedalPeak.Scenery;

/// <summary>Sets the density of the ground's detail objects (grass, flowers, stones) from the stored quality.</summary>
public sealed class terraindetail : Component
{
    public static readonly float[] Densities = { 0f, 0.2f, 0.6f };

    protected override void BeforeFirstFrame() => Apply();

    public void Apply()
    {
        var detail = GetComponent<TerrainDetail>();
        if (detail == null) return;
        // Each value is tested on a fresh read, as the quality buttons may have just written it.
        if (Prefs.GetInt(PrefKeys.Quality) == 0) detail.Density = Densities[0];
        if (Prefs.GetInt(PrefKeys.Quality) == 1) detail.Density = Densities[1];
        if (Prefs.GetInt(PrefKeys.Quality) == 2) detail.Density = Densities[2];
    }
}
