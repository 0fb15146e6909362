using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Bike;

/// <summary>
/// The joint-steered bicycle: a frame body with wheel, fork and handlebar bodies on joints. A and D steer the
/// fork and bar joints and yaw the frame by torque inside a window around its first heading, W and S drive the
/// wheels (the left stick and the triggers of a gamepad do the same); the steering lock tightens at speed and the
/// main camera's field of view widens with it.
/// </summary>
public sealed class bike : Component
{
    /// <summary>Above this (speed in m/s × 3.06) the steering lock closes toward <see cref="TightLock"/>.</summary>
    public const float LockSpeed = 25f, SpeedFactor = 3.06f;
    public const float OpenLock = 30f, TightLock = 3f, LockRate = 15f;
    public const float SteerTorque = 6.5e8f, ReturnTorque = 5.5e7f;
    public const float RestFieldOfView = 60f, FieldOfViewPerSpeed = 0.5f, FieldOfViewRate = 15f;
    public const float WheelSpinLimit = 100f;

    Vector3 sttart;

    /// <summary>Angular limit of the two steering joints, degrees.</summary>
    public float jointdeger = OpenLock;

#pragma warning disable CS0169, CS0414 // kept with the bike's other scene fields, read by nothing
    Vector3 cam;
#pragma warning restore CS0169, CS0414

    /// <summary>Front fork body on its steering joint.</summary>
    public Transform? OnTeker;

    /// <summary>Front wheel body, driven with the rear one.</summary>
    public Transform? OnTeker1;

    /// <summary>Rear wheel body; its up axis is the axle the drive turns it about.</summary>
    public Transform? ArkaTeker;

    /// <summary>Drive torque factor.</summary>
    public float speed;

    /// <summary>The frame body.</summary>
    public Transform? Mesh;

    public Transform? pedal;

    /// <summary>Handlebar body on its steering joint.</summary>
    public Transform? direksiyon;

    public Transform[] sollar = Array.Empty<Transform>();
    public Transform[] saglar = Array.Empty<Transform>();

    /// <summary>The camera that shows this bike; its field of view widens with speed.</summary>
    public Camera? MainCamera;

    RigidBody? _frame, _rear, _front, _fork;
    RotationAxes _held; // the scene's own holds on the frame, which the steering never clears
    ConfigurableJoint? _forkJoint, _barJoint;

    /// <summary>Which way the keys turn the bike this frame.</summary>
    public enum Steer { None, Left, Right }

    public Steer Steering { get; private set; }

    protected override void BeforeFirstFrame()
    {
        jointdeger = OpenLock;
        if (Mesh != null) sttart = Mesh.LocalEulerAngles;
        _frame = Mesh?.Object.GetComponent<RigidBody>();
        _held = (_frame?.FrozenAxes ?? RotationAxes.None) & ~RotationAxes.Y;
        _rear = ArkaTeker?.Object.GetComponent<RigidBody>();
        _front = OnTeker1?.Object.GetComponent<RigidBody>();
        _fork = OnTeker?.Object.GetComponent<RigidBody>();
        _forkJoint = OnTeker?.Object.GetComponent<ConfigurableJoint>();
        _barJoint = direksiyon?.Object.GetComponent<ConfigurableJoint>();
        if (_rear != null) _rear.MaxAngularVelocity = WheelSpinLimit;
        if (_fork != null) _fork.MaxAngularVelocity = WheelSpinLimit;
    }

