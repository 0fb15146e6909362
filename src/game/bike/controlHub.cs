using PedalPeak.Platform.Core;

namespace PedalPeak.Bike;

/// <summary>
/// The race's input record on the "gameScenario" object: the ride input writes it every frame, the bike and
/// the rider read it in their own steps. No behaviour; the last write wins.
/// </summary>
public sealed class controlHub : Component
{
    /// <summary>The object that carries the hub and the ride input.</summary>
    public const string ObjectName = "gameScenario";

    /// <summary>1 pedal, 0 none, −0.3 backward (brake, or a slow reverse when nearly stopped).</summary>
    public float Vertical;

    /// <summary>Steering, −1 full left to +1 full right.</summary>
    public float Horizontal;

    /// <summary>Rider's fore-and-aft weight shift, −1 to 1.</summary>
    public float VerticalMassShift;

    /// <summary>Rider's sideways weight shift, −1 to 1.</summary>
    public float HorizontalMassShift;

    public bool ESPMode = true;

    /// <summary>While set the bike never coasts.</summary>
    public bool rearBrakeOn;

    /// <summary>Held L: the rider animation takes the ragdoll away.</summary>
    public bool restartBike;

    /// <summary>Held right Shift.</summary>
    public bool fullRestartBike;

    public bool reverse;
}
