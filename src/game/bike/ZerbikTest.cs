using System.Numerics;
using PedalPeak.Ads;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Physics;
using PedalPeak.Saved;

namespace PedalPeak.Bike;

/// <summary>
/// The race bike: a rigid body on two wheel colliders. Every physics step it reads the control hub, drives and
/// brakes the wheels, limits the steering by speed, keeps wheels, fork and handlebar on the colliders and
/// crashes when asked to or when rolled over. <see cref="Restart"/> puts it back on the last checkpoint.
/// </summary>
public sealed class ZerbikTest : Component, ICheckpointRestart
{
    public const string FrontWheelName = "coll_front_wheel";
    public const string RagdollName = RagdollBuilder.TemplateName + "(Clone)";
    public const float EngineTorqueFactor = 20f;
    public const float RestBrake = 1e15f;
    public const float SpawnFrontBrake = 1e8f;
    public const float SpawnRearBrake = 1e9f;
    public const float SpawnCoMHeight = -0.82f;
    public const float CrashDrag = 0.1f, CrashAngularDrag = 0.01f;
    public const float ReverseInputLimit = -2f;
    public const float ReverseTorqueShare = 1f / 20f;
    public const float ForkDrop = 0.15f;
    static readonly Vector3 RequestedCrashPoint = new(0, 1, 0);

    public WheelCollider? coll_frontWheel;
    public WheelCollider? coll_rearWheel;

    /// <summary>The visual front wheel; the fork step moves it with the suspension.</summary>
    public SceneObject? meshFrontWheel;
    public SceneObject? meshRearWheel;

    public bool isFrontWheelInAir = true;

    /// <summary>Status marker: local scale x = front wheel in the air, y = crashed, z = crash requested.</summary>
    public Transform? test;

#pragma warning disable CS0169, CS0414 // tuning fields the bike keeps but no step reads
    float stiffPowerGain;
#pragma warning restore CS0169, CS0414

    /// <summary>Fore-and-aft place of the centre-of-mass point while riding; nothing moves it yet.</summary>
    float tmpMassShift = 0;
    RideActions? _actions;

    public bool crashed;
    public float crashAngle01;
    public float crashAngle02;
    public float crashAngle03;
    public float crashAngle04;
    public float testt;

    /// <summary>Centre-of-mass point, a child of the bike.</summary>
    public Transform? CoM;
    public float normalCoM;
    public float CoMWhenCrahsed;
    public Transform? rearPendulumn;
    public Transform? steeringWheel;
    public Transform? suspensionFront_down;

#pragma warning disable CS0169, CS0414
    float normalFrontSuspSpring;
    float normalRearSuspSpring;
    bool forgeBlocked = true;
    float baseDistance;
#pragma warning restore CS0169, CS0414

    /// <summary>Largest steer angle (degrees) by signed speed (km/h).</summary>
    public FloatCurve wheelbarRestrictCurve = FloatCurve.Ease(0, 20, 100, 1);

    float tempMaxWheelAngle;
#pragma warning disable CS0169
    float wheelPossibleAngle;
#pragma warning restore CS0169
    Vector3 wheelCCenter;
    RaycastHit hit;

    /// <summary>Signed speed in km/h at 0.1 resolution; negative unless the front wheel turns forward.</summary>
    internal static float bikeSpeed;

    public bool isReverseOn;
    public float frontBrakePower;

    /// <summary>Rear-wheel torque at full pedal, before the factor applied at start.</summary>
    public float EngineTorque;
    public float airRes;
    public float MaxEngineRPM;
    public float EngineRedline;
    public float MinEngineRPM;
    public static float EngineRPM;
    public float[] GearRatio = { 1f };
    public int CurrentGear;

    SceneObject? ctrlHub;
    controlHub? outsideControls;
#pragma warning disable CS0414
    bool ESP;
#pragma warning restore CS0414
    public bool KarliAlan;
    bool ResFren = true;

    /// <summary>Brake torque of the backward input and of the hand brake key.</summary>
    public float frenKuvveti = 1200;

    /// <summary>True while the hand brake key is held.</summary>
    public bool frenActive;
#pragma warning disable CS0169
    int AppropriateGear;
    bool spa;
#pragma warning restore CS0169

    public SceneObject? Driver;
    public SceneObject? cameraAgain;

    /// <summary>Spawn points in checkpoint order; entry 0 is the start.</summary>
    public Transform[] cheacPoints = Array.Empty<Transform>();
    public Logic_anim? logic;

    /// <summary>The object carrying the ride input.</summary>
    public SceneObject? gameSenario;

    RigidBody? _body;

    internal bool RestBrakeEngaged => ResFren;
    internal float SteerLimit => tempMaxWheelAngle;
    internal controlHub? Hub => outsideControls;

