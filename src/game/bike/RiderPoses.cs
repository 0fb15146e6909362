using System.Numerics;
using PedalPeak.Platform.Animation;
using static PedalPeak.Platform.Animation.HumanBone;

namespace PedalPeak.Bike;

/// <summary>
/// The rider's layers, made once per rider: 0 riding (leaned by "lean", shifted fore and aft by "moveAlong"),
/// 1 looking back over the shoulder by "reverseSpeed", 2 out of the saddle (off unless asked), 3 sitting up at
/// low speed. Hands and feet are placed by the goal pass; the arm and leg angles here only start them off.
/// </summary>
public static class RiderPoses
{
    public const string Lean = "lean", MoveAlong = "moveAlong", ReverseSpeed = "reverseSpeed";
    public const int Riding = 0, LookBack = 1, Standing = 2, LowSpeed = 3;

    public static List<PoseLayer> Layers() => new()
    {
        new PoseLayer("riding", Seated())
            .Blend(Lean, LeanTo(-1), LeanTo(1))
            .Blend(MoveAlong, Back(), Forward()),
        new PoseLayer("look back", additive: true)
            .Blend(ReverseSpeed, null, new Pose("over the shoulder").Set(Spine, 0, -10).Set(Chest, 0, -15).Set(Neck, 0, -25).Set(Head, 5, -35)),
        new PoseLayer("standing", new Pose("out of the saddle").Set(Hips, 45).Set(Spine, 8).Set(Chest, 6).Set(Neck, -28).Set(Head, -22)
            .Shift(new Vector3(0, 0.13f, 0.12f))),
        new PoseLayer("low speed", new Pose("sitting up").Set(Hips, 14).Set(Spine, 6).Set(Chest, 4).Set(Neck, -10).Set(Head, -4)
            .Shift(new Vector3(0, 0, -0.03f))),
    };

    /// <summary>On the saddle, bent over the bar, looking ahead.</summary>
    public static Pose Seated() => new Pose("seated")
        .Set(Hips, 32).Set(Spine, 12).Set(Chest, 8).Set(Neck, -26).Set(Head, -22)
        .SetPair(LeftUpperArm, RightUpperArm, -82, 0, -8)
        .SetPair(LeftLowerArm, RightLowerArm, -20)
        .SetPair(LeftHand, RightHand, -40)
        .SetPair(LeftUpperLeg, RightUpperLeg, -78, 0, -3)
        .SetPair(LeftLowerLeg, RightLowerLeg, 85)
        .SetPair(LeftFoot, RightFoot, -5);

    /// <summary>Leaning into a turn: hips and back roll to the side, the head stays nearer level.</summary>
    static Pose LeanTo(float side) => new Pose(side < 0 ? "lean left" : "lean right")
        .Set(Hips, 0, 4 * side, -7 * side).Set(Spine, 0, 0, -5 * side).Set(Chest, 0, 3 * side, -4 * side)
        .Set(Neck, 0, 0, 6 * side).Set(Head, 0, 0, 6 * side)
        .Shift(new Vector3(0.03f * side, 0, 0));

    /// <summary>Pushing on: lower over the bar, weight forward.</summary>
    static Pose Forward() => new Pose("forward")
        .Set(Hips, 6).Set(Spine, 6).Set(Chest, 4).Set(Neck, -6).Set(Head, -6)
        .Shift(new Vector3(0, 0.015f, 0.05f));

    /// <summary>Braking: back on the saddle, arms longer.</summary>
    static Pose Back() => new Pose("back")
        .Set(Hips, -10).Set(Spine, -6).Set(Neck, 6).Set(Head, 4)
        .Shift(new Vector3(0, 0, -0.06f));
}
