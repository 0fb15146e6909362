using System.Diagnostics;
using PedalPeak.Park;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Scenes;

namespace PedalPeak.Bench;

/// <summary>
/// The bike park headless, each ride in turn ridden by held keys (pedal, weaving) for 60 s of game time: physics
/// step cost with that ride on, the other two resting, the cart waiting.
/// </summary>
public static class ParkBench
{
    public static void Run(TextWriter o)
    {
        PedalPeak.Words.GameContent.Load(GameSetup.ContentDir);
        for (int ride = 0; ride < ParkRides.RideNames.Length; ride++)
        {
            using var engine = Engine.Create(GameScenes.Create(), PreferenceStore.InMemory(), new Platform.Device.DeviceInfo(8, 3000, 16000, "bench"));
            GameSetup.BindInput(engine.Input);
            engine.DrawsFrames = false;
            engine.Ads.Mode = Platform.Services.AdService.AdMode.Off;
            var sw = Stopwatch.StartNew();
            engine.ActivateNow(SceneCatalog.BikePark);
            double build = sw.Elapsed.TotalMilliseconds;
            engine.Step();
            engine.FindObject("ParkRides")!.GetComponent<ParkRides>()!.Select(ride);
            var world = (Platform.Physics.PhysicsWorld)engine.ActiveScene.Physics!;
            int frame = 0;
            void Keys(InputState input)
            {
                input.SetKey(Key.W, true);
                int phase = frame / 100 % 4; // straight, left, straight, right: 2 s each
                input.SetKey(Key.A, phase == 1);
                input.SetKey(Key.D, phase == 3);
            }
            Action<InputState> keys = Keys; // made once: a method group would make a new delegate every frame
            const float dt = 1f / 50;
            for (; frame < 100; frame++) { engine.BeginFrame(dt, keys); engine.EndFrame(); }
            var steps = new List<double>(3000);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            const int frames = 3000;
            for (int i = 0; i < frames; i++, frame++)
            {
                engine.BeginFrame(dt, keys);
                engine.EndFrame();
                steps.Add(world.LastStepMicroseconds);
            }
            double wall = sw.Elapsed.TotalSeconds;
            long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
            var m = steps.OrderBy(x => x).ToArray();
            o.WriteLine($"{ParkRides.RideNames[ride],-10}: physics step median {m[m.Length / 2]:F0} us, p99 {m[(int)(m.Length * 0.99)]:F0} us; "
                + $"{frames * dt / wall:F0} game s per wall s; {alloc / (double)frames:F0} B/frame; park built in {build:F0} ms");
        }
    }
}
