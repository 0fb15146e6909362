using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using PedalPeak.Ui;

namespace PedalPeak.Park;

/// <summary>The bodies of a built joint-steered bike, for the park to reset and follow.</summary>
public sealed record JointBikeRig(SceneObject Holder, bike Controller, RigidBody Frame, RigidBody[] Bodies);

/// <summary>
/// Builds the joint-steered bike: the frame "bike", the rear wheel, the fork with the front wheel in it and the
/// handlebar, each its own body on a joint. Every mass and inertia is a bike's own times <see cref="Scale"/>:
/// the steering torques of the controller (hundreds of millions) then turn the frame at a rider's pace, and the
/// joints see the same ratios as a bike of ordinary weight. The bodies are siblings under a holder turned to the
/// bike's heading, so the frame's yaw is measured from there.
/// </summary>
public static class JointBikeFactory
{
    public const string Name = "bike";

    /// <summary>Mass units per kilogram of the bike.</summary>
    public const float Scale = 2e6f;

    const float FrameMass = 80f, PartMass = 8f;
    static readonly Vector3 FrameInertia = new(20f, 12f, 16f);
    static readonly Vector3 PartInertia = new(0.3f, 0.3f, 0.3f);

    /// <summary>An 8 kg wheel of the bike's radius about its axle (its up axis) and across it.</summary>
    static readonly Vector3 WheelInertia = new(0.25f, 0.46f, 0.25f);

    /// <summary>Drive factor: 25 N·m per wheel at the 50 Hz frame (the controller applies speed × frame time).</summary>
    public const float Speed = 25f * Scale / 0.02f;

    /// <summary>What the steering drives may spend turning fork and bar toward their aim.</summary>
    public const float SteerDriveTorque = 300f * Scale;

    public const float Drag = 0.15f, AngularDrag = 1f;

    /// <summary>Well under the axles: with it the whole bike hangs below its tyres and rights itself.</summary>
    public static readonly Vector3 CentreOfMass = new(0, -0.6f, 0);

    const float Radius = BikeFactory.WheelRadius;
    static readonly Rgba FrameColor = Palette.Go;

    public static JointBikeRig Build(Scene scene, Vector3 position, Quaternion rotation, Camera? camera)
    {
        var holder = scene.CreateObject("jointBike");
        holder.Transform.SetPositionAndRotation(position, rotation);
        holder.Add(new ShadowPlane());
        var g = BikeFactory.Geometry;

        var frameObject = Part(scene, holder, Name, Vector3.Zero);
        // The centre of mass is in place before the joints are made: they hold on relative to it. Held upright
        // about its length, the frame doesn't swing out of a turn like the weight hanging under it would.
        var frame = frameObject.Add(new RigidBody
        {
            Mass = FrameMass * Scale, InertiaTensor = FrameInertia * Scale, Drag = Drag, AngularDrag = AngularDrag,
            Interpolate = true, CenterOfMass = CentreOfMass, FrozenAxes = RotationAxes.Z,
        });
        frameObject.Add(new BoxCollider { Center = new Vector3(0, 0.85f, -0.05f), Size = new Vector3(0.3f, 0.3f, 0.6f) });
        Drawn(scene, frameObject, "frameMesh", BikeMeshes.Frame(g, FrameColor));
        Drawn(scene, frameObject, "rider", BikeMeshes.Rider(g, BikeFactory.BarPosition, 0.32f));
        var com = Part(scene, frameObject, "ComNoktasi", CentreOfMass);
        frameObject.Add(new ComNoktasi { Com = com.Transform });

        var rear = Wheel(scene, holder, "ArkaTeker", g.RearAxle);
        Hold(rear, frame, spin: true);

        var pivot = new Vector3(0, BikeFactory.SteeringPivotHeight, BikeFactory.FrontAxleZ);
        var fork = Part(scene, holder, "OnTeker", pivot);
        var forkBody = fork.Add(new RigidBody { Mass = PartMass * Scale, InertiaTensor = PartInertia * Scale, Interpolate = true });
        fork.Add(new BoxCollider { Center = new Vector3(0, -0.15f, 0), Size = new Vector3(0.08f, 0.2f, 0.08f) });
        Drawn(scene, fork, "fork", BikeMeshes.Fork(g.FrontAxle - pivot, g.HeadBottom - pivot));
        Steer(fork, frame);

        var front = Wheel(scene, holder, "OnTeker1", g.FrontAxle);
        Hold(front, forkBody, spin: true);

        var bar = Part(scene, holder, "direksiyon", pivot);
        bar.Add(new RigidBody { Mass = PartMass * Scale, InertiaTensor = PartInertia * Scale, Interpolate = true });
        bar.Add(new BoxCollider { Center = BikeFactory.BarPosition - pivot, Size = new Vector3(0.5f, 0.05f, 0.06f) });
        Drawn(scene, bar, "bar", BikeMeshes.Handlebar(g.HeadTop - pivot, BikeFactory.BarPosition - pivot, 0.32f));
        Steer(bar, frame);

        var bodies = new[] { frame, rear.GetComponent<RigidBody>()!, forkBody, front.GetComponent<RigidBody>()!, bar.GetComponent<RigidBody>()! };
        for (int i = 0; i < bodies.Length; i++)
            for (int j = i + 1; j < bodies.Length; j++) CollisionRules.Ignore(bodies[i], bodies[j]);

        var controller = holder.Add(new bike
        {
            OnTeker = fork.Transform,
            OnTeker1 = front.Transform,
            ArkaTeker = rear.Transform,
            speed = Speed,
            Mesh = frameObject.Transform,
            direksiyon = bar.Transform,
            MainCamera = camera,
        });
        return new JointBikeRig(holder, controller, frame, bodies);
    }