    protected override void BeforeFirstFrame()
    {
        ctrlHub = FindObject(controlHub.ObjectName);
        outsideControls = ctrlHub?.GetComponent<controlHub>();
        _body = GetComponent<RigidBody>();
        if (_body != null)
        {
            var inertia = _body.InertiaTensor;
            if (CoM != null) _body.CenterOfMass = CoM.LocalPosition;
            _body.InertiaTensor = inertia;
            _body.Interpolate = true;
        }
        EngineTorque *= EngineTorqueFactor;
    }

    protected override void EveryPhysicsStep()
    {
        ShowEngineRpm();
        if (coll_frontWheel != null) ApplyLocalPositionToVisuals(coll_frontWheel);
        if (coll_rearWheel != null) ApplyLocalPositionToVisuals(coll_rearWheel);
        ForkStep();
        if (_body != null && !crashed)
        {
            float v = _body.Velocity.Length();
            _body.Drag = v / 210f * airRes;
            _body.AngularDrag = v / 20f + 7f;
        }
        float kmh = SpeedHelper.Kmh(_body?.Velocity.Length() ?? 0);
        bikeSpeed = coll_frontWheel != null && coll_frontWheel.Rpm > 0 ? kmh : -kmh;
        DriveSteps();
    }

    void ShowEngineRpm()
    {
        if (coll_rearWheel == null || CurrentGear < 0 || CurrentGear >= GearRatio.Length) return;
        EngineRPM = coll_rearWheel.Rpm * GearRatio[CurrentGear];
        if (EngineRPM > EngineRedline) EngineRPM = MaxEngineRPM;
    }

    /// <summary>The lower fork follows the front wheel's height, and the wheel's z follows its height.</summary>
    void ForkStep()
    {
        if (meshFrontWheel == null) return;
        var wheel = meshFrontWheel.Transform;
        var w = wheel.LocalPosition;
        if (suspensionFront_down != null)
        {
            var f = suspensionFront_down.LocalPosition;
            suspensionFront_down.LocalPosition = new Vector3(f.X, w.Y - ForkDrop, f.Z);
        }
        wheel.LocalPosition = new Vector3(w.X, w.Y, w.Z + (w.Y - ForkDrop + 0.4f) / -5f);
    }

    /// <summary>Pedal, backward input, steering, coasting, crash checks and the brakes, in this order.</summary>
    internal void DriveSteps()
    {
        var hub = outsideControls;
        var front = coll_frontWheel;
        var rear = coll_rearWheel;
        if (hub == null || front == null || rear == null) return;
        ESP = hub.ESPMode;
        float vertical = hub.Vertical;

        if (!crashed)
        {
            if (vertical > 0 && !isReverseOn)
            {
                ResFren = false;
                front.BrakeTorque = 0;
                rear.MotorTorque = EngineTorque * vertical;
                SetCoM(normalCoM, tmpMassShift);
            }
            else if (vertical < 0 && !isReverseOn)
            {
                if (bikeSpeed < 1)
                {
                    rear.MotorTorque = bikeSpeed > ReverseInputLimit ? vertical * EngineTorque * ReverseTorqueShare : 0;
                }
                else
                {
                    front.BrakeTorque = frenKuvveti;
                    rear.BrakeTorque = frenKuvveti;
                    front.MotorTorque = 0;
                    rear.MotorTorque = 0;
                    if (CoM != null) CoM.LocalPosition = CoM.LocalPosition with { Y = normalCoM };
                }
            }
        }

        tempMaxWheelAngle = wheelbarRestrictCurve.Evaluate(bikeSpeed);
        front.SteerAngle = crashed || hub.Horizontal == 0 ? 0 : tempMaxWheelAngle * hub.Horizontal;
        if (steeringWheel != null)
        {
            var r = front.Transform.Rotation;
            steeringWheel.Rotation = r * Rotations.FromEuler(0, front.SteerAngle, r.Z);
        }

        if ((!crashed && vertical == 0 && !hub.rearBrakeOn) || (vertical < 0 && isFrontWheelInAir))
        {
            front.MotorTorque = 0; rear.MotorTorque = 0;
            front.BrakeTorque = 0; rear.BrakeTorque = 0;
            SetCoM(normalCoM, tmpMassShift);
        }

        if (test != null && test.LocalScale.Z == 1) Crash(RequestedCrashPoint);

        if (!isFrontWheelInAir)
        {
            float roll = Transform.LocalEulerAngles.Z;
            if (roll >= crashAngle01 && roll <= crashAngle02) Crash(new Vector3(0, CoMWhenCrahsed, 0));
        }

        if (crashed) rear.MotorTorque = 0;

        if (Input.IsDown((_actions ??= RideActions.Of(Input)).HandBrake))
        {
            frenActive = true;
            front.MotorTorque = 0; rear.MotorTorque = 0;
            front.BrakeTorque = frenKuvveti; rear.BrakeTorque = frenKuvveti;
        }
        else frenActive = false;

        if (ResFren) front.BrakeTorque = RestBrake;
    }

