using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Bike;

/// <summary>The parts of a built bike that the race scene wires to the rest.</summary>
/// <param name="CrashSensor">The bike's child 2, which a restart switches on: the crash sensor's place.</param>
public sealed record BikeRig(SceneObject Root, ZerbikTest Bike, RigidBody Body, SceneObject CrashSensor);

/// <summary>
/// Builds the race bike "rigid_bike": one rigid body (bike and rider together) on two wheel colliders, the
/// frame, fork and handlebar the bike moves, a seated rider, the centre-of-mass point and the status marker.
/// The object's origin is on the ground between the wheels, so a spawn point just above the road drops it
/// onto its tyres.
/// </summary>
public static class BikeFactory
{
    public const string Name = "rigid_bike";
    public const string RearWheelName = "coll_rear_wheel";

    // Children in this order: Restart activates child 2, the crash sensor's place.
    public const int CrashSensorChild = 2;

    // ---- shape (metres, bike axes) ----
    public const float WheelRadius = 0.34f;
    public const float FrontAxleZ = 0.54f, RearAxleZ = -0.53f;
    public static readonly BikeGeometry Geometry = new(
        FrontAxle: new(0, WheelRadius, FrontAxleZ),
        RearAxle: new(0, WheelRadius, RearAxleZ),
        BottomBracket: new(0, 0.30f, -0.02f),
        SeatCluster: new(0, 0.86f, -0.17f),
        HeadTop: new(0, 0.93f, 0.43f),
        HeadBottom: new(0, 0.78f, 0.47f));

    /// <summary>The handlebar turns about the vertical through the front axle, this high.</summary>
    public const float SteeringPivotHeight = 0.80f;
    public static readonly Vector3 BarPosition = new(0, 1.02f, 0.40f);
    public const float BarHalfWidth = 0.32f;

    // ---- suspension ----
    public const float SuspensionTravel = 0.3f;
    public const float SpringRest = 0.2f;        // share of the travel where the spring pushes nothing
    public const float Spring = 25000f, Damper = 1800f;
    public const float WheelMass = 3f;           // spin inertia of a spoked wheel

    /// <summary>The wheel hangs this far below its collider's centre under the rider's weight (spring sag included).</summary>
    public const float RestExtension = 0.222f;

    // ---- body ----
    /// <summary>Bike and rider together.</summary>
    public const float Mass = 90f;

    /// <summary>
    /// Inertia of a tall rider on a bike (pitch, yaw, roll); it stays put when the centre of mass is lowered. Pitch is
    /// heavy so the 750 N·m of the up and down buttons lift the front wheel within half a second, not flip the bike.
    /// </summary>
    static readonly Vector3 Inertia = new(110f, 24f, 21f);
    static readonly Vector3 FrameBoxCenter = new(0, 0.7f, -0.02f), FrameBoxSize = new(0.3f, 0.7f, 1.3f);
    static readonly Vector3 RiderBoxCenter = new(0, 1.35f, 0.05f), RiderBoxSize = new(0.45f, 0.7f, 0.6f);

    // ---- riding ----
    /// <summary>35 N·m at the rear wheel after the start-up factor: about 1.2 m/s² from standstill, 30 km/h after a full bar.</summary>
    public const float EngineTorque = 1.75f;

    /// <summary>With the per-speed drag of the bike this leaves a bike that coasts far on the flat.</summary>
    public const float AirResistance = 1.0f;

    /// <summary>Low between the axles: with the inertia of the whole rider kept, the bike leans over slowly.</summary>
    public const float NormalCoMHeight = 0.3f;

    /// <summary>After a roll-over the weight goes up to the rider's hips, so the bike falls like one.</summary>
    public const float CrashedCoMHeight = 1.0f;

    /// <summary>Rolled beyond 60° either way counts as a fall.</summary>
    public const float CrashRollFrom = 60f, CrashRollTo = 300f;

    public const float BrakeTorque = 1200f;

    /// <summary>
    /// Largest steer angle (degrees) by speed (km/h). Full lock held for a second turns the bike about 20° at walking
    /// pace, 40° at 15 km/h and 35° at 30 km/h, a metre or two sideways: a firm turn a keyboard can dose, not a swerve
    /// across the road. The bends of every course need well under this.
    /// </summary>
    public static FloatCurve SteerLimit => new(
        new CurveKey(0, 20, 0, -0.5f), new CurveKey(5, 17, -0.6f, -0.6f), new CurveKey(15, 10, -0.45f, -0.45f),
        new CurveKey(30, 5, -0.15f, -0.15f), new CurveKey(60, 2.2f, -0.04f, -0.04f), new CurveKey(100, 1, 0, 0));

    static WheelFriction ForwardGrip => new(0.3f, 1.0f, 0.8f, 0.7f, 1f);
    static WheelFriction SidewaysGrip => new(0.25f, 1.0f, 0.6f, 0.8f, 1f);