    protected override void EveryFrame()
    {
        if (_frame == null || Mesh == null) return;
        float dt = Clock.Delta;
        float s = _frame.Velocity.Length();

        jointdeger = NextLock(jointdeger, s, dt);
        _forkJoint?.SetHingeLimits(-jointdeger, jointdeger);
        _barJoint?.SetHingeLimits(-jointdeger, jointdeger);

        if (MainCamera != null) MainCamera.FieldOfView = NextFieldOfView(MainCamera.FieldOfView, s, dt);

        bool left = Input.IsDown(Key.A) || Stick(PadAxis.LeftX) < -PadPressed, right = Input.IsDown(Key.D) || Stick(PadAxis.LeftX) > PadPressed;
        Steering = left ? Steer.Left : right ? Steer.Right : Steer.None;
        var target = SteerTarget(Steering);
        float follow = Steering == Steer.None ? FieldOfViewRate * dt : dt;
        Aim(_forkJoint, target, follow);
        Aim(_barJoint, target, follow);

        float a = MathF.Abs(Mesh.LocalEulerAngles.Y) % 360f;
        var (torque, freeze) = YawTorque(Steering, a, s, dt);
        _frame.FrozenAxes = freeze ? _held | RotationAxes.Y : _held;
        if (torque != 0) _frame.AddRelativeTorque(new Vector3(0, torque, 0));

        Drive(dt);
    }

    void Drive(float dt)
    {
        if (ArkaTeker == null) return;
        bool forward = Input.IsDown(Key.W) || Stick(PadAxis.RightTrigger) > PadPressed || Stick(PadAxis.LeftY) < -PadPressed;
        bool back = Input.IsDown(Key.S) || Stick(PadAxis.LeftTrigger) > PadPressed || Stick(PadAxis.LeftY) > PadPressed;
        float sign = forward ? 1 : back ? -1 : 0;
        if (sign == 0) return;
        var torque = sign * speed * ArkaTeker.Up * dt;
        _rear?.AddTorque(torque);
        _front?.AddTorque(torque);
    }

    /// <summary>A gamepad stick or trigger pushed this far counts as its key held.</summary>
    const float PadPressed = 0.5f;

    float Stick(PadAxis axis) => Input.GamepadConnected ? Input.PadAxisValue(axis) : 0;

    static void Aim(ConfigurableJoint? joint, Quaternion target, float t)
    {
        if (joint == null) return;
        joint.SetTarget(Quaternion.Slerp(joint.TargetRotation, target, Math.Clamp(t, 0, 1)), joint.TargetTorque);
    }

    /// <summary>
    /// The steering joints aim a quarter turn about their axis, held back by their lock. Our yaw counts clockwise
    /// seen from above, so a left turn aims the negative way.
    /// </summary>
    public static Quaternion SteerTarget(Steer steer) => steer switch
    {
        Steer.Left => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2),
        Steer.Right => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    /// <summary>The steering lock: closes toward 3° above 25 (speed × 3.06), opens toward 30° below, at 15° a second.</summary>
    public static float NextLock(float current, float speed, float dt)
    {
        float target = speed * SpeedFactor > LockSpeed ? TightLock : OpenLock;
        float step = LockRate * dt;
        return MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
    }

    public static float NextFieldOfView(float current, float speed, float dt)
    {
        float target = speed * SpeedFactor * FieldOfViewPerSpeed + RestFieldOfView;
        return current + (target - current) * Math.Clamp(FieldOfViewRate * dt, 0, 1);
    }

    /// <summary>
    /// Yaw torque about the frame's up axis for a heading of <paramref name="a"/> degrees (0 to 360) and a speed:
    /// a held key turns the frame up to 30° off its first heading, no key brings it back within 10°; outside
    /// those windows the frame's yaw is frozen and no torque acts.
    /// </summary>
    public static (float Torque, bool Freeze) YawTorque(Steer steer, float a, float speed, float dt)
    {
        switch (steer)
        {
            case Steer.Left:
                return a > 330 || (a >= 0 && a <= 180) ? (-SteerTorque * speed * dt, false) : (0, true);
            case Steer.Right:
                return a < 30 || (a >= 180 && a <= 360) ? (SteerTorque * speed * dt, false) : (0, true);
            default:
                if (a > 10 && a < 180) return (-ReturnTorque * speed * dt, false);
                if (a > 190 && a < 350) return (ReturnTorque * speed * dt, false);
                return (0, true);
        }
    }
}
