using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Animation;

/// <summary>
/// A key pose: for some bones a rotation relative to the bone's rest rotation (in its parent's space), and
/// optionally a shift of the hips from their rest place. Bones a pose leaves out keep what lower layers gave them.
/// </summary>
public sealed class Pose
{
    readonly Quaternion[] _rotations = new Quaternion[HumanBones.Count];
    readonly bool[] _has = new bool[HumanBones.Count];

    public Pose(string name = "pose") => Name = name;

    public string Name { get; }

    /// <summary>Shift of the hips from their rest place, in the hips' parent space.</summary>
    public Vector3 HipsShift { get; private set; }
    public bool HasHipsShift { get; private set; }

    public bool Has(HumanBone bone) => _has[(int)bone];
    public Quaternion Rotation(HumanBone bone) => _has[(int)bone] ? _rotations[(int)bone] : Quaternion.Identity;

    /// <summary>Sets a bone's rotation as Euler angles in degrees (applied Z, X, Y like transforms).</summary>
    public Pose Set(HumanBone bone, float x, float y = 0, float z = 0) => Set(bone, Rotations.FromEuler(x, y, z));

    public Pose Set(HumanBone bone, Quaternion rotation)
    {
        _rotations[(int)bone] = Quaternion.Normalize(rotation);
        _has[(int)bone] = true;
        return this;
    }

    /// <summary>The same angles on both sides, with yaw and roll mirrored for the right.</summary>
    public Pose SetPair(HumanBone left, HumanBone right, float x, float y = 0, float z = 0) =>
        Set(left, x, y, z).Set(right, x, -y, -z);

    public Pose Shift(Vector3 hips)
    {
        HipsShift = hips;
        HasHipsShift = true;
        return this;
    }

    public override string ToString() => Name;
}
