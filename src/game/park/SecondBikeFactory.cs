using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using PedalPeak.Ui;

namespace PedalPeak.Park;

/// <summary>
/// Builds the second bicycle "zerbikBike": one rigid body on two wheel colliders, both driven; the visual wheels
/// with small hub colliders on the "Bike" layer; a chassis (frame and a seated rider) that leans; handlebars and
/// fork that turn. The chassis sits in a mount turned back by the quarter turn the lean step adds, and the bar
/// in one turned forward by the quarter turn the steering step takes off, so both look straight ahead at rest.
/// </summary>
public static class SecondBikeFactory
{
    public const string Name = "zerbikBike";

    /// <summary>Per wheel at full input: about 1.3 m/s² from standstill; the drag below caps it near 30 km/h.</summary>
    public const float MaxTorque = 20f;
    public const float Mass = 90f, Drag = 0.15f, AngularDrag = 2f;
    static readonly Vector3 Inertia = new(45f, 20f, 18f);

    /// <summary>Low between the wheels, as a rider's weight on the pedals puts it.</summary>
    public static readonly Vector3 CentreOfMass = new(0, 0.35f, 0);

    const float HubRadius = 0.1f;
    static readonly Rgba FrameColor = Palette.Link;

    public static zerbikBike Build(Scene scene, Vector3 position, Quaternion rotation)
    {
        var root = scene.CreateObject(Name);
        root.Layer = GameLayers.Bike;
        root.Transform.SetPositionAndRotation(position, rotation);
        root.Add(new ShadowPlane());
        // Held upright about its own length: the bike has no balance of its own, and its chassis shows the lean.
        root.Add(new RigidBody { Mass = Mass, InertiaTensor = Inertia, Drag = Drag, AngularDrag = AngularDrag, Interpolate = true, FrozenAxes = RotationAxes.Z });
        // Between the wheels, clear of the wheel alignment rays.
        root.Add(new BoxCollider { Center = new Vector3(0, 0.78f, -0.02f), Size = new Vector3(0.3f, 0.5f, 0.7f) });

        float colliderHeight = BikeFactory.WheelRadius + BikeFactory.RestExtension;
        var front = WheelCollider(scene, root, "FrontWheelCollider", new Vector3(0, colliderHeight, BikeFactory.FrontAxleZ));
        var rear = WheelCollider(scene, root, "RearWheelCollider", new Vector3(0, colliderHeight, BikeFactory.RearAxleZ));
        var wheelMesh = BikeMeshes.Wheel(BikeFactory.WheelRadius);
        var frontVisual = VisualWheel(scene, root, "FrontWheel", BikeFactory.Geometry.FrontAxle, wheelMesh);
        var rearVisual = VisualWheel(scene, root, "RearWheel", BikeFactory.Geometry.RearAxle, wheelMesh);

        var chassisMount = Child(scene, root.Transform, "chassisMount", Vector3.Zero);
        chassisMount.Transform.LocalRotation = Rotations.FromEuler(0, -90, 0);
        var chassis = Child(scene, chassisMount.Transform, "chassis", Vector3.Zero);
        chassis.Transform.LocalRotation = Rotations.FromEuler(0, 90, 0);
        chassis.Add(new MeshRenderer { Mesh = BikeMeshes.Frame(BikeFactory.Geometry, FrameColor), Material = new Material() });
        var rider = Child(scene, chassis.Transform, "rider", Vector3.Zero);
        rider.Add(new MeshRenderer { Mesh = BikeMeshes.Rider(BikeFactory.Geometry, BikeFactory.BarPosition, 0.32f), Material = new Material() });

        var pivot = new Vector3(0, BikeFactory.SteeringPivotHeight, BikeFactory.FrontAxleZ);
        var barMount = Child(scene, root.Transform, "gidonMount", pivot);
        barMount.Transform.LocalRotation = Rotations.FromEuler(0, 90, 0);
        var gidon = Child(scene, barMount.Transform, "gidon", Vector3.Zero);
        gidon.Transform.LocalRotation = Rotations.FromEuler(0, -90, 0);
        var bar = Child(scene, gidon.Transform, "bar", Vector3.Zero);
        bar.Add(new MeshRenderer { Mesh = BikeMeshes.Handlebar(BikeFactory.Geometry.HeadTop - pivot, BikeFactory.BarPosition - pivot, 0.32f), Material = new Material() });

        // The fork turns through its world rotation every frame; its mesh carries the quarter turn back.
        var fork = Child(scene, root.Transform, "SteeringHandlebar", pivot);
        var forkMesh = Child(scene, fork.Transform, "fork", Vector3.Zero);
        forkMesh.Transform.LocalRotation = Rotations.FromEuler(0, 90, 0);
        forkMesh.Add(new MeshRenderer { Mesh = BikeMeshes.Fork(BikeFactory.Geometry.FrontAxle - pivot, BikeFactory.Geometry.HeadBottom - pivot), Material = new Material() });

        var com = Child(scene, root.Transform, "centerOfMass", CentreOfMass);

        return root.Add(new zerbikBike
        {
            maxTorque = MaxTorque,
            gidon = gidon.Transform,
            centerOfMass = com.Transform,
            SteeringHandlebar = fork.Transform,
            FrontWheelTransform = frontVisual,
            FrontWheelCollider = front,
            RearWheelTransform = rearVisual,
            RearWheelCollider = rear,
            chassis = chassis,
        });
    }

    static WheelCollider WheelCollider(Scene scene, SceneObject root, string name, Vector3 local)
    {
        var o = Child(scene, root.Transform, name, local);
        return o.Add(new WheelCollider
        {
            Radius = BikeFactory.WheelRadius,
            SuspensionDistance = BikeFactory.SuspensionTravel,
            Suspension = new SuspensionSpring(BikeFactory.Spring, BikeFactory.Damper, BikeFactory.SpringRest),
            Mass = BikeFactory.WheelMass,
            ForwardFriction = new WheelFriction(0.3f, 1.0f, 0.8f, 0.7f, 1f),
            SidewaysFriction = new WheelFriction(0.25f, 1.0f, 0.6f, 0.8f, 1f),
        });
    }

    /// <summary>A drawn wheel with a hub collider on the "Bike" layer, where the wheel sits at rest.</summary>
    static Transform VisualWheel(Scene scene, SceneObject root, string name, Vector3 axle, Mesh mesh)
    {
        var o = Child(scene, root.Transform, name, axle);
        o.Add(new MeshRenderer { Mesh = mesh, Material = new Material() });
        o.Add(new SphereCollider { Radius = HubRadius });
        return o.Transform;
    }

    static SceneObject Child(Scene scene, Transform parent, string name, Vector3 localPosition)
    {
        var o = scene.CreateObject(name, parent);
        o.Layer = GameLayers.Bike;
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}
