using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Scenes;
using PedalPeak.Ui;

namespace PedalPeak.Race;

/// <summary>
/// What helps a player race on a built race scene: the ghost of the course's best run and its recorder, the
/// readouts (speed, checkpoints, progress, best time, split gaps), the minimap.
/// </summary>
public static class RaceAids
{
    static readonly Rgba Glass = new(12, 18, 28, 150);
    static readonly Rgba RiderDot = Palette.Gold, GhostDot = Rgba.Hex(0x9AD8FF);
    const float Margin = 28;

    public sealed record Parts(GhostRecorder Recorder, GhostRider Ghost, RaceDash Dash, MiniMap Map, OffRoadHelp WayBack);

    public static Parts Add(Scene scene, SceneObject layer, CourseObjects course, CourseData data, BikeRig bike, keyboardControls ride, finish finishLine)
    {
        int level = data.Level.Number;
        int checkpoints = Math.Max(0, course.SpawnPoints.Length - 1);
        // A two-player race races the other rider, not a ghost: nothing is replayed or kept, no splits shown.
        bool solo = scene.BuildIndex is not (SceneCatalog.TwoPlayer or SceneCatalog.WaitingRace);
        var best = solo ? GhostRun.FromBytes(scene.Engine.Services.Get<SaveBlobs>().Get(GhostRun.KeyFor(level))) : null;
        // A run on a course of another shape (the course maker changed) would ride through the fields.
        if (best != null && MathF.Abs(best.CourseLength - data.FinishDistance) > 1f) best = null;
        // A world run picked on the leaderboard rides as this race's ghost; the save keeps the player's own.
        var picked = solo ? PickedGhost.Take(scene.Engine, level) : null;
        if (picked != null && MathF.Abs(picked.CourseLength - data.FinishDistance) > 1f) picked = null;

        var recorder = scene.CreateObject("ghostRecorder").Add(new GhostRecorder
        {
            Bike = bike.Bike, Ride = ride, Finish = finishLine, Level = level,
            CourseLength = data.FinishDistance, Checkpoints = checkpoints, Best = picked ?? best, Keeps = solo,
            ShowsOther = picked != null, Kept = best,
        });
        if (solo) scene.CreateObject("worldRun").Add(new WorldRunPost { Recorder = recorder, Finish = finishLine, Level = level });
        var ghost = GhostRider.Build(scene);
        ghost.Recorder = recorder;
        ghost.Ride = ride;
        ghost.Player = bike.Root.Transform;

        var canvas = layer;
        var dash = Dash(canvas, bike, ride, recorder, ghost, course.Road, data.FinishDistance, checkpoints);
        // Times reported before any ghost was kept still set the mark (whole seconds, as the board keeps them).
        var board = scene.Engine.Services.Get<Leaderboards>().Best(data.Level.LeaderboardId, 1);
        if (board.Count > 0) dash.BoardBest = board[0].Score / 1000f;
        if (!solo) { dash.Split?.Object.SetActive(false); dash.Split = null; }
        if (solo && finishLine.BitisPanel?.Find("card")?.Object is { } card)
        {
            var result = RaceResult.Build(scene, finishLine.BitisPanel.Object, card, checkpoints);
            (result.Recorder, result.Finish, result.Bike, result.Ride, result.BoardBest) = (recorder, finishLine, bike.Bike, ride, dash.BoardBest);
        }
        var map = Map(canvas, course.Road, data.FinishDistance, bike, ghost);
        var wayBack = WayBack(scene, canvas, bike, course.Road, dash);
        Hint(canvas);
        FadeTouchControls(canvas, ride);
        GhostButton(ride, ghost);
        return new Parts(recorder, ghost, dash, map, wayBack);
    }

    /// <summary>The keys, once, in the first race: along the bottom, between the steering and pedal buttons.</summary>
    static void Hint(SceneObject canvas)
    {
        var back = canvas.Panel("keyHint", Anchor.Bottom, new(0, -28), new(560, 88), Glass, 12);
        var text = back.Label("text", KeyHint.Text, Anchor.Center, Vector2.Zero, new(540, 80), 24);
        back.Get<UiImage>().RaycastTarget = false;
        back.Add(new KeyHint { Label = text.Get<UiText>(), Back = back.Get<UiImage>() });
    }

    /// <summary>On the pause panel's settings strip, between the erase target and the close button.</summary>
    static void GhostButton(keyboardControls ride, GhostRider ghost)
    {
        var strip = ride.PausePanel?.Transform.Find("settings")?.Object;
        if (strip == null) return;
        var button = strip.Button("ghostSetting", GhostSetting.Shown, Anchor.Bottom, new(0, -20), new(240, 64), Palette.Dusk, null, 26);
        var setting = button.Add(new GhostSetting { Ghost = ghost, Caption = button.Transform.GetChild(0).Object.Get<UiText>() });
        button.Get<UiButton>().Clicked += setting.Toggle;
        // The keys reach it too, between the erase target and the close button (last in the strip's order).
        if (strip.GetComponent<PanelKeys>() is { Buttons.Length: > 0 } keys)
            keys.Buttons = [.. keys.Buttons[..^1], button.Get<UiButton>(), keys.Buttons[^1]];
    }

    static void FadeTouchControls(SceneObject canvas, keyboardControls ride)
    {
        var controls = new List<SceneObject>();
        foreach (var o in new[] { ride.SolBut, ride.SagBut, ride.YukariBut, ride.AsagiBut, ride.JoyStick })
            if (o != null) controls.Add(o);
        foreach (var name in new[] { "ileri", "Geri" })
            if (ride.Canvas?.Find(name) is { } t) controls.Add(t.Object);
        canvas.Add(new TouchControlsFade { Controls = controls.ToArray(), Ride = ride });
    }

