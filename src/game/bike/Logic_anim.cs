using PedalPeak.Platform.Core;

namespace PedalPeak.Bike;

/// <summary>The rider's animation. For now only the flag the bike's spawn clears.</summary>
public sealed class Logic_anim : Component
{
    /// <summary>The rider has been thrown off as a ragdoll.</summary>
    public bool ragdollLaunched;
}
