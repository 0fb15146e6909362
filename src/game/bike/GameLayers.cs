using PedalPeak.Platform.Physics;

namespace PedalPeak.Bike;

/// <summary>The game's named layers (0 and 2 are the engine's default and ignore-raycast layers).</summary>
public static class GameLayers
{
    /// <summary>The second bicycle's own colliders: its wheel alignment rays leave a wheel where they land on these.</summary>
    public const int Bike = 8;

    public static int NameToLayer(string name) => name switch
    {
        "Default" => Layers.Default,
        "Ignore Raycast" => Layers.IgnoreRaycast,
        "Bike" => Bike,
        _ => -1,
    };
}