    static OffRoadHelp WayBack(Scene scene, SceneObject canvas, BikeRig bike, RoadSpline road, RaceDash dash)
    {
        var arrow = scene.CreateObject("wayBack");
        arrow.Layer = Platform.Physics.Layers.IgnoreRaycast;
        arrow.Add(new Platform.Rendering.MeshRenderer { Mesh = OffRoadHelp.ArrowMesh(), Material = new Platform.Rendering.Material { Unlit = true } });
        arrow.SetActive(false);
        // On a dark plate low in the middle, where a fall's 复位 goes (never up while riding): above the middle it
        // sat on the rider's head in the chase view, and the way-back arrow shows over it.
        var wrong = canvas.Panel("wrongWay", Anchor.Bottom, new(0, -40), new(300, 76), Palette.Night, 16);
        wrong.Label("text", OffRoadHelp.WrongWayText, Anchor.Center, Vector2.Zero, new(300, 76), 52, RaceDash.Behind);
        wrong.Get<UiImage>().RaycastTarget = false;
        wrong.SetActive(false);
        return scene.CreateObject("offRoadHelp").Add(new OffRoadHelp { Bike = bike.Bike, Body = bike.Body, Road = road, Dash = dash, Arrow = arrow, WrongWay = wrong });
    }

    static RaceDash Dash(SceneObject canvas, BikeRig bike, keyboardControls ride, GhostRecorder recorder, GhostRider ghost, RoadSpline road, float finishDistance, int checkpoints)
    {
        // Right column under the coins and pause buttons.
        var panel = canvas.Panel("dash", Anchor.TopRight, new(-Margin, 86), new(230, 128), Glass, 14);
        var speed = panel.Label("speed", "0", Anchor.TopLeft, new(14, 4), new(120, 62), 54, align: TextAlign.Right);
        panel.Label("unit", "km/h", Anchor.TopLeft, new(140, 26), new(80, 30), 22, Palette.Accent, TextAlign.Left);
        var check = panel.Label("checkpoint", "", Anchor.TopLeft, new(14, 66), new(210, 28), 22, align: TextAlign.Left);
        var bestText = panel.Label("best", "", Anchor.TopLeft, new(14, 94), new(210, 28), 22, Palette.Accent, TextAlign.Left);

        // Progress along the course under the clock, the ghost's place marked on it.
        var track = canvas.Panel("progress", Anchor.Top, new(0, 72), new(420, 8), new(0, 0, 0, 120), 4);
        var fill = track.Panel("fill", Anchor.Left, Vector2.Zero, new(420, 8), Palette.Accent, 4).Get<UiImage>();
        fill.Fill = 0;
        var mark = track.Panel("ghostMark", Anchor.Left, Vector2.Zero, new(6, 16), GhostDot, 3).Get<UiRect>();
        mark.Pivot = new(0.5f, 0.5f);
        // A little clear of the track's end, where the ghost's mark can stand.
        var left = canvas.Label("left", "", Anchor.Top, new(268, 62), new(100, 28), 20, align: TextAlign.Left);

        var split = canvas.Label("split", "", Anchor.Top, new(0, 128), new(300, 50), 40);

        return panel.Add(new RaceDash
        {
            Body = bike.Body, Bike = bike.Bike, Ride = ride, Recorder = recorder, Ghost = ghost, Road = road,
            FinishDistance = MathF.Max(1, finishDistance), Checkpoints = checkpoints,
            Speed = speed.Get<UiText>(), Checkpoint = check.Get<UiText>(), Best = bestText.Get<UiText>(),
            Left = left.Get<UiText>(), Split = split.Get<UiText>(), Progress = fill, GhostMark = mark,
        });
    }

    static MiniMap Map(SceneObject canvas, RoadSpline road, float finishDistance, BikeRig bike, GhostRider ghost)
    {
        var picture = MiniMap.Paint(road, finishDistance, out var origin, out float mpp);
        var size = new Vector2(MiniMap.Pixels, MiniMap.Pixels);
        var back = canvas.Panel("minimap", Anchor.TopRight, new(-Margin, 226), size + new Vector2(16, 16), Glass, 14);
        var image = back.Panel("road", Anchor.Center, Vector2.Zero, size, Rgba.White).Get<UiImage>();
        image.Texture = picture;
        image.RaycastTarget = false;
        back.Get<UiImage>().RaycastTarget = false;
        UiRect Dot(string name, Rgba color, float d)
        {
            var r = image.Object.Panel(name, Anchor.TopLeft, Vector2.Zero, new(d, d), color, d / 2);
            r.Get<UiImage>().Outline = new Rgba(0, 0, 0, 200);
            r.Get<UiImage>().RaycastTarget = false;
            var rect = r.Get<UiRect>();
            rect.Pivot = new(0.5f, 0.5f);
            return rect;
        }
        var ghostDot = Dot("ghostDot", GhostDot, 10);
        var riderDot = Dot("riderDot", RiderDot, 12);
        return back.Add(new MiniMap
        {
            Rider = bike.Root.Transform, Ghost = ghost.Transform, GhostRider = ghost,
            RiderDot = riderDot, GhostDot = ghostDot, Origin = origin, MetresPerPixel = mpp,
        });
    }
}
