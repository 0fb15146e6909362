using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Scenery;

/// <summary>Keeps the rain (or snow) object 10 units above the rider's bike, after every frame's updates.</summary>
public sealed class yagmurTakip : Component
{
    public const float Above = 10.0f;

    /// <summary>The rider's bike.</summary>
    public Transform? RigidBikes;

    protected override void AfterEveryFrame()
    {
        if (RigidBikes == null) return;
        var p = RigidBikes.Position;
        Transform.Position = new Vector3(p.X, p.Y + Above, p.Z);
    }
}
