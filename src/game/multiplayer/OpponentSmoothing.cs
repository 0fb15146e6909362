using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Multiplayer;

/// <summary>
/// Draws the opponent's bike a touch behind its received pose: this object (the meshes, a child of the bike
/// the decoder places) eases towards its parent each frame, so poses that arrive two in one frame and none in
/// the next don't make the bike stutter. A jump (a respawn, a restart) is followed at once. The decoder's pose,
/// the parent's, stays exactly what was received.
/// </summary>
public sealed class OpponentSmoothing : Component
{
    /// <summary>How fast the drawing catches up, per second; the lag is about 1/Rate.</summary>
    public float Rate = 30f;

    /// <summary>Further than this from the received pose the drawing jumps there.</summary>
    public float SnapDistance = 4f;

    Vector3 _position;
    Quaternion _rotation = Quaternion.Identity;
    bool _placed;

    protected override void AfterEveryFrame()
    {
        var target = Transform.Parent;
        if (target == null) return;
        var p = target.Position;
        var r = target.Rotation;
        if (!_placed || Vector3.DistanceSquared(_position, p) > SnapDistance * SnapDistance)
        {
            _position = p;
            _rotation = r;
            _placed = true;
        }
        else
        {
            float k = 1 - MathF.Exp(-Rate * Clock.RealDelta);
            _position = Vector3.Lerp(_position, p, k);
            _rotation = Quaternion.Slerp(_rotation, r, k);
        }
        Transform.SetPositionAndRotation(_position, _rotation);
    }
}
