namespace PedalPeak.Platform.Animation;

/// <summary>The bones of a humanoid an <see cref="Animator"/> poses. Left is −X, right +X, the figure faces +Z.</summary>
public enum HumanBone
{
    Hips, Spine, Chest, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}

/// <summary>A two-bone chain whose end the goal pass can place: a hand or a foot.</summary>
public enum Limb { LeftHand, RightHand, LeftFoot, RightFoot }

public static class HumanBones
{
    public const int Count = (int)HumanBone.RightFoot + 1;
    public const int LimbCount = (int)Limb.RightFoot + 1;

    /// <summary>Upper bone, lower bone and end of a limb.</summary>
    public static (HumanBone Upper, HumanBone Lower, HumanBone End) Chain(Limb limb) => limb switch
    {
        Limb.LeftHand => (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        Limb.RightHand => (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
        Limb.LeftFoot => (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        _ => (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
    };
}
