using PedalPeak.Platform.Core;

namespace PedalPeak.Scenery;

/// <summary>Settings for scattering copies of an object over a terrain; nothing reads them in play.</summary>
public sealed class TerrainRand : Component
{
    public SceneObject? template;
    public int count = 1000;
    public float randomRotationX, randomRotationY, randomRotationZ;
}
