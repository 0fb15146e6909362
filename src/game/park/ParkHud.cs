/*
 * Build lays out the canvas once and hands its labels, buttons, colours and pause panel to
 * ParkRides, which changes them as rides are picked or the game pauses; the ride, pause and menu
 * buttons call straight back into it. ParkRides subscribes to the words in its Created step only
 * if they are set by then, so Build has to run before that.
 */
using System.Numerics;
using PedalPeak.Park;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Startup;
using PedalPeak.Ui;
using PedalPeak.Words;

namespace PedalPeak.Park;

/// <summary>The park's canvas: which ride is on and its keys, a button per ride, pause, respawn and the pause panel.</summary>
public static class ParkHud
{
    static readonly Rgba ButtonColor = new(20, 30, 44, 160);
    static readonly Rgba PickedColor = new(39, 174, 96, 220);
    const float Margin = 24;

    /// <summary>
    /// The respawn button is returned because no action is bound to it here and it starts hidden.
    /// </summary>
    public sealed record Parts(SceneObject Canvas, SceneObject Respawn);

    public static Parts Build(Scene scene, ParkRides rides)
    {
        var canvas = scene.Canvas("canvas");
        canvas.Tag = RaceHud.CanvasTag;
        // Built in the game's default language; the words turn it into the chosen one once, before the first frame.
        var words = rides.Words = canvas.Add(new GameWords());

        var info = canvas.Panel("rideInfo", Anchor.TopLeft, new(Margin, Margin), new(780, 96), new Rgba(0, 0, 0, 110), 14);
        words.Show("parkTitle", info.Label("park", "自行车公园", Anchor.TopLeft, new(16, 8), new(500, 30), 22, Palette.Accent, TextAlign.Left));
        // Name and keys start empty; ParkRides fills them when it selects the first ride before
        // the first frame.
        rides.NameLabel = info.Label("ride", "", Anchor.TopLeft, new(16, 34), new(740, 30), 30, align: TextAlign.Left).Get<UiText>();
        rides.KeysLabel = info.Label("keys", "", Anchor.TopLeft, new(16, 66), new(760, 24), 18, Palette.Paper, TextAlign.Left).Get<UiText>();

        var buttons = new UiImage[ParkRides.RideNames.Length];
        var captions = new UiText?[buttons.Length];
        for (int k = 0; k < buttons.Length; k++)
        {
            // The click handler needs its own copy: all handlers would share k and see its final
            // value.
            int ride = k;
            // The offsets -290, 0 and 290 centre exactly three buttons, 20 apart. The number shown
            // is the key that picks the ride.
            var b = canvas.Button($"ride{k + 1}", $"{k + 1}  {ParkRides.RideNames[k]}", Anchor.Bottom, new((k - 1) * 290f, -Margin), new(270, 60), ButtonColor, () => rides.Select(ride), 22);
            buttons[k] = b.Get<UiImage>();
            // This stays null if the button has no such text, and ParkRides skips null captions.
            captions[k] = b.Transform.Find("Text")?.Object.GetComponent<UiText>();
        }
        rides.RideButtons = buttons;
        rides.RideCaptions = captions;
        rides.ButtonColor = ButtonColor;
        rides.PickedColor = PickedColor;

        words.Show("parkCart", canvas.Label("cart", "空格 启动小车", Anchor.BottomRight, new(-Margin, -Margin - 70), new(420, 28), 18, Palette.Paper, TextAlign.Right));
        words.Show("pause", canvas.Button("Pausee", "暂停", Anchor.TopRight, new(-Margin, Margin), new(150, 56), ButtonColor, rides.Pause, 24));
        var respawn = canvas.Button("respawn", "重新上车 (R)", Anchor.Center, new(0, 120), new(380, 70), Palette.Go, fontSize: 26).Inactive();
        words.Show("parkRespawn", respawn);

        // The panel's active state is itself the paused flag that ParkRides reads, so it must
        // start inactive for the rides to take input.
        var panel = canvas.Backdrop("PausePanel", Palette.Shade).Inactive();
        var card = panel.Panel("card", Anchor.Center, Vector2.Zero, new(460, 300), Palette.Paper, 22);
        words.Show("paused", card.Label("title", "暂停", Anchor.Top, new(0, 24), new(420, 50), 40, Palette.Ink));
        words.Show("parkRideOn", card.Button("resume", "继续骑行 (Esc)", Anchor.Center, new(0, 0), new(380, 64), Palette.Go, rides.Resume, 28));
        words.Show("parkMainMenu", card.Button("menu", "主菜单 (M)", Anchor.Center, new(0, 84), new(380, 64), Palette.Dusk, rides.Menu, 28));
        rides.PausePanel = panel;
        return new Parts(canvas, respawn);
    }
}