    public static BikeRig Build(Scene scene, Vector3 position, Quaternion rotation)
    {
        var root = scene.CreateObject(Name);
        root.Layer = Layers.IgnoreRaycast;
        root.Transform.SetPositionAndRotation(position, rotation);
        var body = root.Add(new RigidBody { Mass = Mass, InertiaTensor = Inertia, Interpolate = true });
        root.Add(new BoxCollider { Center = FrameBoxCenter, Size = FrameBoxSize });

        var wheelMesh = BikeMeshes.Wheel(WheelRadius);
        var front = Wheel(scene, root, ZerbikTest.FrontWheelName, "wheel_front", FrontAxleZ, wheelMesh);
        var rear = Wheel(scene, root, RearWheelName, "wheel_rear", RearAxleZ, wheelMesh);

        var sensor = Child(scene, root, "crashSensor", Vector3.Zero);

        // The tubes wear the paint material the shop's colour goes on; the fittings keep their own colours.
        var frame = Child(scene, root, "frame", Vector3.Zero);
        frame.Add(new MeshRenderer { Mesh = BikeMeshes.PaintedTubes(Geometry), Material = new Material(BikeMeshes.FrameColor) });
        Child(scene, frame, "frameFittings", Vector3.Zero).Add(new MeshRenderer { Mesh = BikeMeshes.FrameFittings(Geometry), Material = new Material() });

        var pivot = new Vector3(0, SteeringPivotHeight, FrontAxleZ);
        var bar = Child(scene, root, "steeringWheel", pivot);
        bar.Add(new MeshRenderer { Mesh = BikeMeshes.Handlebar(Geometry.HeadTop - pivot, BarPosition - pivot, BarHalfWidth), Material = new Material() });
        // The fork follows the wheel's height; in its own space the axle stays this far below its origin.
        float colliderHeight = WheelRadius + RestExtension;
        var axleInFork = new Vector3(0, colliderHeight - SteeringPivotHeight + ZerbikTest.ForkDrop, 0);
        var forkOrigin = new Vector3(0, SteeringPivotHeight - RestExtension - ZerbikTest.ForkDrop, FrontAxleZ);
        var fork = Child(scene, bar, "suspensionFront_down", forkOrigin - pivot);
        fork.Add(new MeshRenderer { Mesh = BikeMeshes.Fork(axleInFork, Geometry.HeadBottom - forkOrigin), Material = new Material() });

        var com = Child(scene, root, "CoM", new Vector3(0, NormalCoMHeight, 0));
        var status = Child(scene, root, "status", Vector3.Zero);
        status.Transform.LocalScale = Vector3.Zero;

        var rider = Child(scene, root, "rider", Vector3.Zero);
        rider.Add(new MeshRenderer { Mesh = BikeMeshes.Rider(Geometry, BarPosition, BarHalfWidth), Material = new Material() });
        rider.Add(new BoxCollider { Center = RiderBoxCenter, Size = RiderBoxSize });

        // Pitch torques turn about this object's right axis; facing backwards, "up" lifts the front wheel.
        var kalk = Child(scene, root, "kalk", Vector3.Zero);
        kalk.Transform.LocalRotation = Rotations.FromEuler(0, 180, 0);

        var bike = root.Add(new ZerbikTest
        {
            coll_frontWheel = front,
            coll_rearWheel = rear,
            meshFrontWheel = front.Transform.GetChild(0).Object,
            meshRearWheel = rear.Transform.GetChild(0).Object,
            test = status.Transform,
            CoM = com.Transform,
            normalCoM = NormalCoMHeight,
            CoMWhenCrahsed = CrashedCoMHeight,
            crashAngle01 = CrashRollFrom,
            crashAngle02 = CrashRollTo,
            steeringWheel = bar.Transform,
            suspensionFront_down = fork.Transform,
            EngineTorque = EngineTorque,
            airRes = AirResistance,
            frenKuvveti = BrakeTorque,
            GearRatio = new[] { 1f },
            MaxEngineRPM = 1000f,
            EngineRedline = 900f,
            Driver = rider,
            wheelbarRestrictCurve = SteerLimit,
        });
        root.Add(new BikeBalance { Bike = bike });
        root.Add(new HardFall { Bike = bike });
        root.Add(new ShadowPlane());
        return new BikeRig(root, bike, body, sensor);
    }

    /// <summary>The paint material of a built bike's frame.</summary>
    public static Material? Paint(SceneObject bikeRoot) => bikeRoot.Transform.Find("frame")?.Object.GetComponent<MeshRenderer>()?.Material;

    static WheelCollider Wheel(Scene scene, SceneObject root, string name, string visualName, float axleZ, Mesh mesh)
    {
        var o = Child(scene, root, name, new Vector3(0, WheelRadius + RestExtension, axleZ));
        var wheel = o.Add(new WheelCollider
        {
            Radius = WheelRadius,
            SuspensionDistance = SuspensionTravel,
            Suspension = new SuspensionSpring(Spring, Damper, SpringRest),
            Mass = WheelMass,
            ForwardFriction = ForwardGrip,
            SidewaysFriction = SidewaysGrip,
        });
        var visual = Child(scene, o, visualName, new Vector3(0, -RestExtension, 0));
        visual.Add(new MeshRenderer { Mesh = mesh, Material = new Material() });
        return wheel;
    }

    static SceneObject Child(Scene scene, SceneObject parent, string name, Vector3 localPosition)
    {
        var o = scene.CreateObject(name, parent.Transform);
        o.Layer = Layers.IgnoreRaycast;
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}
