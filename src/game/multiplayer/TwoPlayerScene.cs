using PedalPeak.Countdown;
using PedalPeak.Shop;
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Course;
using PedalPeak.Multiplayer;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Ui;

namespace PedalPeak.Multiplayer;

/// <summary>
/// The two-player race: the duel course with the local bike and its race-message encoder, the opponent's bike
/// "digerOyuncu" (tagged "iki") that the other game's messages move, the standing line, the finish trigger
/// that sends the finish message, and on the race canvas the notice (child 14) and the opponent-finished
/// banner (child 15). The waiting variant starts its countdown on the opponent's start message instead.
/// </summary>
public sealed class TwoPlayerScene : SceneDescription
{
    public const string OpponentName = "digerOyuncu", OpponentBikeName = "digerBisiklet", StandingName = "multiMesafe";

    /// <summary>Host on the left of the start, guest on the right, so the two bikes don't sit in each other.</summary>
    public const float StartOffset = 1.1f;

    /// <summary>How much lower than in a solo race the tip line sits: below the standing and the finished banner.</summary>
    const float TipDrop = 150;

    readonly bool _waiting;
    readonly RaceScene _race;
    readonly string? _tracePath;

    /// <param name="courseLength">A shorter duel course in metres (tests); null is the full course.</param>
    /// <param name="tracePath">Where to write the race's trace (tests); null writes none.</param>
    public TwoPlayerScene(bool waitForStart, bool autopilot = false, float? courseLength = null, string? tracePath = null)
    {
        _waiting = waitForStart;
        _tracePath = tracePath;
        var course = LevelTable.Level(LevelTable.DuelLevel);
        if (courseLength is float m) course = course with { LengthMeters = m, CheckpointCount = Math.Clamp((int)(m / 500), 1, course.CheckpointCount) };
        _race = new RaceScene(course, autopilot);
    }

    public override string Name => _waiting ? "two-player race (waiting start)" : "two-player race";
    public override bool HasHeavyContent => true;
    public override object? Prepare(Action<float> progress) => _race.Prepare(progress);

    public override void Build(Scene scene, object? prepared)
    {
        _race.Build(scene, prepared);
        var bike = scene.Find(BikeFactory.Name) ?? throw new InvalidOperationException("the race has no bike");
        var canvas = scene.FindWithTag(RaceHud.CanvasTag) ?? throw new InvalidOperationException("the race has no canvas");
        var finishLine = FindFinish(scene);
        var link = scene.Engine.Services.Find<RoomLink>();

        // Side by side at the start.
        float side = link == null || link.Room.IsHost ? -StartOffset : StartOffset;
        bike.Transform.Position += bike.Transform.Right * side;

        var encoder = scene.CreateObject("CokOyuncuHareket").Add(new CokOyuncuHareket { Kaynak = bike.Transform });
        if (finishLine != null) finishLine.Object.Add(new bitisyolla { cokoyuncu = encoder });

        var opponent = OpponentBike(scene, bike.Transform, link?.OpponentLooks ?? RiderLooks.Default);

        var plate = canvas.Panel("standing", Anchor.Top, new(0, 96), new(240, 50), new Rgba(12, 18, 26, 170), 14);
        // The standing takes the place under the clock where a solo race shows its tips: the tip line and its
        // plate go under the standing and the finished banner instead of covering the standing.
        foreach (var name in new[] { "tip", "tipPlate" })
            if (canvas.Transform.Find(name)?.Object.GetComponent<UiRect>() is { } r) r.Offset += new Vector2(0, TipDrop);
        var standing = plate.Label(StandingName, "", Anchor.Center, Vector2.Zero, new(230, 48), 34, multiMesafe.Behind);
        // Under the plate, and gone with it when this rider is through.
        var path = plate.Label("path", "", Anchor.Bottom, new(0, 32), new(420, 28), 20, new Rgba(230, 236, 242, 220));
        path.Add(new PathLine { Line = path.Get<UiText>() });
        bike.Add(new multiMesafe { OtherPlayer = opponent.Transform.GetChild(0), Bitis = finishLine?.Transform, te = standing.Get<UiText>() });

        var room = scene.CreateObject("CokOyuncuBaglanti").Add(new CokOyuncuBaglanti { canvas = canvas.Transform, digerOyuncu = opponent.Transform });
        string other = link?.Room.PeerName is { Length: > 0 } n ? n : "The other rider";
        Panels(canvas, room, other);
        var words = TwoPlayerWords.Add(canvas, link?.Room.PeerName ?? "", room);
        path.GetComponent<PathLine>()!.Words = words;
        if (finishLine != null)
            canvas.Add(new DuelResult { Finish = finishLine, Room = room, Standing = plate, Labels = canvas.GetComponent<Words.ItemLoader>() });

        if (_waiting) canvas.GetComponent<gerisay>()!.Basla = false;
        if (_tracePath != null)
            scene.CreateObject("RaceTrace").Add(new RaceTrace
            {
                Path = _tracePath,
                Own = bike.Transform, Opponent = opponent.Transform.GetChild(0),
                Notice = canvas.Transform.GetChild(CokOyuncuBaglanti.NoticeChild), Finished = canvas.Transform.GetChild(CokOyuncuBaglanti.OpponentFinishedChild),
            });
    }

    static finish? FindFinish(Scene scene)
    {
        foreach (var o in scene.AllObjects())
            if (o.GetComponent<finish>() is { } f) return f;
        return null;
    }

