namespace PedalPeak.Platform.Physics;

/// <summary>Bit masks over <see cref="Core.SceneObject.Layer"/> (0..31) for raycasts.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are skipped by raycasts that use <see cref="DefaultRaycast"/>.</summary>
    public const int IgnoreRaycast = 2;

    public const int DefaultRaycast = ~(1 << IgnoreRaycast);
    public const int All = ~0;

    public static int Mask(int layer) => 1 << layer;

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
