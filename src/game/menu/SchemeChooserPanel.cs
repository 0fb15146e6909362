using System.Numerics;
using PedalPeak.Controls;
using PedalPeak.Menu;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Ui;

namespace PedalPeak.Menu;

/// <summary>
/// The control-scheme chooser ("choose") as the menu shows it on the first visit, before any race: a card over
/// the menu with the three schemes and what each means on a desktop. It stays away once answered; the choice
/// counts from the next race, and the settings board changes it later.
/// </summary>
public static class SchemeChooserPanel
{
    public const string Name = "choose";

    public static SceneObject Build(SceneObject canvas, MenuFocus? focus = null)
    {
        var panel = canvas.Backdrop(Name, Palette.Shade);
        var chooser = panel.Add(new choose { Panel = panel.Transform });
        var card = panel.Panel("card", Anchor.Center, Vector2.Zero, new(900, 420), Palette.Paper, 22);
        card.Label("title", "选择控制方式", Anchor.Top, new(0, 26), new(800, 56), 42, Palette.Ink);
        card.Label("note", "以后可以在设置里更改", Anchor.Top, new(0, 86), new(800, 34), 24, Palette.InkSoft);
        var options = new[]
        {
            Option(card, "chooseButtons", "按键", "WASD / 方向键\n或屏幕按钮", -290, chooser.button),
            Option(card, "chooseTilt", "重力感应", "鼠标离开画面中心\n的距离转向", 0, chooser.accelo),
            Option(card, "chooseStick", "虚拟手柄", "屏幕摇杆\n或手柄左摇杆", 290, chooser.joy),
        };
        card.Label("keys", "←/→ 选择   Enter 确认", Anchor.Bottom, new(0, -20), new(600, 30), 20, Palette.InkSoft);
        panel.Add(new SchemeChooserKeys { Options = options, Focus = focus });
        return panel;
    }

    static UiButton Option(SceneObject card, string name, string caption, string detail, float x, Action pick)
    {
        var button = card.Button(name, caption, Anchor.Center, new(x, 40), new(260, 190), Palette.Link, pick, 36);
        // The caption sits high on the button, the explanation under it.
        var text = button.Transform.GetChild(0).Object.Get<UiRect>();
        text.Offset = new Vector2(0, -40);
        button.Label("detail", detail, Anchor.Center, new(0, 40), new(240, 80), 22, new Rgba(255, 255, 255, 220));
        var b = button.Get<UiButton>();
        return b;
    }
}
