/*
 * Builds the park's canvas and ties it to the given ParkRides in both directions: labels, button
 * images, colours and the pause panel are assigned into it, while its methods become click
 * handlers. The rides component must therefore exist before Build is called. The respawn button
 * gets no handler here and is returned in Parts for the caller to connect.
 */
using System.Numerics;
using PedalPeak.Park;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Scenes;

/// <summary>The park's canvas: which ride is on and its keys, a button per ride, pause, respawn and the pause panel.</summary>
public static class ParkHud
{
    static readonly Rgba ButtonColor = new(20, 30, 44, 160);
    static readonly Rgba PickedColor = new(39, 174, 96, 220);
    const float Margin = 24;

    public sealed record Parts(SceneObject Canvas, SceneObject Respawn);

    public static Parts Build(Scene scene, ParkRides rides)
    {
        var canvas = scene.Canvas("canvas");
        // Shares the race canvas's tag, so a lookup by that tag can find this canvas too.
        canvas.Tag = RaceHud.CanvasTag;

        var info = canvas.Panel("rideInfo", Anchor.TopLeft, new(Margin, Margin), new(640, 96), new Rgba(0, 0, 0, 110), 14);
        info.Label("park", "自行车公园", Anchor.TopLeft, new(16, 8), new(200, 30), 22, Palette.Accent, TextAlign.Left);
        rides.NameLabel = info.Label("ride", "", Anchor.TopLeft, new(16, 34), new(600, 30), 30, align: TextAlign.Left).Get<UiText>();
        rides.KeysLabel = info.Label("keys", "", Anchor.TopLeft, new(16, 66), new(620, 24), 18, Palette.Paper, TextAlign.Left).Get<UiText>();

        var buttons = new UiImage[ParkRides.RideNames.Length];
        for (int k = 0; k < buttons.Length; k++)
        {
            // A copy per pass, so each handler selects its own ride and not the loop's final
            // value.
            int ride = k;
            // For k = 0, 1, 2 the x offsets are -230, 0 and 230, a row centred for three rides
            // with gaps of 20. Names and captions count from 1, but Select gets the index from 0.
            var b = canvas.Button($"ride{k + 1}", $"{k + 1}  {ParkRides.RideNames[k]}", Anchor.Bottom, new((k - 1) * 230f, -Margin), new(210, 60), ButtonColor, () => rides.Select(ride), 24);
            buttons[k] = b.Get<UiImage>();
        }
        rides.RideButtons = buttons;
        rides.ButtonColor = ButtonColor;
        rides.PickedColor = PickedColor;

        canvas.Label("cart", "空格 启动小车", Anchor.BottomRight, new(-Margin, -Margin - 70), new(320, 28), 18, Palette.Paper, TextAlign.Right);
        canvas.Button("Pausee", "暂停", Anchor.TopRight, new(-Margin, Margin), new(130, 56), ButtonColor, rides.Pause, 26);
        var respawn = canvas.Button("respawn", "重新上车 (R)", Anchor.Center, new(0, 120), new(340, 70), Palette.Go, fontSize: 26).Inactive();

        // Starts inactive and is handed to the rides component below, whose Pause and Resume are
        // wired to the buttons.
        var panel = canvas.Backdrop("PausePanel", Palette.Shade).Inactive();
        var card = panel.Panel("card", Anchor.Center, Vector2.Zero, new(420, 300), Palette.Paper, 22);
        card.Label("title", "暂停", Anchor.Top, new(0, 24), new(380, 50), 40, Palette.Ink);
        card.Button("resume", "继续骑行 (Esc)", Anchor.Center, new(0, 0), new(320, 64), Palette.Go, rides.Resume, 28);
        card.Button("menu", "主菜单 (M)", Anchor.Center, new(0, 84), new(320, 64), Palette.Dusk, rides.Menu, 28);
        rides.PausePanel = panel;
        return new Parts(canvas, respawn);
    }
}
