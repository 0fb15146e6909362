/*
 * Loads and assembles the main menu. Prepare does the slow work, and Build takes its course data
 * as prepared, lays the land and road, and sets the sections beside them. The sections are filled
 * through one shared MenuLabels, then the camera, the canvas panels and the focus are wired to
 * what was built. The order in Build matters: later steps use objects returned by earlier ones,
 * and the words are attached near the end because MenuWords finds its texts by object name.
 */
using System.Numerics;
using PedalPeak.Course;
using PedalPeak.Menu;
using PedalPeak.Multiplayer;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Scenery;
using PedalPeak.Sound;
using PedalPeak.Startup;
using PedalPeak.Ui;
using PedalPeak.Words;

namespace PedalPeak.Menu;

/// <summary>
/// Scene 2: the main menu, one 3D set. A short course of the game's own land and road carries five places beside
/// the road: the signpost of the home view, the level picker, the shop, the settings board and the two-player
/// corner. The camera glides between them; the coin balance, the loading screen and the welcome panel are
/// interface on top.
/// </summary>
public sealed class MenuScene : SceneDescription
{
    public override string Name => "menu";
    public override bool HasHeavyContent => true;

    /// <summary>The labels of the last built menu (for the label loader and tests).</summary>
    public MenuLabels? Labels { get; private set; }

    /// <summary>
    /// Generating the course fills the first 85% of the progress; the music and the level pictures
    /// follow without steps of their own, then it jumps to 1. Nothing is added to a scene here,
    /// only data is returned.
    /// </summary>
    public override object? Prepare(Action<float> progress)
    {
        var data = CourseGenerator.Generate(MenuLayout.Course, p => progress(p * 0.85f));
        // The value is discarded; the read makes the clip be asked for here, before Build hands it
        // to the AudioSource.
        _ = MenuMusic.Clip;
        foreach (var level in LevelTable.All) CourseThumbnails.For(level);
        progress(1);
        return data;
    }

