using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Course;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Scenes;
using PedalPeak.Sound;
using PedalPeak.Startup;

namespace PedalPeak.Race;

/// <summary>
/// A race on level N's course: the course (made on the loading thread), the bike on the start, the
/// "gameScenario" object with the control hub and the ride input, the race HUD and the riding camera.
/// </summary>
public sealed class RaceScene : SceneDescription
{
    public const string HubObject = controlHub.ObjectName;
    const float CameraFieldOfView = 62, CameraFar = 1500;

    readonly LevelRecord _level;
    readonly bool _autopilot;

    /// <param name="autopilot">Put the built-in rider on the bike.</param>
    public RaceScene(int level, bool autopilot = false)
        : this(LevelScenes.ForScene(SceneCatalog.SceneOfLevel(level)) ?? LevelTable.Level(1), autopilot) { }

    /// <summary>A race on the given course record (the two-player race may shorten its course).</summary>
    public RaceScene(LevelRecord level, bool autopilot = false)
    {
        _level = level;
        _autopilot = autopilot;
    }

    public override string Name => $"level {_level.Number}";
    public override bool HasHeavyContent => true;

    public override object? Prepare(Action<float> progress)
    {
        // The rider's sounds and the countdown's voice are made here, on the loading thread (if start-up hasn't yet).
        RaceSounds.MakeAll();
        Sounds.MakeAll();
        return CourseGenerator.Generate(_level, progress);
    }

    public override void Build(Scene scene, object? prepared)
    {
        var data = prepared as CourseData ?? CourseGenerator.Generate(_level);
        var course = CourseBuilder.Build(scene, data);
        for (int k = 0; k < course.SpawnPoints.Length; k++)
            course.SpawnPoints[k].Object.Add(new checkpoint { Check = k });

        var start = course.SpawnPoints[0];
        var bike = BikeFactory.Build(scene, start.Position, start.Rotation);

        scene.CreateObject("GameScene").Add(new GameScene());
        var camera = scene.CreateObject("RaceCamera");
        camera.Add(new Camera { FieldOfView = CameraFieldOfView, FarPlane = CameraFar });
        var riding = camera.Add(new RidingCamera { Target = bike.Root.Transform });
        Scenery.CourseDressing.Add(scene, data, bike.Root.Transform);
        camera.Add(new SpeedFeel { Target = bike.Root.Transform });

        var hubObject = scene.CreateObject(HubObject);
        hubObject.Add(new controlHub());
        var autopilot = _autopilot ? hubObject.Add(new Autopilot()) : null;
        var keys = hubObject.Add(new RideKeys());
        var ride = hubObject.Add(new keyboardControls { bike = bike.Root.Transform, kalk = bike.Root.Transform.Find("kalk") });
        hubObject.Add(new AudioSource { Clip = RaceSounds.Drink });
        scene.CreateObject("tired", hubObject.Transform).Add(new AudioSource { Clip = RaceSounds.Exhausted });

        var hud = RaceHud.Build(scene, ride);
        hubObject.Add(new CameraKeys { Camera = riding, Canvas = hud.Canvas });
        hud.Canvas.Add(new StaminaCoach { Ride = ride, Bar = ride.StamiaBar?.Object.GetComponent<UiImage>(), Canvas = hud.Canvas });
        ride.Canvas = hud.Canvas.Transform;
        var restartCount = hud.Canvas.Add(new RestartCountdown { Bike = bike.Bike, Ride = ride, Countdown = hud.Countdown });
        hubObject.Add(new RaceInPlay { Ride = ride, Countdown = hud.Countdown, RestartCount = restartCount });
        keys.Ride = ride;
        keys.Bike = bike.Bike;
        keys.Pause = hud.Pause;

        bike.Bike.cheacPoints = course.SpawnPoints;
        bike.Bike.cameraAgain = camera;
        bike.Bike.gameSenario = hubObject;

        // The rider: animated on the saddle, thrown off as a ragdoll, his sounds, the fall camera.
        RiderDescription.Add(scene, bike, camera, hubObject, course.Finish);
        riding.Head = bike.Root.Transform.FindDeep("head");

        // Sound, detail and wind settings, the shop's paint and the crash rumble.
        RaceChoices.Add(scene, bike);

        // Race rules: gates, sensors, finish, continue and result panels, slow motion, offers.
        // Ghost of the best run, readouts, minimap: their layer lies under the panels the race rules add.
        var aids = hud.Canvas.Fill("aids");
        var rules = RaceRules.Add(scene, course, data, bike, hud, ride);
        keys.SlowMotion = hud.Canvas.Transform.FindDeep("slowMotion")?.Object.GetComponent<UiButton>();
        RaceAids.Add(scene, aids, course, data, bike, ride, rules.Finish);
        RaceLabels.Add(hud.Canvas);
        var words = RaceWords.Add(scene, hud.Canvas);
        AddSettingsPages(hud.Canvas, ride, words);

        if (autopilot != null)
        {
            autopilot.Bike = bike.Bike;
            autopilot.Ride = ride;
            autopilot.Road = course.Road;
            autopilot.Drink = hud.Drink;
            autopilot.FinishDistance = data.FinishDistance;
        }
    }

    /// <summary>The display and key pages, over the pause panel (they close with it); the strip's two buttons open them.</summary>
    static void AddSettingsPages(Platform.Core.SceneObject canvas, keyboardControls ride, Words.GameWords words)
    {
        var panel = ride.PausePanel;
        if (panel == null) return;
        var pages = Settings.SettingsPagesPanel.Build(canvas, words, RideActions.Of(canvas.Scene.Engine.Input).All);
        pages.Transform.SetParent(panel.Transform, false);
        var strip = panel.Transform.FindDeep("settings");
        if (strip?.FindDeep("displayPage")?.Object.GetComponent<UiButton>() is { } display) display.Clicked += () => pages.Open(Settings.SettingsPages.DisplayPage);
        if (strip?.FindDeep("keysPage")?.Object.GetComponent<UiButton>() is { } keys) keys.Clicked += () => pages.Open(Settings.SettingsPages.RidePage);
        if (panel.GetComponent<PauseStripReset>() is { } reset) reset.Pages = pages.Object;
    }
}