    /// <summary>
    /// The opponent: a bike with its rider in the paint and jersey his game said, dressed as the player's own; drawn
    /// only, a kinematic body beside it follows the received positions.
    /// </summary>
    internal static SceneObject OpponentBike(Scene scene, Transform start, RiderLooks looks)
    {
        var root = scene.CreateObject(OpponentName);
        root.Tag = CokOyuncuBaglanti.OpponentTag;
        var model = scene.CreateObject(OpponentBikeName, root.Transform);
        model.Transform.SetPositionAndRotation(start.Position - start.Right * 0.0f, start.Rotation);
        var g = BikeFactory.Geometry;
        // The meshes hang on a child that eases after the received pose.
        var drawn = scene.CreateObject("gorunum", model.Transform);
        drawn.Add(new OpponentSmoothing());
        drawn.Add(new Platform.Rendering.ShadowPlane());
        var paint = new Platform.Rendering.Material(BikeMeshes.FrameColor);
        var frame = Part(scene, drawn, "frame", Vector3.Zero, BikeMeshes.PaintedTubes(g), paint);
        Part(scene, frame, "frameFittings", Vector3.Zero, BikeMeshes.FrameFittings(g), new());
        drawn.Add(new PisikletSec { col = ShopCatalog.PaintColours(), mat = paint, Chosen = looks.Paint });
        var wheel = BikeMeshes.Wheel(BikeFactory.WheelRadius);
        Part(scene, drawn, "wheel_front", new(0, BikeFactory.WheelRadius, BikeFactory.FrontAxleZ), wheel, new());
        Part(scene, drawn, "wheel_rear", new(0, BikeFactory.WheelRadius, BikeFactory.RearAxleZ), wheel, new());
        var pivot = new Vector3(0, BikeFactory.SteeringPivotHeight, BikeFactory.FrontAxleZ);
        Part(scene, drawn, "steeringWheel", pivot, BikeMeshes.Handlebar(g.HeadTop - pivot, BikeFactory.BarPosition - pivot, 0.32f), new());
        Rider(scene, drawn, looks.Rider);

        var body = scene.CreateObject("digerGovde", root.Transform);
        body.Transform.Position = model.Transform.Position;
        body.Add(new RigidBody { IsKinematic = true, UseGravity = false, Mass = BikeFactory.Mass });
        body.Add(new MPIkinciOyuncu { gelenKonum = model.Transform.Position, yeniKonum = model.Transform.Position, eskiKonum = model.Transform.Position });
        return root;
    }

    /// <summary>
    /// The other rider: the player's own rider model on the saddle, posed seated once, in the jersey of the rider
    /// the other player chose. Nothing of him moves on his own, so he costs no animation work.
    /// </summary>
    static void Rider(Scene scene, SceneObject drawn, int chosen)
    {
        var seat = scene.CreateObject("rider", drawn.Transform);
        seat.Transform.LocalPosition = RiderDescription.Saddle;
        var skins = RiderSkins.Materials();
        var rig = RiderBuilder.Build(scene, seat.Transform, skins[0]);
        seat.Add(new adamMat { mat = skins, Adam = rig.Jersey, Chosen = chosen });
        var animator = seat.Add(new Platform.Animation.Animator { Bones = rig.Bones, Layers = RiderPoses.Layers() });
        animator.SetLayerWeight(RiderPoses.Standing, 0);
        animator.SetLayerWeight(RiderPoses.LowSpeed, 0);
        animator.Evaluate();
        animator.Enabled = false;
    }

    static SceneObject Part(Scene scene, SceneObject parent, string name, Vector3 at, Platform.Rendering.Mesh mesh, Platform.Rendering.Material material)
    {
        var o = scene.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        o.Add(new Platform.Rendering.MeshRenderer { Mesh = mesh, Material = material });
        return o;
    }

    /// <summary>The notice and the opponent-finished banner, moved to children 14 and 15 of the race canvas.</summary>
    static void Panels(SceneObject canvas, CokOyuncuBaglanti room, string other)
    {
        var notice = canvas.Backdrop("OyuncuAyrildi", Palette.Shade).Inactive();
        var card = notice.Panel("card", Anchor.Center, Vector2.Zero, new(620, 300), Palette.Paper, 20);
        card.Label("text", "The other rider left the room", Anchor.Top, new(0, 40), new(560, 60), 34, Palette.Ink);
        card.Label("hint", "You can ride on, or go back to the menu.", Anchor.Top, new(0, 104), new(560, 40), 24, Palette.InkSoft);
        card.Button("menu", "Menu", Anchor.Bottom, new(-130, -30), new(220, 64), Palette.Link, room.MenuyeDon, 28);
        card.Button("ride", "Ride on", Anchor.Bottom, new(130, -30), new(220, 64), Palette.Go, () => notice.SetActive(false), 28);

        var finished = canvas.Panel("RakipBitirdi", Anchor.Top, new(0, 160), new(560, 64), new Rgba(20, 30, 44, 220), 16).Inactive();
        finished.Label("text", $"{other} crossed the finish line!", Anchor.Center, Vector2.Zero, new(540, 60), 28, Palette.Accent);

        // Pad up to the notice's place if the canvas is short, then put both where the decoder looks.
        while (canvas.Transform.ChildCount < CokOyuncuBaglanti.OpponentFinishedChild + 1)
            canvas.Group("slot", Anchor.Center, Vector2.Zero, Vector2.Zero).Transform.SetSiblingIndex(0);
        notice.Transform.SetSiblingIndex(CokOyuncuBaglanti.NoticeChild);
        finished.Transform.SetSiblingIndex(CokOyuncuBaglanti.OpponentFinishedChild);
    }
}
