using System.Diagnostics;
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Device;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Saves;

namespace PedalPeak.Bench;

/// <summary>
/// What the thrown rider costs: the physics step of the race bike with its rider on a bumpy ~20k-triangle ground,
/// before a crash, while the eleven-part ragdoll falls and tumbles, and once it lies still; with the world's
/// two solver sub-steps and with four. Also the animated rider's posing (layers and the goal pass) per frame.
/// </summary>
public static class RagdollBench
{
    const int Before = 300, Falling = 75, Settled = 200, Crashes = 8;

    sealed class Course : SceneDescription
    {
        public override string Name => "ragdoll bench";

        public override void Build(Scene scene, object? prepared)
        {
            BenchGround.Add(scene, 0.25f);
            var start = scene.CreateObject("checkpoint0");
            start.Transform.Position = new Vector3(0, 0.6f, -60);
            var bike = BikeFactory.Build(scene, start.Transform.Position, Quaternion.Identity);
            var camera = scene.CreateObject("RaceCamera");
            camera.Add(new Camera());
            var hub = scene.CreateObject(controlHub.ObjectName);
            hub.Add(new controlHub());
            hub.Add(new keyboardControls { bike = bike.Root.Transform });
            bike.Bike.cheacPoints = new[] { start.Transform };
            bike.Bike.cameraAgain = camera;
            bike.Bike.gameSenario = hub;
            RiderDescription.Add(scene, bike, camera, hub);
        }
    }

    public static void Run(TextWriter o)
    {
        o.WriteLine("ragdoll: physics step of bike + rider on a 20k-triangle ground; a thrown 11-part ragdoll");
        // The first run pays for compiling the collision paths; it is not shown.
        foreach (var (substeps, shown) in new[] { (2, false), (2, true), (4, true) })
        {
            using var engine = Engine.Create(new SceneList().Add(0, () => new Course()), PreferenceStore.InMemory(), new DeviceInfo(8, 3000, 16000, "bench"));
            engine.ActivateNow(0);
            var world = PhysicsWorld.Of(engine.ActiveScene);
            world.Substeps = substeps;
            var bike = engine.ActiveScene.Find(BikeFactory.Name)!.GetComponent<ZerbikTest>()!;
            var body = bike.GetComponent<RigidBody>()!;
            engine.Step(Clock.PhysicsStep);
            var rear = bike.coll_rearWheel!;
            var front = bike.coll_frontWheel!;

            var before = new List<double>();
            var falling = new List<double>();
            var settled = new List<double>();
            long bytes = 0, counted = 0;
            for (int crash = 0; crash < Crashes; crash++)
            {
                bike.Restart();
                engine.Step(0.0001f);
                for (int i = 0; i < Before; i++)
                {
                    // Ridden by hand: the timed steps leave the bike's own physics hook out.
                    front.BrakeTorque = rear.BrakeTorque = 0;
                    rear.MotorTorque = body.Velocity.Length() < 6 ? 40 : 0;
                    Timed(engine, world, crash == 0 ? null : before, ref bytes, ref counted);
                }
                rear.MotorTorque = 0;
                bike.test!.LocalScale = bike.test.LocalScale with { Z = 1 };
                // Whole frames: the bike crashes in its step, the frame after throws the ragdoll and makes its joints.
                engine.Step(Clock.PhysicsStep);
                engine.Step(Clock.PhysicsStep);
                for (int i = 0; i < Falling; i++) Timed(engine, world, falling, ref bytes, ref counted);
                for (int i = 0; i < 150; i++) Timed(engine, world, null, ref bytes, ref counted);
                for (int i = 0; i < Settled; i++) Timed(engine, world, settled, ref bytes, ref counted);
            }
            if (!shown) continue;
            o.WriteLine($"  {substeps} sub-steps: riding {Stats(before)}");
            o.WriteLine($"               ragdoll falling {Stats(falling)}");
            o.WriteLine($"               ragdoll lying   {Stats(settled)}   {bytes / (double)Math.Max(1, counted):F1} B/step over all steps (bike at {body.Velocity.Length():F1} m/s)");
        }

        using (var engine = Engine.Create(new SceneList().Add(0, () => new Course()), PreferenceStore.InMemory(), new DeviceInfo(8, 3000, 16000, "bench")))
        {
            engine.ActivateNow(0);
            engine.Step(Clock.PhysicsStep);
            var animator = engine.ActiveScene.Find("adam")!.GetComponent<PedalPeak.Platform.Animation.Animator>()!;
            for (int i = 0; i < 2000; i++) animator.Evaluate();
            const int N = 20000;
            long a = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            for (int i = 0; i < N; i++) animator.Evaluate();
            double us = Stopwatch.GetElapsedTime(t).TotalMicroseconds / N;
            o.WriteLine($"  rider posing (17 bones, 4 layers, 4 limb goals, look-at): {us:F1} µs a frame, {(GC.GetAllocatedBytesForCurrentThread() - a) / (double)N:F1} B");
        }
    }

    /// <summary>One world step, timed into <paramref name="into"/>, then a frame's hooks without another step.</summary>
    static void Timed(Engine engine, PhysicsWorld world, List<double>? into, ref long bytes, ref long counted)
    {
        long a = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.GetTimestamp();
        world.Step(Clock.PhysicsStep);
        double us = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        bytes += GC.GetAllocatedBytesForCurrentThread() - a;
        counted++;
        into?.Add(us);
        engine.Step(0.0001f); // frame hooks without another physics step
    }

    static string Stats(List<double> v)
    {
        if (v.Count == 0) return "-";
        v.Sort();
        return $"median {v[v.Count / 2],6:F1} µs  p99 {v[v.Count * 99 / 100],6:F1} µs  max {v[^1],7:F1} µs";
    }
}
