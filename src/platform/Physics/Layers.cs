namespace PedalPeak.Platform.Physics;

/// <summary>Bit masks over <see cref="Core.SceneObject.Layer"/> (0..31) for ray queries.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    /// <summary>Every layer except <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycast = ~(1 << IgnoreRaycast);

    public const int All = ~0;

    public static int Mask(int layer) => 1 << layer;

    public static bool Contains(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;
}
