using System.Numerics;
using PedalPeak.Platform.Animation;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Bike;

/// <summary>
/// The rider's animation: turns the hub's steering and pedalling into two smoothed pose values for the animator,
/// keeps the hands on the grips and the head toward a look target, copies the sway of a physics-driven joint,
/// sits the rider up as the bike slows, and throws him off as a ragdoll when the bike crashes.
/// </summary>
public sealed class Logic_anim : Component, ILimbGoals
{
    public const string RagdollBikeName = BikeFactory.Name;

    /// <summary>The ragdoll copy the restart request takes away.</summary>
    public const string RestartRagdollName = RagdollBuilder.TemplateName + "(Clone)";

    public const float SteerRate = 4, ShiftRate = 2, PedalRate = 1;
    public const float SteerReturn = 6, PedalReturn = 2;
    public const float LookWeight = 0.5f;

    /// <summary>At and below this speed (km/h) the low-speed layer fades in.</summary>
    public const float LowSpeed = 15;

    /// <summary>Roll and pitch within this many degrees of level count as upright.</summary>
    public const float Level = 10;

    Animator? myAnimator;

    /// <summary>Where the ragdoll is placed, and how it is turned.</summary>
    public Transform? bikee;

    int IK_rightWeight = 1;
    int IK_leftWeight = 1;
    float bikerLeanAngle;
    float bikerMoveAlong;
#pragma warning disable CS0414 // kept at 0 like the parameter it feeds
    float reverseSpeed;
#pragma warning restore CS0414
    Transform? lookPoint;

    /// <summary>The usual look target: down the road ahead.</summary>
    public Transform? camPoint;

    /// <summary>A point the rider turns to look at once nearer than <see cref="distanceToPoi"/>.</summary>
    public Transform? poi01;
    public float distanceToPoi;

    public Transform? IK_rightHandTarget;
    public Transform? IK_leftHandTarget;

    /// <summary>Ragdoll template, copied at a crash.</summary>
    public SceneObject? ragDoll;

    /// <summary>A ragdoll has been thrown for the present crash.</summary>
    public bool ragdollLaunched;

    /// <summary>The physics-driven joint whose sway the rider copies; without it nothing happens.</summary>
    public Transform? fakeCharPhysJoint;

    public SceneObject? bikeRideOn;
    ZerbikTest? bikeStatusCrashed;
    SceneObject? ctrlHub;
    controlHub? outsideControls;

    /// <summary>The animated rider's body, hidden when the ragdoll takes its place.</summary>
    public Transform? oldRagDoll;

    RigidBody? _bikeBody;
    Transform? _body;
    SceneObject? _launched;

    public float Lean => bikerLeanAngle;
    public float MoveAlong => bikerMoveAlong;

    /// <summary>The ragdoll thrown at the last crash while it is in the scene.</summary>
    public SceneObject? Ragdoll => _launched is { IsDestroyed: false } ? _launched : null;

    /// <summary>What a camera watching the fall looks at: the ragdoll's pelvis.</summary>
    public Transform? RagdollFocus => Ragdoll?.GetComponent<RagdollRig>()?.Pelvis;

    protected override void BeforeFirstFrame()
    {
        ctrlHub = FindObject(controlHub.ObjectName);
        outsideControls = ctrlHub?.GetComponent<controlHub>();
        myAnimator = GetComponent<Animator>();
        lookPoint = camPoint;
        bikeStatusCrashed = bikeRideOn?.GetComponent<ZerbikTest>();
        _bikeBody = bikeRideOn?.GetComponent<RigidBody>();
        _body = Transform.Find(RiderBuilder.BodyPath);
        myAnimator?.SetLayerWeight(RiderPoses.Standing, 0);
    }

    protected override void EveryFrame()
    {
        if (fakeCharPhysJoint == null) return;
        Transform.LocalRotation = fakeCharPhysJoint.LocalRotation;

        var hub = outsideControls;
        if (hub != null)
        {
            PoseRows(hub, Clock.Delta);
            if (hub.restartBike)
            {
                var old = FindObject(RestartRagdollName);
                if (old != null) Destroy(old);
                _body?.Object.SetActive(true);
                ragdollLaunched = false;
            }
            bikerComeback();
        }

        if (bikeRideOn != null && bikeRideOn.Name == RagdollBikeName && bikeStatusCrashed is { crashed: true } && !ragdollLaunched)
        {
            createRagDoll();
            oldRagDoll?.Object.SetActive(false);
        }

        lookPoint = poi01 != null && poi01.Object.ActiveInHierarchy && distanceToPoi > Vector3.Distance(Transform.Position, poi01.Position)
            ? poi01 : camPoint;

        LowSpeedLayer();
    }