    /// <summary>The centre-of-mass point at (its x, height, z), and the body's centre of mass with it.</summary>
    void SetCoM(float height, float z)
    {
        if (CoM == null) return;
        CoM.LocalPosition = new Vector3(CoM.LocalPosition.X, height, z);
        if (_body != null) _body.CenterOfMass = CoM.LocalPosition;
    }

    /// <summary>Lets the bike fall: little drag, the centre of mass moved to <paramref name="point"/>.</summary>
    void Crash(Vector3 point)
    {
        if (_body != null)
        {
            _body.Drag = CrashDrag;
            _body.AngularDrag = CrashAngularDrag;
        }
        crashed = true;
        if (test != null) test.LocalScale = test.LocalScale with { Y = 1 };
        if (CoM != null) CoM.LocalPosition = point;
        if (_body != null) _body.CenterOfMass = point;
    }

    /// <summary>Puts a wheel's visual on the ground under its collider (or at full travel in the air), steered and spun.</summary>
    public void ApplyLocalPositionToVisuals(WheelCollider collider)
    {
        var t = collider.Transform;
        if (t.ChildCount == 0) return;
        var visual = t.GetChild(0);
        wheelCCenter = t.TransformPoint(collider.Center);
        var up = t.Up;
        bool grounded = PhysicsWorld.Of(Scene).Raycast(wheelCCenter, -up, collider.SuspensionDistance + collider.Radius, out hit);
        visual.Position = grounded ? hit.Point + up * collider.Radius : wheelCCenter - up * collider.SuspensionDistance;
        if (collider.Object.Name == FrontWheelName)
        {
            isFrontWheelInAir = !grounded;
            if (test != null) test.LocalScale = test.LocalScale with { X = grounded ? 0 : 1 };
        }
        var e = visual.LocalEulerAngles;
        visual.LocalEulerAngles = new Vector3(e.X, collider.SteerAngle - e.Z, e.Z);
        visual.Rotate(new Vector3(collider.Rpm / (Clock.PhysicsStep * 200f), 0, 0));
    }

    /// <summary>Raised after every <see cref="Restart"/>: the bike stands on its checkpoint again.</summary>
    public event Action? Restarted;

    /// <summary>Respawn with the ride input reset: buttons let go, stamina full.</summary>
    public void Restart()
    {
        var ride = gameSenario?.GetComponent<IRideInput>();
        ride?.InitControllBtn();
        if (Transform.ChildCount > 2) Transform.GetChild(2).Object.SetActive(true);
        Spawn();
        ride?.RefillStamina();
        Restarted?.Invoke();
    }

    /// <summary>Puts the bike on the stored checkpoint, upright, still, held by its brakes.</summary>
    public void Spawn()
    {
        int n = Prefs.GetInt(PrefKeys.Check);
        var sound = GetComponent<sesControl>();
        if (sound != null) sound.crashed = false;
        var ragdoll = FindObject(RagdollName);
        if (ragdoll != null) Destroy(ragdoll);
        Driver?.SetActive(true);
        cameraAgain?.SetActive(true);
        crashed = false;
        if (test != null) test.LocalScale = Vector3.Zero;

        // A number the list doesn't hold (a save from another course) starts the course from the beginning.
        if (n < 0 || n >= cheacPoints.Length)
        {
            if (n != 0) Log.Warn($"stored checkpoint {n} is not on this course ({cheacPoints.Length} spawn points); starting from the beginning");
            n = 0;
        }
        if (cheacPoints.Length > 0)
        {
            var point = cheacPoints[n];
            Transform.Position = point.Position;
            Transform.Rotation = Rotations.FromEuler(0, point.EulerAngles.Y, 0);
        }
        foreach (var p in cheacPoints)
        {
            var cp = p.Object.GetComponent<checkpoint>();
            if (cp != null) cp.once = true;
        }
        if (_body != null) { _body.Velocity = Vector3.Zero; _body.AngularVelocity = Vector3.Zero; }
        if (CoM != null) CoM.LocalPosition = new Vector3(0, SpawnCoMHeight, 0);

        var ride = gameSenario?.GetComponent<IRideInput>();
        if (ride != null) ride.Enabled = true;
        if (coll_frontWheel != null) { coll_frontWheel.MotorTorque = 0; coll_frontWheel.BrakeTorque = SpawnFrontBrake; }
        if (coll_rearWheel != null) { coll_rearWheel.MotorTorque = 0; coll_rearWheel.BrakeTorque = SpawnRearBrake; }
        if (outsideControls != null) { outsideControls.Vertical = 0; outsideControls.Horizontal = 0; }
        if (_body != null)
        {
            _body.Velocity = Vector3.Zero;
            if (CoM != null) _body.CenterOfMass = CoM.LocalPosition;
        }
        if (outsideControls != null) outsideControls.restartBike = false;
        if (logic != null) logic.ragdollLaunched = false;
        ResFren = true;
    }
}
