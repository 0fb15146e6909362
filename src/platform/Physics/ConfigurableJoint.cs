using System.Numerics;
using Jitter2.Dynamics.Constraints;
using PedalPeak.Platform.Core;
using static PedalPeak.Platform.Physics.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace PedalPeak.Platform.Physics;

/// <summary>
/// Holds its object's rigid body to <see cref="ConnectedBody"/> (or to the world) at an anchor point. Either a
/// hinge that turns only about <see cref="Axis"/> between two angles, or a ball joint whose swing away from
/// <see cref="TwistAxis"/> is held within a cone and whose twist about it within two angles. Optionally a drive
/// turns the body toward <see cref="TargetRotation"/>. Angles count from the pose the two bodies are in when the
/// joint is made (its first physics step); the joined bodies don't collide with each other unless asked.
/// </summary>
public sealed class ConfigurableJoint : Component
{
    /// <summary>The other body; null holds this one to the world.</summary>
    public RigidBody? ConnectedBody;

    /// <summary>The joint's point in this object's space.</summary>
    public Vector3 Anchor;

    /// <summary>Hinge axis, in this object's space.</summary>
    public Vector3 Axis = Vector3.UnitX;

    /// <summary>The axis swing and twist are measured about (a limb's length), in this object's space.</summary>
    public Vector3 TwistAxis = Vector3.UnitY;

    /// <summary>True: a hinge about <see cref="Axis"/>; false: a ball joint with cone and twist limits.</summary>
    public bool Hinge;

    /// <summary>Hinge limits, degrees; positive turns this body right-handedly about <see cref="Axis"/>.</summary>
    public float LowAngle = -45, HighAngle = 45;

    /// <summary>Largest swing away from <see cref="TwistAxis"/>, degrees; 180 or more leaves it free.</summary>
    public float SwingLimit = 45;

    /// <summary>Twist limits about <see cref="TwistAxis"/>, degrees; a range of 360 or more leaves it free.</summary>
    public float TwistLow = -30, TwistHigh = 30;

    /// <summary>Rotation the drive turns this body toward, relative to its pose at the joint's making, in its own axes.</summary>
    public Quaternion TargetRotation = Quaternion.Identity;

    /// <summary>The drive's largest torque (N·m); 0 leaves the joint limp.</summary>
    public float TargetTorque;

    /// <summary>Let the two joined bodies collide with each other.</summary>
    public bool EnableCollision;

    /// <summary>Give at the limits (the library's compliance); a little keeps chains of limbs calm.</summary>
    public float LimitSoftness = 0.01f;

    /// <summary>
    /// Multiplies the give of every part of the joint. The library's give is the same for any mass, so bodies many
    /// times heavier than a person need it divided by as much to be held as firmly.
    /// </summary>
    public float SoftnessScale = 1;

    RigidBody? _body;
    PhysicsWorld? _world;
    JBody? _own, _other;
    List<Constraint> _parts = new();
    RigidBody? _ignoring;
    HingeAngle? _hinge;
    AngularServo? _servo;

    /// <summary>The joint is in the world.</summary>
    public bool IsMade => _parts.Count > 0 && _parts[0].IsValid;

    /// <summary>Present hinge angle in degrees (hinges only; 0 before the joint is made).</summary>
    public float Angle => _hinge is { IsValid: true } h ? (float)h.Angle * 180f / MathF.PI : 0;

    protected override void BeforeFirstFrame() => Make();

    // Made on the first step, and made again if either body was taken out of the world and put back.
    protected override void EveryPhysicsStep() => Make();

    protected override void BecameDisabled() => Unmake();

    protected override void Destroyed() => Unmake();

    /// <summary>Sets the drive's target; takes effect at once.</summary>
    public void SetTarget(Quaternion rotation, float torque)
    {
        TargetRotation = rotation;
        TargetTorque = torque;
        if (_servo is { IsValid: true } && _restRelative is { } rest)
        {
            _servo.TargetRelativeOrientation = rest * J(Reachable(rotation));
            _servo.MaximumTorque = MathF.Max(0, torque);
        }
    }

    /// <summary>
    /// Moves a hinge's limits (degrees) while it is made, as a steering lock that tightens with speed does.
    /// Without a hinge only the fields change.
    /// </summary>
    public void SetHingeLimits(float low, float high)
    {
        LowAngle = low;
        HighAngle = high;
        if (_hinge is not { IsValid: true } h) return;
        float lo = MathF.Min(low, high), hi = MathF.Max(low, high);
        h.Limit = AngularLimit.FromDegree(Math.Clamp(lo, -359, 359), Math.Clamp(hi, -359, 359));
        // A drive aiming outside the new limits would fight them.
        if (_servo is { IsValid: true } && _restRelative is { } rest)
            _servo.TargetRelativeOrientation = rest * J(Reachable(TargetRotation));
    }

