using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Course;
using PedalPeak.Park;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Scenes;
using PedalPeak.Sound;
using PedalPeak.Startup;

namespace PedalPeak.Park;

/// <summary>
/// The bike park: a free ride with no clock, checkpoints or rewards. The race bike with its rider, the lean bike
/// and the joint-steered bike wait round a loop of road with jumps, a slalom and a pond; the cart is a toy.
/// </summary>
public sealed class ParkScene : SceneDescription
{
    const float CameraFar = 1500;

    /// <summary>Jointed bodies want finer solver steps than the wheel-collider bikes.</summary>
    const int Substeps = 4;

    readonly ParkLayout _layout;

    public ParkScene(ParkLayout? layout = null) => _layout = layout ?? ParkLayout.Default;

    public override string Name => "bike park";
    public override bool HasHeavyContent => true;

    public override object? Prepare(Action<float> progress)
    {
        RaceSounds.MakeAll();
        return ParkGenerator.Generate(_layout, progress);
    }

    public override void Build(Scene scene, object? prepared)
    {
        var data = prepared as ParkData ?? ParkGenerator.Generate(_layout);
        ParkBuilder.Build(scene, data);
        PhysicsWorld.Of(scene).Substeps = Substeps;
        scene.CreateObject("GameScene").Add(new GameScene());

        var camera = scene.CreateObject("ParkCamera");
        var view = camera.Add(new Camera { FieldOfView = ParkRides.RaceFieldOfView, FarPlane = CameraFar });
        var follow = camera.Add(new RidingCamera { RayMask = Layers.DefaultRaycast & ~Layers.Mask(GameLayers.Bike) });

        // The race bike as in a race: its rider, the control hub and ride input, one spawn point.
        var raceSpot = data.Ground(_layout.RaceBike);
        var raceTurn = Rotations.FromEuler(0, _layout.RaceBike.Yaw, 0);
        var spawn = scene.CreateObject("checkpoint0");
        spawn.Transform.SetPositionAndRotation(raceSpot + new System.Numerics.Vector3(0, CoursePlan.SpawnLift, 0), raceTurn);
        var race = BikeFactory.Build(scene, spawn.Transform.Position, raceTurn);
        var hubObject = scene.CreateObject(RaceScene.HubObject);
        var hub = hubObject.Add(new controlHub());
        var ride = hubObject.Add(new keyboardControls { bike = race.Root.Transform, kalk = race.Root.Transform.Find("kalk") });
        hubObject.Add(new AudioSource { Clip = RaceSounds.Drink });
        scene.CreateObject("tired", hubObject.Transform).Add(new AudioSource { Clip = RaceSounds.Exhausted });
        race.Bike.cheacPoints = new[] { spawn.Transform };
        race.Bike.cameraAgain = camera;
        race.Bike.gameSenario = hubObject;
        RiderDescription.Add(scene, race, camera, hubObject);
        RaceChoices.Add(scene, race);   // sound setting, detail and wind, the shop's paint, crash rumble
        follow.Target = race.Root.Transform;

        var lean = SecondBikeFactory.Build(scene, data.Ground(_layout.SecondBike) + new System.Numerics.Vector3(0, 0.05f, 0), Rotations.FromEuler(0, _layout.SecondBike.Yaw, 0));
        var joint = JointBikeFactory.Build(scene, data.Ground(_layout.JointBike) + new System.Numerics.Vector3(0, 0.02f, 0), Rotations.FromEuler(0, _layout.JointBike.Yaw, 0), view);
        CartFactory.Build(scene, data.Ground(_layout.Cart) + new System.Numerics.Vector3(0, 0.05f, 0), Rotations.FromEuler(0, _layout.Cart.Yaw, 0));
        lean.Enabled = false;
        joint.Controller.Enabled = false;

        var rides = scene.CreateObject("ParkRides").Add(new ParkRides
        {
            MenuScene = SceneCatalog.Menu,
            Race = race.Bike,
            RaceInput = ride,
            RaceHub = hub,
            Lean = lean,
            Joint = joint,
            Follow = follow,
            View = view,
        });
        var hud = ParkHud.Build(scene, rides);
        var watch = scene.CreateObject("fallWatch").Add(new FallRespawn { Bike = race.Bike, Button = hud.Respawn });
        hud.Respawn.Get<UiButton>().Clicked += watch.Respawn;
    }
}
