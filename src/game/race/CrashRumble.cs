using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Saved;

namespace PedalPeak.Race;

/// <summary>A short rumble of the gamepad when the bike crashes, unless the player turned vibration off.</summary>
public sealed class CrashRumble : Component
{
    public const float Strength = 0.8f, Seconds = 0.35f;

    public ZerbikTest? Bike;
    bool _wasCrashed;

    protected override void EveryFrame()
    {
        if (Bike == null) return;
        bool crashed = Bike.crashed;
        if (crashed && !_wasCrashed && Prefs.GetInt(PrefKeys.Vibration) == 0) Input.Rumble(Strength, Seconds);
        _wasCrashed = crashed;
    }
}
