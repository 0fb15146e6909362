using System.Numerics;
using PedalPeak.Platform.Animation;
using PedalPeak.Platform.Core;

namespace PedalPeak.Bike;

/// <summary>
/// The goal pass for the feet: each ankle sits over its pedal, the sole flat on it. Near a standstill (the
/// low-speed layer full on) the left foot comes off its pedal to stand on the ground beside the bike.
/// </summary>
public sealed class PedalFeet : Component, ILimbGoals
{
    public Crank? Crank;

    /// <summary>The bike, whose axes the foot on the ground keeps.</summary>
    public Transform? Bike;

    /// <summary>The ankle over the pedal spindle, in the pedal's level axes.</summary>
    public Vector3 AnkleOverPedal = new(0, 0.085f, -0.07f);

    /// <summary>Where the left ankle stands at a stop, in the bike's axes (its origin is on the ground).</summary>
    public Vector3 FootDown = new(-0.34f, 0.09f, -0.1f);

    /// <summary>The foot goes down over the last part of the low-speed layer's weight, from this weight to 1.</summary>
    public float DownFrom = 0.75f;

    static readonly Quaternion ToeDown = Rotations.FromEuler(10, 0, 0);

    public void SetGoals(Animator animator)
    {
        if (Crank?.LeftPedal == null || Crank.RightPedal == null) return;
        Foot(animator, Limb.RightFoot, Crank.RightPedal, 0);
        float w = Math.Clamp((animator.GetLayerWeight(RiderPoses.LowSpeed) - DownFrom) / (1 - DownFrom), 0, 1);
        Foot(animator, Limb.LeftFoot, Crank.LeftPedal, w * w * (3 - 2 * w));
    }

    void Foot(Animator animator, Limb foot, Transform pedal, float down)
    {
        var ankle = pedal.TransformPoint(AnkleOverPedal);
        var turn = pedal.Rotation * ToeDown;
        if (down > 0 && Bike != null)
        {
            ankle = Vector3.Lerp(ankle, Bike.TransformPoint(FootDown), down);
            turn = Quaternion.Slerp(turn, Bike.Rotation, down);
        }
        animator.SetGoalPosition(foot, ankle);
        animator.SetGoalPositionWeight(foot, 1);
        animator.SetGoalRotation(foot, turn);
        animator.SetGoalRotationWeight(foot, 1);
    }
}
