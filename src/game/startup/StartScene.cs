/*
 * Builds the flat start screen: title, subtitle, hint and one play button that calls
 * StartUIManager.StartGame by click or by the confirm key. The manager is created before the
 * button, which needs its handler, and receives the button afterwards. GameWords is attached last,
 * because it is given objects already on the canvas.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Startup;
using PedalPeak.Ui;
using PedalPeak.Words;

namespace PedalPeak.Startup;

/// <summary>Scene 1: the start screen with its play button.</summary>
public sealed class StartScene : SceneDescription
{
    public override string Name => "start";

    public override void Build(Scene scene, object? prepared)
    {
        scene.Look.Draw3D = false;
        scene.CreateObject("GameScene").Add(new GameScene());   // --scene 1 starts here, past the consent scene
        var canvas = scene.Canvas("canvas");
        canvas.Backdrop("background", Palette.Dusk);
        canvas.Label("title", "Pedal Peak", Anchor.Center, new(0, -150), new(900, 110), 92, Palette.Accent);
        // The name is also a lookup key: Find("subtitle") below must match it, or GameWords is
        // handed null for this label.
        canvas.Label("subtitle", "山地自行车竞速", Anchor.Center, new(0, -70), new(700, 50), 34, Palette.Paper);
        var manager = scene.CreateObject("StartUIManager").Add(new StartUIManager());
        var play = canvas.Button("play", "开始游戏", Anchor.Center, new(0, 60), new(320, 96), Palette.Go, manager.StartGame, 40);
        manager.playBtn = play.Get<UiButton>();
        canvas.Label("hint", "Enter / 鼠标点击", Anchor.Bottom, new(0, -28), new(600, 30), 20, Palette.Stop);
        // Only Confirm is set; Back stays null, so MenuKeys ignores the back action here.
        scene.CreateObject("keys").Add(new MenuKeys { Confirm = play.Get<UiButton>() });
        canvas.Add(new GameWords())
            .Show("startSubtitle", canvas.Transform.Find("subtitle")?.Object)
            .Show("startPlay", play)
            .Show("startHint", canvas.Transform.Find("hint")?.Object);
    }
}
