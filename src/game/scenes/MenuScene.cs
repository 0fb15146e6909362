/*
 * Builds the main menu in one call: a camera facing a podium on a ground plane, then a canvas
 * holding the title, the level card, the loading backdrop and the remaining buttons and panels.
 * The order matters where a component takes a reference to an object made earlier: Basla gets the
 * padlock and the backdrop, and ItemLoader gets the welcome panel. Those three objects start
 * inactive.
 */
using System.Numerics;
using PedalPeak.Content;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Startup;

namespace PedalPeak.Scenes;

/// <summary>Scene 2: the main menu. For now one level button, its loading screen, a welcome panel and quit.</summary>
public sealed class MenuScene : SceneDescription
{
    public override string Name => "menu";

    public override void Build(Scene scene, object? prepared)
    {
        var cam = scene.CreateObject("MenuCamera");
        cam.Add(new Camera { FieldOfView = 55 });
        cam.Transform.Position = new Vector3(0, 6, -14);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        scene.CreateObject("ground").Add(new MeshRenderer { Mesh = Shapes.Plane(200, 20, Rgba.Hex(0x5E9E48), Rgba.Hex(0x56943F)), Static = true });
        var podium = scene.CreateObject("podium");
        podium.Add(new MeshRenderer { Mesh = Shapes.Box(new Vector3(6, 1, 6), Rgba.Hex(0xD9D2C3)) });
        // 0.5 is half the box's height of 1, which puts the base of a box centred on its origin at
        // y = 0.
        podium.Transform.Position = new Vector3(0, 0.5f, 0);

        scene.CreateObject("GameScene").Add(new GameScene());
        var loader = scene.CreateObject("ItemLoader").Add(new ItemLoader());

        var canvas = scene.Canvas("canvas");
        canvas.Label("title", "Pedal Peak", Anchor.Top, new(0, 20), new(700, 64), 52, Palette.Accent);

        var level = canvas.Panel("Basla", Anchor.Center, new(0, 40), new(300, 170), Palette.Go, 22);
        level.Label("name", "第 1 关", Anchor.Center, new(0, -18), new(280, 50), 40);
        level.Label("go", "开始", Anchor.Center, new(0, 38), new(280, 40), 26, Palette.Paper);
        level.Add(new AudioSource { Clip = Sounds.Click });
        // Same size as the card, 300 by 170, so it covers it whole while active.
        var padlock = level.Panel("Lock", Anchor.Center, Vector2.Zero, new(300, 170), new Rgba(20, 20, 20, 170), 22).Inactive();
        padlock.Label("icon", "未解锁", Anchor.Center, Vector2.Zero, new(280, 50), 32);

        var loading = canvas.Backdrop("loading", Palette.Night).Inactive();
        loading.Label("text", "", Anchor.Center, Vector2.Zero, new(600, 80), 48);
        loading.Label("hint", "Pedal Peak", Anchor.Bottom, new(0, -40), new(600, 40), 24, Palette.Stop);

        // SceneOfLevel(1) is 1 + 2 = 3, so Level holds 2: neither the level's number nor its scene
        // index.
        level.Add(new Basla { Level = SceneCatalog.SceneOfLevel(1) - 1, Lock = padlock, canvas = loading, a = 0 });

        var quit = canvas.Panel("exitt", Anchor.TopRight, new(-20, 20), new(120, 56), Palette.Stop, 14);
        quit.Label("text", "退出", Anchor.Center, Vector2.Zero, new(110, 50), 26);
        quit.Add(new AudioSource { Clip = Sounds.Click });
        quit.Add(new exitt());

        // MenuWords looks for texts at welcome/box, welcome/close and skorButton, so these names
        // must stay in step with it.
        var welcome = canvas.Panel("welcome", Anchor.Center, Vector2.Zero, new(640, 300), Palette.Paper, 20).Inactive();
        var box = welcome.Label("box", "欢迎来到 Pedal Peak！\n选择关卡开始比赛。", Anchor.Center, new(0, -40), new(560, 120), 30, Palette.Ink, wrap: true);
        var closer = welcome.Add(new kapat { Panel = welcome.Transform, box = box.Transform });
        // Made after kapat, whose Kapa method is the button's click handler.
        welcome.Button("close", "好的", Anchor.Bottom, new(0, -24), new(200, 64), Palette.Link, closer.Kapa, 28);
        loader.Panel = welcome;

        scene.CreateObject("keys").Add(new MenuKeys { Confirm = null });

        var multi = MultiplayerPanel.Build(scene, canvas);
        // The lambda reads Panel when the button is tapped, not while the scene is built.
        canvas.Button("multiButton", "对战", Anchor.BottomLeft, new(20, -20), new(180, 60), Palette.Link, () => multi.Panel!.SetActive(true), 26);
        canvas.Button("skorButton", "排行榜", Anchor.BottomLeft, new(220, -20), new(180, 60), Palette.Accent, multi.SkorTahtasınıGöster, 26);
    }
}
