using PedalPeak.Platform.Core;

namespace PedalPeak.Menu;

/// <summary>Turns its object slowly about the vertical, to show the shop's bike from every side.</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees per second.</summary>
    public float Speed = 18f;

    protected override void EveryFrame() => Transform.Rotate(new System.Numerics.Vector3(0, Speed * Clock.RealDelta, 0));
}
