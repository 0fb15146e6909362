/*
 * Gives the physics tests an engine without a window and the pieces to fill its scene. The
 * constructor wraps the caller's delegate in a DelegateScene and activates it, and the delegate
 * calls the static helpers to add ground, bodies and wheels. Objects it stores in captured
 * variables are ready once the constructor returns. After that the test advances time with Steps
 * and disposes the rig, which disposes the engine.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Device;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Saves;

namespace PedalPeak.Tests.Physics;

/// <summary>A headless engine running one scene built by a delegate, stepped one physics step per frame.</summary>
internal sealed class PhysicsRig : IDisposable
{
    public readonly Engine Engine;

    public PhysicsRig(Action<Scene> build)
    {
        // Preferences live in memory, so a test neither reads nor changes saved ones.
        Engine = Engine.Create(new SceneList().Add(0, () => new DelegateScene(build)), PreferenceStore.InMemory(), new DeviceInfo(8, 3000, 16000, "test"));
        Engine.ActivateNow(0);
    }

    public Scene Scene => Engine.ActiveScene;
    public PhysicsWorld World => PhysicsWorld.Of(Scene);

    /// <summary>Runs frames of one physics step each.</summary>
    public void Steps(int n, Action? eachStep = null)
    {
        // The callback runs before its step, so a force or speed set there already acts in that
        // step.
        for (int i = 0; i < n; i++)
        {
            eachStep?.Invoke();
            Engine.Step(Clock.PhysicsStep);
        }
    }

    public void Dispose() => Engine.Dispose();

    // ---- scene pieces ----

    /// <summary>A flat static box whose top face is at y = 0.</summary>
    public static SceneObject Ground(Scene scene, float size = 200)
    {
        var g = scene.CreateObject("ground");
        g.Tag = "Terrain";
        // The box is 1 high, so lowering its centre by 0.5 puts the top at 0.
        g.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        g.Add(new BoxCollider { Size = new Vector3(size, 1, size) });
        return g;
    }

    public static RigidBody Body(Scene scene, string name, Vector3 position, float mass)
    {
        var o = scene.CreateObject(name);
        o.Transform.LocalPosition = position;
        return o.Add(new RigidBody { Mass = mass });
    }

    /// <summary>A 4-wheeled test cart (no colliders of its own, so its centre of mass is its origin).</summary>
    public static (RigidBody Body, WheelCollider[] Wheels) Cart(Scene scene, Vector3 position, float mass,
        float radius = 0.3f, float travel = 0.3f, float spring = 20000, float damper = 2000)
    {
        var body = Body(scene, "cart", position, mass);
        // The inertia is set by hand and scales with the mass: 100 kg gives (30, 40, 20).
        body.InertiaTensor = new Vector3(mass * 0.3f, mass * 0.4f, mass * 0.2f);
        var wheels = new WheelCollider[4];
        int i = 0;
        // Wheels at +Z come first, then those at -Z. The index is raised before the name is built,
        // so wheels[0] is called "wheel1".
        foreach (var (x, z) in new[] { (-0.6f, 0.8f), (0.6f, 0.8f), (-0.6f, -0.8f), (0.6f, -0.8f) })
            wheels[i++] = Wheel(body, "wheel" + i, new Vector3(x, 0, z), radius, travel, spring, damper);
        return (body, wheels);
    }

    public static WheelCollider Wheel(RigidBody body, string name, Vector3 local, float radius, float travel, float spring, float damper)
    {
        // The wheel is a child of the body, so its position is an offset that moves with the cart.
        var o = body.Object.Scene.CreateObject(name, body.Transform);
        o.Transform.LocalPosition = local;
        return o.Add(new WheelCollider
        {
            Radius = radius,
            SuspensionDistance = travel,
            Suspension = new SuspensionSpring(spring, damper, 0.5f),
        });
    }
}