    public override void Build(Scene scene, object? prepared)
    {
        // Null or an object of another type falls back to generating the same course on the spot,
        // without progress. The spots in MenuLayout are distances along this course, so both paths
        // must use MenuLayout.Course.
        var data = prepared as CourseData ?? CourseGenerator.Generate(MenuLayout.Course);
        CourseBuilder.Build(scene, data);
        // CourseBuilder must have run by now: the lookup goes by name, and the result is used
        // without a null check.
        var terrain = scene.Find("Terrain", includeInactive: true)!;
        terrain.Add(new TerrainDetail());
        terrain.Add(new terraindetail());
        var wind = scene.CreateObject("wind");
        wind.Add(new windzonee());
        scene.CreateObject("windZone", wind.Transform).Add(new WindZone());

        // The holder of the spare labels is inactive, so words without a place in the set can
        // exist without being drawn.
        var labels = Labels = new MenuLabels { Spare = scene.CreateObject("spareLabels").Inactive() };

        // MenuWords looks up "singleSection", "shopSection" and "settingsSection" by these names
        // and passes over a missing one silently, so a rename here would lose mirroring or
        // captions without an error.
        var hub = Place(scene, data, "homeSection", MenuLayout.Hub);
        var single = Place(scene, data, "singleSection", MenuLayout.Single);
        var shop = Place(scene, data, "shopSection", MenuLayout.Shop);
        var settings = Place(scene, data, "settingsSection", MenuLayout.Settings);
        var multi = Place(scene, data, MultiplayerSection.Anchor, MenuLayout.Multi);
        // Side 0 puts the arch on the road's line, and FacesRoad false keeps the road's own
        // heading, so its span lies across the road. Place reads neither of the two default view
        // points.
        HubSection.BuildArch(Place(scene, data, "titleArch", new MenuLayout.Spot(MenuLayout.ArchAlong, 0, default, default, FacesRoad: false)));

        var canvas = scene.Canvas("canvas");
        var loading = canvas.Backdrop("loading", Palette.Night).Inactive();
        loading.Label("text", "", Anchor.Center, Vector2.Zero, new(600, 80), 48);
        loading.Label("hint", "Pedal Peak", Anchor.Bottom, new(0, -40), new(600, 40), 24, Palette.Stop);

        HubSection.Build(hub, labels);
        var levels = LevelSection.Build(single, labels, loading);
        BikeParkBoard.Add(levels.BikeParkSpot, loading);
        var store = ShopSection.Build(shop, labels);
        // Waits for the shop, whose Paint it needs, although the bike stands in the home section.
        HubSection.AddParkedBike(hub, store.Paint);
        var setting = SettingsSection.Build(settings, labels, terrain.Transform);
        MultiplayerSection.Build(multi, labels);
        // Makes both fields refer to one label. It runs after the sections because it copies
        // whatever exit holds at that moment.
        labels.quit = labels.exit;
        // Words the set has no place for yet wait on hidden objects.
        labels.stamina = labels.SpareLabel("label_stamina", "体力");
        labels.watchvideo = labels.SpareLabel("label_watchvideo", "观看视频");
        labels.youwin = labels.SpareLabel("label_youwin", "你赢了");
        labels.youlose = labels.SpareLabel("label_youlose", "你输了");

        // The camera starts at home; the buttons find it by its tag.
        var cam = scene.CreateObject("MenuCamera");
        cam.Tag = CameraMenu.MainCameraTag;
        // Its signs are 3D text: a low render scale would blur them, and the menu needs no frame rate.
        cam.Add(new Camera { FieldOfView = MenuLayout.FieldOfView, FarPlane = 1500, FullResolution = true });
        // MenuViewFit looks for a Camera on its own object, so it belongs here. In windows
        // narrower than 16:9 it replaces the field of view set above: 60 degrees would become
        // about 75 at 4:3.
        cam.Add(new MenuViewFit());
        // The spot's points are in the section's space, so they go through its transform to reach
        // the world. The position must be set before LookAt, which turns the camera from where it
        // stands.
        cam.Transform.Position = hub.Transform.TransformPoint(MenuLayout.Hub.Camera);
        cam.Transform.LookAt(hub.Transform.TransformPoint(MenuLayout.Hub.LookAt));
        cam.Add(new AudioSource { Clip = MenuMusic.Clip, Loop = true, PlayOnStart = true, Volume = 0.5f, IsMusic = true });
        // Each section except home gives two child transforms, one where the camera stands and one
        // it looks at. Home's view is the pose set directly above.
        var camera = cam.Add(new CameraMenu
        {
            SinglePos = View(single, "SinglePos", MenuLayout.Single.Camera), SingleBak = View(single, "SingleBak", MenuLayout.Single.LookAt),
            MulitplayerPos = View(multi, "MultiPos", MenuLayout.Multi.Camera), MultiBak = View(multi, "MultiBak", MenuLayout.Multi.LookAt),
            SettingsPos = View(settings, "SettingsPos", MenuLayout.Settings.Camera), SettingBak = View(settings, "SettingBak", MenuLayout.Settings.LookAt),
            ShopPos = View(shop, "ShopPos", MenuLayout.Shop.Camera), ShopBak = View(shop, "ShopBak", MenuLayout.Shop.LookAt),
            KameraHiz = MenuLayout.GlideRate,
            KameraRot = MenuLayout.TurnRate,
        });

        scene.CreateObject("GameScene").Add(new GameScene());
        var loader = scene.CreateObject("ItemLoader").Add(new ItemLoader());

        var coins = canvas.Panel("coins", Anchor.TopRight, new(-20, 20), new(210, 56), Palette.Shade, 16);
        coins.Panel("coin", Anchor.Left, new(14, 0), new(30, 30), Palette.Accent, 15);
        coins.Label("amount", "", Anchor.Right, new(-16, 0), new(150, 50), 30, Palette.Paper, TextAlign.Right).Add(new monney());
        scene.CreateObject("coinsShow").Add(new HideUnderPanel { Target = coins });
        canvas.Label("keyHints", "←↑→↓ 选择   Enter 确认   Esc 返回", Anchor.Bottom, new(0, -14), new(700, 30), 18, Palette.Paper);

        var welcome = canvas.Panel("welcome", Anchor.Center, Vector2.Zero, new(640, 300), Palette.Paper, 20).Inactive();
        var box = welcome.Label("box", "欢迎来到 Pedal Peak！\n选择关卡开始比赛。", Anchor.Center, new(0, -40), new(560, 120), 30, Palette.Ink, wrap: true);
        // Made before the button, whose click calls its Kapa.
        var closer = welcome.Add(new kapat { Panel = welcome.Transform, box = box.Transform });
        var ok = welcome.Button("close", "好的", Anchor.Bottom, new(0, -24), new(200, 64), Palette.Link, closer.Kapa, 28);
        loader.Panel = welcome;

        var frame = scene.CreateObject("focus");
        // The four bars share one unit mesh and differ only in their transforms, which MenuFocus
        // receives.
        var bars = new Transform?[4];
        var bar = MenuProps.FocusBar();
        for (int k = 0; k < 4; k++)
            bars[k] = frame.Drawn("bar" + k, Vector3.Zero, bar, new Material { Unlit = true }).Transform;
        var focus = scene.CreateObject("menuFocus").Add(new MenuFocus
        {
            Camera = camera,
            Sections = new Transform?[] { hub.Transform, single.Transform, multi.Transform, settings.Transform, shop.Transform },
            Bars = bars,
            Frame = frame.Transform,
            Modal = ok.Get<UiButton>(),
        });

        // The room panel and leaderboard of the two-player games.
        var multiPanel = MultiplayerPanel.Build(scene, canvas);
        // Needs both the two-player section and the panel, so it cannot move up to where the
        // section is built.
        MultiplayerSection.HangOnBoard(scene, multiPanel);
        var board = canvas.Button("skorButton", "排行榜", Anchor.BottomLeft, new(20, -20), new(220, 60), Palette.Accent, multiPanel.SkorTahtasınıGöster, 26);
        scene.CreateObject("leaderboardShow").Add(new LeaderboardButtonShow { Camera = camera, Button = board });
        // Filled in late because the button is created after the focus.
        focus.Corner = board.Get<UiButton>();

        // First visit: the control scheme, before any race, over everything else.
        SchemeChooserPanel.Build(canvas, focus);

        // Runs once the signs, panels and chooser exist: MenuWords resolves names once, and a text
        // created later would keep its default language. The page buttons are not among its names,
        // so they are registered below with Show.
        var words = MenuWords.Add(scene, MenuLanguage.Add(setting.Language, labels, canvas), canvas);
        var pages = Settings.SettingsPagesPanel.Build(canvas, words, Bike.RideActions.Of(scene.Engine.Input).All);
        setting.DisplayPage.Object.Add(new Settings.OpenSettingsPage { Pages = pages, Page = Settings.SettingsPages.DisplayPage });
        setting.KeysPage.Object.Add(new Settings.OpenSettingsPage { Pages = pages, Page = Settings.SettingsPages.RidePage });
        words.Show("deskDisplay", setting.DisplayPage).Show("deskKeys", setting.KeysPage);
    }

    /// <summary>A section's object beside the road, on the ground, facing across the road (or along it).</summary>
    static SceneObject Place(Scene scene, CourseData data, string name, MenuLayout.Spot spot)
    {
        var road = data.Road;
        var p = road.PositionAt(spot.Along) + road.RightAt(spot.Along) * spot.Side;
        // The height is sampled after the sideways step, at the section's own x and z, so it
        // stands on the ground there and not at road level.
        p.Y = data.Terrain.HeightAt(p.X, p.Z) + TerrainBuilder.RoadLift;
        // The quarter turn depends on the side: with a road heading of 30 degrees, Side 6 gives
        // 120 and Side −6 gives −60. Side 0 counts as positive.
        float yaw = road.YawAt(spot.Along) + (spot.FacesRoad ? (spot.Side >= 0 ? 90 : -90) : 0);
        var o = scene.CreateObject(name);
        o.Transform.SetPositionAndRotation(p, Rotations.FromEuler(0, yaw, 0));
        return o;
    }

    /// <summary>
    /// As a child of the section, the view point moves and turns with it, so local is in the
    /// section's space.
    /// </summary>
    static Transform View(SceneObject section, string name, Vector3 local) => section.Child(name, local).Transform;
}
