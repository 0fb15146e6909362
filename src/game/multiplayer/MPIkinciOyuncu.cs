using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Multiplayer;

/// <summary>The opponent's bike body: each physics step it moves its rigid body to a newly received position.</summary>
public sealed class MPIkinciOyuncu : Component
{
    /// <summary>Positions closer than this (squared) count as the same.</summary>
    public const float SamePlace = 9.9999994e-11f;

    public Vector3 yeniKonum, eskiKonum, gelenKonum;
    public SceneObject? kim;
    RigidBody? _body;

    protected override void BeforeFirstFrame()
    {
        _ = CokOyuncuBaglanti.Instance;
        _body = GetComponent<RigidBody>();
    }

    protected override void EveryPhysicsStep()
    {
        eskiKonum = yeniKonum;
        yeniKonum = gelenKonum;
        if (Vector3.DistanceSquared(eskiKonum, yeniKonum) >= SamePlace) _body?.MovePosition(yeniKonum);
    }
}
