using System.Numerics;
using PedalPeak.Platform.Animation;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Bike;

/// <summary>The animated rider's objects: the body group and one object per bone, each drawing its own mesh.</summary>
public sealed record RiderBody(SceneObject Body, Transform?[] Bones, Transform[] Jersey);

/// <summary>
/// Builds the rider's skeleton under a carrier object: "root/Hips" is the body (what a crash hides), its child
/// "mixamorig:Hips" the first bone. At rest the figure stands facing +Z with arms and legs hanging straight, every
/// bone turned like its parent; poses and the goal pass bend it onto the bike.
/// </summary>
public static class RiderBuilder
{
    public const string BodyPath = "root/Hips";
    public const string HipsBoneName = "mixamorig:Hips";

    public const float UpperArm = 0.28f, Forearm = 0.255f, Thigh = 0.43f, Shin = 0.43f;

    /// <summary>Bone, parent, place in the parent at rest, object name.</summary>
    static readonly (HumanBone Bone, HumanBone? Parent, Vector3 Offset, string Name)[] Layout =
    {
        (HumanBone.Hips, null, new(0, 0.08f, -0.02f), HipsBoneName),
        (HumanBone.Spine, HumanBone.Hips, new(0, 0.1f, -0.01f), "spine"),
        (HumanBone.Chest, HumanBone.Spine, new(0, 0.17f, 0), "chest"),
        (HumanBone.Neck, HumanBone.Chest, new(0, 0.245f, 0.01f), "neck"),
        (HumanBone.Head, HumanBone.Neck, new(0, 0.09f, 0.012f), "head"),
        (HumanBone.LeftUpperArm, HumanBone.Chest, new(-0.185f, 0.2f, -0.005f), "upperArm_L"),
        (HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, new(0, -UpperArm, 0), "forearm_L"),
        (HumanBone.LeftHand, HumanBone.LeftLowerArm, new(0, -Forearm, 0), "hand_L"),
        (HumanBone.RightUpperArm, HumanBone.Chest, new(0.185f, 0.2f, -0.005f), "upperArm_R"),
        (HumanBone.RightLowerArm, HumanBone.RightUpperArm, new(0, -UpperArm, 0), "forearm_R"),
        (HumanBone.RightHand, HumanBone.RightLowerArm, new(0, -Forearm, 0), "hand_R"),
        (HumanBone.LeftUpperLeg, HumanBone.Hips, new(-0.095f, -0.05f, 0), "thigh_L"),
        (HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, new(0, -Thigh, 0), "shin_L"),
        (HumanBone.LeftFoot, HumanBone.LeftLowerLeg, new(0, -Shin, 0), "foot_L"),
        (HumanBone.RightUpperLeg, HumanBone.Hips, new(0.095f, -0.05f, 0), "thigh_R"),
        (HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, new(0, -Thigh, 0), "shin_R"),
        (HumanBone.RightFoot, HumanBone.RightLowerLeg, new(0, -Shin, 0), "foot_R"),
    };

    public static string NameOf(HumanBone bone)
    {
        foreach (var l in Layout)
            if (l.Bone == bone) return l.Name;
        return bone.ToString();
    }

    /// <summary>Builds "root/Hips" and the bones under <paramref name="carrier"/>, which sits where the rider sits.</summary>
    public static RiderBody Build(Scene scene, Transform carrier, Material skin)
    {
        var root = Child(scene, carrier, "root");
        var body = Child(scene, root.Transform, "Hips");
        var bones = new Transform?[HumanBones.Count];
        var jersey = new List<Transform>();
        var plain = new Material();
        foreach (var (bone, parent, offset, name) in Layout)
        {
            var under = parent is HumanBone p ? bones[(int)p]! : body.Transform;
            var o = Child(scene, under, name);
            o.Transform.LocalPosition = offset;
            bool isJersey = RiderMeshes.IsJersey(bone);
            o.Add(new MeshRenderer { Mesh = RiderMeshes.Of(bone), Material = isJersey ? skin : plain });
            if (isJersey) jersey.Add(o.Transform);
            bones[(int)bone] = o.Transform;
        }
        return new RiderBody(body, bones, jersey.ToArray());
    }

    static SceneObject Child(Scene scene, Transform parent, string name)
    {
        var o = scene.CreateObject(name, parent);
        o.Layer = Layers.IgnoreRaycast;
        return o;
    }
}