    Jitter2.LinearMath.JQuaternion? _restRelative;

    void Make()
    {
        _body ??= GetComponent<RigidBody>();
        var world = _body?.World;
        if (_body == null || world == null || world.Scene.Physics != world) return;
        world.Sync();
        var own = _body.Body;
        JBody? other = ConnectedBody == null ? world.Jitter.NullBody
            : ConnectedBody.World == world ? ConnectedBody.Body : null;
        if (own == null || other == null || other == own) return;
        if (own == _own && other == _other && IsMade) return;
        Unmake();

        var jw = world.Jitter;
        _world = world;
        _own = own;
        _other = other;

        float give = SoftnessScale > 0 && float.IsFinite(SoftnessScale) ? SoftnessScale : 1;
        var ball = jw.CreateConstraint<BallSocket>(other, own);
        ball.Initialize(J(Transform.TransformPoint(Anchor)));
        ball.Softness *= give;
        _parts.Add(ball);

        if (Hinge)
        {
            var hinge = jw.CreateConstraint<HingeAngle>(other, own);
            float lo = MathF.Min(LowAngle, HighAngle), hi = MathF.Max(LowAngle, HighAngle);
            hinge.Initialize(J(Direction(Axis)), AngularLimit.FromDegree(Math.Clamp(lo, -359, 359), Math.Clamp(hi, -359, 359)));
            hinge.LimitSoftness = LimitSoftness * give;
            hinge.Softness *= give;
            _parts.Add(hinge);
            _hinge = hinge;
        }
        else
        {
            var twistAxis = J(Direction(TwistAxis));
            if (SwingLimit < 180)
            {
                var cone = jw.CreateConstraint<ConeLimit>(other, own);
                cone.Initialize(twistAxis, AngularLimit.FromDegree(0, Math.Clamp(SwingLimit, 0.5f, 179)));
                cone.Softness = LimitSoftness * give;
                _parts.Add(cone);
            }
            if (TwistHigh - TwistLow < 360)
            {
                var twist = jw.CreateConstraint<TwistAngle>(other, own);
                if (TwistHigh > TwistLow) twist.Initialize(twistAxis, twistAxis, AngularLimit.FromDegree(TwistLow, TwistHigh));
                else twist.Initialize(twistAxis, twistAxis);
                twist.Softness = LimitSoftness * give;
                _parts.Add(twist);
            }
        }

        if (TargetTorque > 0)
        {
            var servo = jw.CreateConstraint<AngularServo>(other, own);
            servo.Initialize();
            _restRelative = servo.TargetRelativeOrientation;
            servo.TargetRelativeOrientation = _restRelative.Value * J(Reachable(TargetRotation));
            servo.MaximumTorque = TargetTorque;
            servo.Softness *= give;
            _parts.Add(servo);
            _servo = servo;
        }

        if (!EnableCollision && ConnectedBody != null)
        {
            CollisionRules.Ignore(_body, ConnectedBody);
            _ignoring = ConnectedBody;
        }
    }

    /// <summary>
    /// The drive's target as the joint can take it: a hinge's turn about its axis, held within its limits. A drive
    /// aiming past a limit would fight it and win, the limit being soft.
    /// </summary>
    Quaternion Reachable(Quaternion target)
    {
        target = Quaternion.Normalize(target);
        if (!Hinge) return target;
        var axis = Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(Axis) : Vector3.UnitX;
        // The twist of the target about the axis (swing–twist split), as a signed angle.
        var v = new Vector3(target.X, target.Y, target.Z);
        float along = Vector3.Dot(v, axis);
        float angle = 2 * MathF.Atan2(along, target.W) * 180f / MathF.PI;
        angle = Rotations.Signed(angle);
        angle = Math.Clamp(angle, MathF.Min(LowAngle, HighAngle), MathF.Max(LowAngle, HighAngle));
        return Rotations.AngleAxis(angle, axis);
    }

    Vector3 Direction(Vector3 local)
    {
        var d = Transform.TransformDirection(local);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Transform.Right;
    }

    void Unmake()
    {
        var world = _world;
        bool alive = world != null && world.Scene.Physics == world;
        if (alive)
            foreach (var c in _parts)
                if (c.IsValid) world!.Jitter.Remove(c);
        _parts.Clear();
        _hinge = null;
        _servo = null;
        _own = _other = null;
        if (_ignoring != null && _body != null) CollisionRules.Ignore(_body, _ignoring, false);
        _ignoring = null;
        _world = null;
    }

    protected override void OnCloned()
    {
        _body = null;
        _world = null;
        _own = _other = null;
        _ignoring = null;
        _hinge = null;
        _servo = null;
        _restRelative = null;
        _parts = new List<Constraint>();
    }
}