    /// <summary>A wheel body: a ball that grips the ground, its up axis turned to point along the axle (right).</summary>
    static SceneObject Wheel(Scene scene, SceneObject holder, string name, Vector3 axle)
    {
        var o = Part(scene, holder, name, axle);
        o.Transform.LocalRotation = Rotations.FromEuler(0, 0, -90);
        o.Add(new RigidBody { Mass = PartMass * Scale, InertiaTensor = WheelInertia * Scale, AngularDrag = 0.05f, Interpolate = true });
        o.Add(new SphereCollider { Radius = Radius, Friction = 1f });
        var mesh = Drawn(scene, o, "wheel", BikeMeshes.Wheel(Radius));
        mesh.Transform.LocalRotation = Rotations.FromEuler(0, 0, 90);
        return o;
    }

    /// <summary>A free axle: the wheel keeps its axle on the carrier's and spins about it without limit.</summary>
    static void Hold(SceneObject wheel, RigidBody carrier, bool spin)
    {
        wheel.Add(new ConfigurableJoint
        {
            ConnectedBody = carrier,
            Hinge = false,
            TwistAxis = Vector3.UnitY,
            SwingLimit = 0.5f,
            TwistLow = spin ? -180 : 0,
            TwistHigh = spin ? 180 : 0,
            LimitSoftness = 0.001f,
            SoftnessScale = 1 / Scale,
        });
    }

    /// <summary>A steering hinge about the upright through the front axle, within the controller's lock, driven toward its aim.</summary>
    static void Steer(SceneObject part, RigidBody frame)
    {
        part.Add(new ConfigurableJoint
        {
            ConnectedBody = frame,
            Hinge = true,
            Axis = Vector3.UnitY,
            LowAngle = -bike.OpenLock,
            HighAngle = bike.OpenLock,
            TargetTorque = SteerDriveTorque,
            LimitSoftness = 0.001f,
            SoftnessScale = 1 / Scale,
        });
    }

    static SceneObject Part(Scene scene, SceneObject parent, string name, Vector3 localPosition)
    {
        var o = scene.CreateObject(name, parent.Transform);
        o.Layer = Layers.IgnoreRaycast;
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    static SceneObject Drawn(Scene scene, SceneObject parent, string name, Mesh mesh)
    {
        var o = Part(scene, parent, name, Vector3.Zero);
        o.Add(new MeshRenderer { Mesh = mesh, Material = new Material() });
        return o;
    }
}
