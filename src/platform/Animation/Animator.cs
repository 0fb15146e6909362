using System.Numerics;
using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Animation;

/// <summary>
/// Poses a humanoid made of bone objects, once a frame after the frame hooks: every bone starts from its rest
/// rotation, the layers blend their key poses in by the float parameters and the layer weights, then the goal pass
/// runs — components beside it (<see cref="ILimbGoals"/>) set the goals, the head turns toward the look target and
/// the hands and feet reach for theirs.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Bone objects by <see cref="HumanBone"/>; missing ones are skipped.</summary>
    public Transform?[] Bones = new Transform?[HumanBones.Count];

    public List<PoseLayer> Layers = new();

    /// <summary>
    /// Where each limb's middle joint bends (elbows, knees), by <see cref="Limb"/>, as directions in this object's
    /// space.
    /// </summary>
    public Vector3[] BendHints =
    {
        new(-0.6f, -0.5f, -0.6f), new(0.6f, -0.5f, -0.6f), // elbows out and back
        new(-0.1f, 0, 1), new(0.1f, 0, 1),                 // knees forward
    };

    /// <summary>The furthest the head turns from its pose toward the look target, degrees.</summary>
    public float LookLimit = 65;

    /// <summary>Shares of the look turn the neck and the head take.</summary>
    public float NeckShare = 0.4f;

    Dictionary<string, int> _parameterIndex = new();
    float[] _values = new float[8];
    float[] _weights = Array.Empty<float>();
    int _weightsFor = -1;

    Quaternion[] _restRotation = new Quaternion[HumanBones.Count];
    Vector3 _restHips;
    bool _restTaken;

    Vector3[] _goalPosition = new Vector3[HumanBones.LimbCount];
    Quaternion[] _goalRotation = new Quaternion[HumanBones.LimbCount];
    float[] _positionWeight = new float[HumanBones.LimbCount];
    float[] _rotationWeight = new float[HumanBones.LimbCount];
    Vector3 _lookPosition;
    float _lookWeight;

    Quaternion[] _pose = new Quaternion[HumanBones.Count];
    List<ILimbGoals> _goalSetters = new();
    bool _settersFound;

    // ---- parameters and layers ----

    public void SetFloat(string name, float value) => _values[Index(name)] = value;

    public float GetFloat(string name) => _parameterIndex.TryGetValue(name, out var i) ? _values[i] : 0;

    int Index(string name)
    {
        if (_parameterIndex.TryGetValue(name, out var i)) return i;
        i = _parameterIndex.Count;
        _parameterIndex[name] = i;
        if (i >= _values.Length) Array.Resize(ref _values, _values.Length * 2);
        return i;
    }

    public int LayerCount => Layers.Count;

    /// <summary>Weight of a layer, 0 to 1; a layer that doesn't exist is left alone.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureWeights();
        if (layer < 0 || layer >= _weights.Length) return;
        _weights[layer] = float.IsNaN(weight) ? 0 : Math.Clamp(weight, 0, 1);
    }

    public float GetLayerWeight(int layer)
    {
        EnsureWeights();
        return layer >= 0 && layer < _weights.Length ? _weights[layer] : 0;
    }

    void EnsureWeights()
    {
        if (_weightsFor == Layers.Count) return;
        var old = _weights;
        _weights = new float[Layers.Count];
        for (int i = 0; i < _weights.Length; i++) _weights[i] = i < old.Length ? old[i] : Layers[i].Weight;
        _weightsFor = Layers.Count;
    }

    // ---- goals ----

    public void SetGoalPosition(Limb limb, Vector3 worldPosition) => _goalPosition[(int)limb] = worldPosition;
    public void SetGoalRotation(Limb limb, Quaternion worldRotation) => _goalRotation[(int)limb] = worldRotation;
    public void SetGoalPositionWeight(Limb limb, float weight) => _positionWeight[(int)limb] = Math.Clamp(weight, 0, 1);
    public void SetGoalRotationWeight(Limb limb, float weight) => _rotationWeight[(int)limb] = Math.Clamp(weight, 0, 1);
    public Vector3 GetGoalPosition(Limb limb) => _goalPosition[(int)limb];
    public float GetGoalPositionWeight(Limb limb) => _positionWeight[(int)limb];
    public float GetGoalRotationWeight(Limb limb) => _rotationWeight[(int)limb];

    public void SetLookAtPosition(Vector3 worldPosition) => _lookPosition = worldPosition;
    public void SetLookAtWeight(float weight) => _lookWeight = Math.Clamp(weight, 0, 1);
    public Vector3 LookAtPosition => _lookPosition;
    public float LookAtWeight => _lookWeight;

    public Transform? Bone(HumanBone bone) => Bones[(int)bone];

    // ---- posing ----

    // Runs every frame after the frame hooks, when parameters and targets are final for the frame.
    protected override void AfterEveryFrame() => Evaluate();

    protected override void BeforeFirstFrame() => FindGoalSetters();

    /// <summary>Takes the bones' present local rotations and the hips' place as the rest pose.</summary>
    public void CaptureRest()
    {
        for (int i = 0; i < HumanBones.Count; i++)
            _restRotation[i] = Bones[i]?.LocalRotation ?? Quaternion.Identity;
        _restHips = Bones[(int)HumanBone.Hips]?.LocalPosition ?? Vector3.Zero;
        _restTaken = true;
    }

    /// <summary>Poses the body now: layers, then the goal pass. The frame does this by itself; builders call it to pose ahead.</summary>
    public void Evaluate()
    {
        var hips = Bones[(int)HumanBone.Hips];
        if (hips == null || !hips.Object.ActiveInHierarchy && IsLive) return;
        if (!_restTaken) CaptureRest();
        if (!_settersFound) FindGoalSetters();
        EnsureWeights();

        for (int i = 0; i < _pose.Length; i++) _pose[i] = Quaternion.Identity;
        var shift = Vector3.Zero;
        for (int l = 0; l < Layers.Count; l++)
        {
            float w = _weights[l];
            if (w <= 0) continue;
            var layer = Layers[l];
            for (int b = 0; b < HumanBones.Count; b++)
            {
                var bone = (HumanBone)b;
                if (!layer.Touches(bone)) continue;
                var r = LayerRotation(layer, bone);
                _pose[b] = layer.Additive
                    ? _pose[b] * Quaternion.Slerp(Quaternion.Identity, r, w)
                    : Quaternion.Slerp(_pose[b], r, w);
            }
            if (layer.ShiftsHips)
            {
                var s = LayerShift(layer);
                shift = layer.Additive ? shift + s * w : Vector3.Lerp(shift, s, w);
            }
        }

        for (int b = 0; b < HumanBones.Count; b++)
        {
            var t = Bones[b];
            if (t != null) t.LocalRotation = _restRotation[b] * _pose[b];
        }
        hips.LocalPosition = _restHips + shift;

        GoalPass();
    }

    Quaternion LayerRotation(PoseLayer layer, HumanBone bone)
    {
        var r = layer.Base?.Rotation(bone) ?? Quaternion.Identity;
        foreach (var blend in layer.Blends)
        {
            float v = Math.Clamp(_values[Index(blend.Parameter)], -1, 1);
            var p = v < 0 ? blend.Negative : blend.Positive;
            if (p == null || !p.Has(bone) || v == 0) continue;
            r *= Quaternion.Slerp(Quaternion.Identity, p.Rotation(bone), MathF.Abs(v));
        }
        return r;
    }

    Vector3 LayerShift(PoseLayer layer)
    {
        var s = layer.Base?.HipsShift ?? Vector3.Zero;
        foreach (var blend in layer.Blends)
        {
            float v = Math.Clamp(_values[Index(blend.Parameter)], -1, 1);
            var p = v < 0 ? blend.Negative : blend.Positive;
            if (p != null && p.HasHipsShift) s += p.HipsShift * MathF.Abs(v);
        }
        return s;
    }

    void FindGoalSetters()
    {
        _goalSetters.Clear();
        foreach (var c in Object.Components)
            if (c is ILimbGoals g && !c.IsDestroyed) _goalSetters.Add(g);
        _settersFound = true;
    }

    void GoalPass()
    {
        for (int i = 0; i < HumanBones.LimbCount; i++) _positionWeight[i] = _rotationWeight[i] = 0;
        _lookWeight = 0;
        foreach (var s in _goalSetters)
            if (s is not Component { Enabled: false })
                s.SetGoals(this);

        LookAt();
        for (int i = 0; i < HumanBones.LimbCount; i++)
        {
            var (u, l, e) = HumanBones.Chain((Limb)i);
            var upper = Bones[(int)u]; var lower = Bones[(int)l]; var end = Bones[(int)e];
            if (upper == null || lower == null || end == null) continue;
            if (_positionWeight[i] > 0)
                TwoBoneIk.Solve(upper, lower, end, _goalPosition[i], Transform.TransformDirection(BendHints[i]), _positionWeight[i]);
            if (_rotationWeight[i] > 0)
                end.Rotation = Quaternion.Slerp(end.Rotation, _goalRotation[i], _rotationWeight[i]);
        }
    }

    /// <summary>The neck, then the head, turn part of the way from the head's facing toward the look target.</summary>
    void LookAt()
    {
        var head = Bones[(int)HumanBone.Head];
        if (head == null || _lookWeight <= 0) return;
        var neck = Bones[(int)HumanBone.Neck];
        float f = _lookWeight;
        if (neck != null)
        {
            neck.Rotation = Quaternion.Slerp(Quaternion.Identity, LimitedTurn(head), f * NeckShare) * neck.Rotation;
            float rest = 1 - f * NeckShare;
            f = rest > 1e-4f ? (f - f * NeckShare) / rest : 0;
        }
        head.Rotation = Quaternion.Slerp(Quaternion.Identity, LimitedTurn(head), f) * head.Rotation;
    }

    Quaternion LimitedTurn(Transform head)
    {
        var facing = head.Forward;
        var want = _lookPosition - head.Position;
        float angle = TwoBoneIk.Angle(facing, want);
        var turn = TwoBoneIk.FromTo(facing, want);
        return angle > LookLimit ? Quaternion.Slerp(Quaternion.Identity, turn, LookLimit / angle) : turn;
    }

    protected override void OnCloned()
    {
        Bones = (Transform?[])Bones.Clone();
        BendHints = (Vector3[])BendHints.Clone();
        _values = (float[])_values.Clone();
        _weights = (float[])_weights.Clone();
        _restRotation = (Quaternion[])_restRotation.Clone();
        _goalPosition = new Vector3[HumanBones.LimbCount];
        _goalRotation = new Quaternion[HumanBones.LimbCount];
        _positionWeight = new float[HumanBones.LimbCount];
        _rotationWeight = new float[HumanBones.LimbCount];
        _pose = new Quaternion[HumanBones.Count];
        _parameterIndex = new Dictionary<string, int>(_parameterIndex);
        _goalSetters = new List<ILimbGoals>();
        _settersFound = false;
    }
}
