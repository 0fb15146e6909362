namespace PedalPeak.Platform.Animation;

/// <summary>
/// One layer of an animator: a base pose and, on top of it, poses that a float parameter blends in — the
/// negative pose by −value, the positive one by +value (values held within −1 to 1). An overriding layer blends
/// its bones toward its result by the layer weight; an additive one adds its result, scaled by the weight.
/// </summary>
public sealed class PoseLayer
{
    public PoseLayer(string name, Pose? basePose = null, float weight = 1, bool additive = false)
    {
        Name = name;
        Base = basePose;
        Weight = weight;
        Additive = additive;
    }

    public string Name { get; }
    public Pose? Base { get; }

    /// <summary>The weight the layer starts with.</summary>
    public float Weight { get; }
    public bool Additive { get; }

    public readonly List<PoseBlend> Blends = new();

    public PoseLayer Blend(string parameter, Pose? negative, Pose? positive)
    {
        Blends.Add(new PoseBlend(parameter, negative, positive));
        return this;
    }

    /// <summary>Whether any pose of the layer moves this bone.</summary>
    public bool Touches(HumanBone bone)
    {
        if (Base != null && Base.Has(bone)) return true;
        foreach (var b in Blends)
            if ((b.Negative?.Has(bone) ?? false) || (b.Positive?.Has(bone) ?? false)) return true;
        return false;
    }

    public bool ShiftsHips
    {
        get
        {
            if (Base?.HasHipsShift ?? false) return true;
            foreach (var b in Blends)
                if ((b.Negative?.HasHipsShift ?? false) || (b.Positive?.HasHipsShift ?? false)) return true;
            return false;
        }
    }
}

/// <summary>A parameter and the poses its negative and positive values blend in.</summary>
public readonly record struct PoseBlend(string Parameter, Pose? Negative, Pose? Positive);
