/*
 * Assembles a drivable cart in the scene from code alone. Build makes a root object carrying the
 * rigid body and one box collider, hangs a single drawn shell on it, then calls Wheel four times
 * and hands the two rear colliders to the carScript it returns. Child creates every object under
 * the root, so the shell and wheels follow the body's pose. No state is kept between calls, so
 * each call yields a separate cart.
 */
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using PedalPeak.Ui;

namespace PedalPeak.Park;

/// <summary>
/// Builds the toy cart "carScript": a small box body on four wheel colliders, the two rear ones driven by
/// <see cref="carScript"/> once Space has been pressed.
/// </summary>
public static class CartFactory
{
    public const string Name = "carScript";

    /// <summary>Per rear wheel: a walking pace against the cart's drag, and it pushes on at whatever stops it.</summary>
    public const int EnginePower = 25;

    public const float Mass = 120f, Drag = 0.4f;
    /// <summary>
    /// HalfTrack and HalfBase are half distances from the centre line, so the wheels stand 1.0 m
    /// apart across and 1.2 m apart along the cart.
    /// </summary>
    const float WheelRadius = 0.22f, Travel = 0.15f, Spring = 14000f, Damper = 1400f, HalfTrack = 0.5f, HalfBase = 0.6f;
    static readonly Rgba Body = Palette.Gold, Seat = Rgba.Hex(0x2A2A2E);

    public static carScript Build(Scene scene, Vector3 position, Quaternion rotation)
    {
        var root = scene.CreateObject(Name);
        root.Layer = Layers.IgnoreRaycast;
        root.Transform.SetPositionAndRotation(position, rotation);
        root.Add(new ShadowPlane());
        // The centre of mass, at 0.25 m, lies below the underside of the box (0.55 - 0.35 / 2 =
        // 0.375 m), which helps the cart resist tipping.
        root.Add(new RigidBody { Mass = Mass, InertiaTensor = new Vector3(30f, 36f, 14f), Drag = Drag, AngularDrag = 1f, Interpolate = true, CenterOfMass = new Vector3(0, 0.25f, 0) });
        root.Add(new BoxCollider { Center = new Vector3(0, 0.55f, 0), Size = new Vector3(0.9f, 0.35f, 1.5f) });

        var mesh = new MeshBuilder();
        // Same centre and size as the box collider, so change both together; the seat and bar
        // below are drawn only and collide with nothing.
        Shapes.AddBox(mesh, new Vector3(0, 0.55f, 0), new Vector3(0.9f, 0.35f, 1.5f), Quaternion.Identity, Body);
        Shapes.AddBox(mesh, new Vector3(0, 0.82f, -0.25f), new Vector3(0.6f, 0.2f, 0.5f), Quaternion.Identity, Seat);
        Shapes.AddBox(mesh, new Vector3(0, 0.9f, 0.45f), new Vector3(0.5f, 0.06f, 0.06f), Quaternion.Identity, BikeMeshes.Metal);
        var shell = Child(scene, root.Transform, "shell", Vector3.Zero);
        shell.Add(new MeshRenderer { Mesh = mesh.Build("cart"), Material = new Material() });

        var wheelMesh = BikeMeshes.Wheel(WheelRadius);
        // The mount height is 0.22 + 0.15 = 0.37 m: with the suspension fully extended the hub
        // drops to 0.22 m, one radius above the root's own height.
        Wheel(scene, root, "wheelFL", new Vector3(-HalfTrack, WheelRadius + Travel, HalfBase), wheelMesh);
        Wheel(scene, root, "wheelFR", new Vector3(HalfTrack, WheelRadius + Travel, HalfBase), wheelMesh);
        var rl = Wheel(scene, root, "wheelRL", new Vector3(-HalfTrack, WheelRadius + Travel, -HalfBase), wheelMesh);
        var rr = Wheel(scene, root, "wheelRR", new Vector3(HalfTrack, WheelRadius + Travel, -HalfBase), wheelMesh);

        root.Add(new karZorlanis());
        return root.Add(new carScript { wheelRR = rr, wheelRL = rl, enginePower = EnginePower });
    }

    static WheelCollider Wheel(Scene scene, SceneObject root, string name, Vector3 local, Mesh mesh)
    {
        var o = Child(scene, root.Transform, name, local);
        var wheel = o.Add(new WheelCollider
        {
            Radius = WheelRadius,
            SuspensionDistance = Travel,
            Suspension = new SuspensionSpring(Spring, Damper, 0.3f),
            Mass = 4f,
        });
        // The drawn wheel is a sibling of its collider, starting at the same place, and
        // WheelVisual links the two.
        var visual = Child(scene, root.Transform, name + "Mesh", local);
        visual.Add(new MeshRenderer { Mesh = mesh, Material = new Material() });
        visual.Add(new WheelVisual { Wheel = wheel });
        return wheel;
    }

    static SceneObject Child(Scene scene, Transform parent, string name, Vector3 localPosition)
    {
        var o = scene.CreateObject(name, parent);
        // The layer is set on each object here, as Build sets it only on the root.
        o.Layer = Layers.IgnoreRaycast;
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}
