using System.Diagnostics;
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Device;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Saves;

namespace PedalPeak.Bench;

/// <summary>
/// Cost of one physics step as a race has it: a bike body on two wheel colliders riding circles over a bumpy
/// ~20k-triangle ground mesh, with 10 boxes about (static, as the course builds its props, or loose bodies that
/// may sleep once settled: awake ones cost ~60 µs each on a mesh). Times the world's step alone, after a warm-up,
/// in the deterministic and the regular solver modes, and counts bytes allocated per step.
/// </summary>
public static class PhysicsBench
{
    const int Warmup = 500, Steps = 3000;

    sealed class Course(bool dynamicBoxes) : SceneDescription
    {
        public override string Name => "physics bench";

        public override void Build(Scene scene, object? prepared)
        {
            BenchGround.Add(scene, 0.4f);

            for (int i = 0; i < 10; i++)
            {
                var box = scene.CreateObject("box" + i);
                float a = i * MathF.Tau / 10;
                box.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 14, 1.5f, MathF.Sin(a) * 14);
                // Course props are static colliders; loose ones may sleep once they settle.
                if (dynamicBoxes) box.Add(new RigidBody { Mass = 30, AllowSleep = true });
                box.Add(new BoxCollider { Size = new Vector3(0.8f, 0.8f, 0.8f) });
            }

            var bike = scene.CreateObject("rigid_bike");
            bike.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
            var body = bike.Add(new RigidBody { Mass = 90, InertiaTensor = new Vector3(12, 10, 4), AngularDrag = 7 });
            body.CenterOfMass = new Vector3(0, -0.82f, 0);
            bike.Add(new BoxCollider { Center = new Vector3(0, 0.6f, 0), Size = new Vector3(0.3f, 0.6f, 1.2f) });
            foreach (var (name, z) in new[] { ("coll_front_wheel", 0.55f), ("coll_rear_wheel", -0.55f) })
            {
                var w = scene.CreateObject(name, bike.Transform);
                w.Transform.LocalPosition = new Vector3(0, 0, z);
                w.Add(new WheelCollider { Radius = 0.34f, SuspensionDistance = 0.25f, Suspension = new SuspensionSpring(25000, 2000, 0.3f), Mass = 3 });
            }
        }
    }

    public static void Run(TextWriter o)
    {
        o.WriteLine("physics step: bike on two wheel colliders, 20k-triangle ground, 10 boxes");
        foreach (var (deterministic, dynamicBoxes) in new[] { (true, false), (false, false), (true, true) })
        {
            using var engine = Engine.Create(new SceneList().Add(0, () => new Course(dynamicBoxes)), PreferenceStore.InMemory(), new DeviceInfo(8, 3000, 16000, "bench"));
            engine.ActivateNow(0);
            engine.Step(Clock.PhysicsStep); // components come alive
            var world = PhysicsWorld.Of(engine.ActiveScene);
            world.Deterministic = deterministic;
            var bike = engine.ActiveScene.Find("rigid_bike")!;
            var front = bike.Transform.Find("coll_front_wheel")!.Object.GetComponent<WheelCollider>()!;
            var rear = bike.Transform.Find("coll_rear_wheel")!.Object.GetComponent<WheelCollider>()!;
            var body = bike.GetComponent<RigidBody>()!;
            front.SteerAngle = 6; // circles of about 10 m radius, inside the ring of boxes

            var times = new double[Steps];
            long bytes = 0;
            for (int i = -Warmup; i < Steps; i++)
            {
                rear.MotorTorque = body.Velocity.Length() < 6 ? 80 : 0;
                long a = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                world.Step(Clock.PhysicsStep);
                double us = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                if (i < 0) continue;
                times[i] = us;
                bytes += GC.GetAllocatedBytesForCurrentThread() - a;
            }
            Array.Sort(times);
            var v = body.Velocity.Length();
            o.WriteLine($"  {(deterministic ? "deterministic" : "regular      ")}, {(dynamicBoxes ? "loose boxes " : "static boxes")}: median {times[Steps / 2],6:F1} µs  p99 {times[Steps * 99 / 100],6:F1} µs  " +
                        $"max {times[^1],7:F1} µs  {bytes / (double)Steps:F1} B/step  (bike at {v:F1} m/s, upright {body.Transform.Up.Y:F2}, grounded {front.IsGrounded}/{rear.IsGrounded})");
        }
    }
}