    /// <summary>Steering and weight shifts move the lean, pedalling and weight shifts the fore-and-aft value.</summary>
    void PoseRows(controlHub hub, float dt)
    {
        float h = hub.Horizontal, v = hub.Vertical, hs = hub.HorizontalMassShift, vs = hub.VerticalMassShift;
        // Row 1 runs below 0.1, not below 0: for a light touch to the right rows 1 and 2 both run and meet at it.
        if (h < 0.1f && bikerLeanAngle >= -1) SetLean(MathF.Max(bikerLeanAngle - SteerRate * dt, h));
        if (h > 0 && bikerLeanAngle <= 1) SetLean(MathF.Min(bikerLeanAngle + SteerRate * dt, h));
        if (v > 0 && bikerMoveAlong < 1) SetMove(MathF.Min(bikerMoveAlong + PedalRate * dt, v));
        if (v < 0 && bikerMoveAlong > -1) SetMove(MathF.Max(bikerMoveAlong - PedalRate * dt, v));
        if (hs < 0 && bikerLeanAngle >= -1) SetLean(MathF.Max(bikerLeanAngle - ShiftRate * dt, hs));
        if (hs > 0 && bikerLeanAngle <= 1) SetLean(MathF.Min(bikerLeanAngle + ShiftRate * dt, hs));
        if (vs > 0 && bikerMoveAlong < 1) SetMove(MathF.Min(bikerMoveAlong + PedalRate * dt, vs));
        if (vs < 0 && bikerMoveAlong > -1) SetMove(MathF.Max(bikerMoveAlong - PedalRate * dt, vs));
    }

    void SetLean(float value)
    {
        bikerLeanAngle = value;
        myAnimator?.SetFloat(RiderPoses.Lean, value);
    }

    void SetMove(float value)
    {
        bikerMoveAlong = value;
        myAnimator?.SetFloat(RiderPoses.MoveAlong, value);
    }

    /// <summary>With no steering (or no pedalling) the pose value drifts back toward the middle.</summary>
    public void bikerComeback()
    {
        var hub = outsideControls;
        if (hub == null) return;
        float dt = Clock.Delta;
        if (hub.Horizontal == 0 && hub.HorizontalMassShift == 0)
        {
            if (bikerLeanAngle > 0) SetLean(bikerLeanAngle - SteerReturn * dt);
            if (bikerLeanAngle < 0) SetLean(bikerLeanAngle + SteerReturn * dt);
        }
        if (hub.Vertical == 0 && hub.VerticalMassShift == 0)
        {
            if (bikerMoveAlong > 0) SetMove(bikerMoveAlong - PedalReturn * dt);
            if (bikerMoveAlong < 0) SetMove(bikerMoveAlong + PedalReturn * dt);
        }
    }

    /// <summary>
    /// Throws the ragdoll: a copy of the template where <see cref="bikee"/> is, moving as the bike moved. While the
    /// copy of this crash is still in the scene (a held restart request clears the flag every frame) no second one
    /// is made, so copies don't pile up.
    /// </summary>
    public void createRagDoll()
    {
        if (ragdollLaunched) return;
        if (ragDoll != null && bikee != null && Ragdoll == null)
        {
            var copy = Instantiate(ragDoll);
            copy.Transform.SetPositionAndRotation(bikee.Position, bikee.Rotation);
            var rig = copy.GetComponent<RagdollRig>();
            rig?.KeepAboveGround();
            copy.SetActive(true);
            rig?.Launch(_bikeBody);
            _launched = copy;
        }
        ragdollLaunched = true;
    }

    /// <summary>Below 15 km/h, nearly upright and not reversing, the rider sits up in proportion.</summary>
    void LowSpeedLayer()
    {
        float s = SpeedHelper.Kmh(_bikeBody?.Velocity.Length() ?? 0);
        if (s > LowSpeed || (bikeStatusCrashed?.isReverseOn ?? false)) return;
        reverseSpeed = 0;
        myAnimator?.SetFloat(RiderPoses.ReverseSpeed, 0);
        if (bikeRideOn == null) return;
        var e = bikeRideOn.Transform.LocalEulerAngles;
        if (Upright(e.Z) && Upright(e.X)) myAnimator?.SetLayerWeight(RiderPoses.LowSpeed, (LowSpeed - s) / LowSpeed);
    }

    static bool Upright(float degrees) => degrees is >= 0 and <= Level or >= 360 - Level and <= 360;

    /// <summary>The goal pass: hands on the grips, head half turned toward the look target.</summary>
    public void SetGoals(Animator animator)
    {
        Hand(animator, Limb.RightHand, IK_rightHandTarget, IK_rightWeight);
        Hand(animator, Limb.LeftHand, IK_leftHandTarget, IK_leftWeight);
        if (lookPoint == null) return;
        animator.SetLookAtPosition(lookPoint.Position);
        animator.SetLookAtWeight(LookWeight);
    }

    static void Hand(Animator animator, Limb hand, Transform? target, int weight)
    {
        if (target == null) return;
        animator.SetGoalPositionWeight(hand, weight);
        animator.SetGoalRotationWeight(hand, weight);
        animator.SetGoalPosition(hand, target.Position);
        animator.SetGoalRotation(hand, target.Rotation);
    }
}
