using PedalPeak.Platform.Core;

namespace PedalPeak.Tests.Physics;

/// <summary>Counts taps on its object.</summary>
internal sealed class TapProbe : Component
{
    public int Taps;

    protected override void Tapped() => Taps++;
}
