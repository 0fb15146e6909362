using PedalPeak.Platform.Core;

namespace PedalPeak.Bike;

/// <summary>The rider's sounds and crash reaction. For now only the flag the bike's spawn clears.</summary>
public sealed class sesControl : Component
{
    public bool crashed;
}
