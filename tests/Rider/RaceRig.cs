using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Course;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Tests.Rider;

/// <summary>
/// The race bike with its rider as the race scene has them, on a flat ground: hub and ride input, the riding
/// camera, one spawn point. <see cref="Crash"/> asks the bike to crash the way the crash sensor does.
/// </summary>
public sealed class RaceRig
{
    public const float Dt = 1f / 60;

    public required Engine E;
    public required BikeRig Bike;
    public required RiderParts Rider;
    public required keyboardControls Ride;
    public required SceneObject Camera;

    public static RaceRig Build(string bikeName = BikeFactory.Name, Action<Platform.Saves.PreferenceStore>? prefs = null)
    {
        RaceRig? rig = null;
        var e = TestEngine.With((0, s =>
        {
            var ground = s.CreateObject("ground");
            ground.Tag = "Terrain";
            ground.Add(new MeshCollider { Mesh = Shapes.Plane(120, 12, Rgba.White, Rgba.White) });

            var start = s.CreateObject("checkpoint0");
            start.Transform.Position = new Vector3(0, 0.05f, 0);
            start.Add(new checkpoint());

            var bike = BikeFactory.Build(s, start.Transform.Position, Quaternion.Identity);
            var camera = s.CreateObject("RaceCamera");
            camera.Add(new Camera());
            camera.Add(new RidingCamera { Target = bike.Root.Transform });
            var hub = s.CreateObject("gameScenario");
            hub.Add(new controlHub());
            var ride = hub.Add(new keyboardControls { bike = bike.Root.Transform });
            bike.Bike.cheacPoints = new[] { start.Transform };
            bike.Bike.cameraAgain = camera;
            bike.Bike.gameSenario = hub;
            var rider = RiderDescription.Add(s, bike, camera, hub);
            bike.Root.Name = bikeName;
            rig = new RaceRig { E = null!, Bike = bike, Rider = rider, Ride = ride, Camera = camera };
        }));
        prefs?.Invoke(e.Prefs);
        e.ActivateNow(0);
        rig!.E = e;
        e.Frames(30, Dt);
        return rig;
    }

    public SceneObject? Ragdoll => E.ActiveScene.Find(RagdollBuilder.TemplateName + "(Clone)");

    public int RagdollCount
    {
        get
        {
            int n = 0;
            foreach (var o in E.ActiveScene.AllObjects())
                if (o.Name == RagdollBuilder.TemplateName + "(Clone)" && !o.IsDestroyed) n++;
            return n;
        }
    }

    /// <summary>The status marker's crash request, held as the crash sensor leaves it.</summary>
    public void Crash()
    {
        var t = Bike.Bike.test!;
        t.LocalScale = t.LocalScale with { Z = 1 };
    }

    public void Frames(int n) => E.Frames(n, Dt);
}
