/*
 * Builds the race screen from code and wires it to the ride input. Build makes the canvas, then
 * the read-outs, buttons, stick and pause panel, storing in the ride the labels, bar and objects
 * it works with later. The pause panel, its settings strip and the erase question form a chain of
 * objects created hidden and shown by switching them active. Build has to run before
 * RaceRules.Add, which takes the returned Parts and adds its own screens to the same canvas,
 * looking up some objects by name.
 */
using PedalPeak.Countdown;
using System.Numerics;
using PedalPeak.Controls;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Sound;
using PedalPeak.Ui;

namespace PedalPeak.Race;

/// <summary>
/// The race canvas: countdown, clock, stamina, drinks, the ride buttons (or the stick), the pause panel with its
/// settings strip. Wires every control to the ride input. (The control-scheme chooser lives in the menu.)
/// </summary>
public static class RaceHud
{
    public const string CanvasTag = "canvas";
    static readonly Rgba ButtonColor = new(20, 30, 44, 150);
    static readonly Rgba PedalColor = new(39, 174, 96, 190);
    static readonly Rgba BrakeColor = new(200, 70, 60, 180);
    static readonly Rgba BarBack = new(0, 0, 0, 120);
    static readonly Rgba BarFill = Palette.Gold;
    /// <summary>
    /// Offsets run right and down from the anchor, so the gap is negative on the right and bottom
    /// edges.
    /// </summary>
    const float Margin = 28;
    const float StickSize = 220, KnobSize = 90;

    /// <summary>
    /// Pause still lacks its finis and Slow here; RaceRules.Add sets them once the finish line and
    /// slow motion exist.
    /// </summary>
    public sealed record Parts(SceneObject Canvas, gerisay Countdown, UiButton Drink, resettt Pause);

    public static Parts Build(Scene scene, keyboardControls ride)
    {
        var canvas = scene.Canvas("canvas");
        canvas.Tag = CanvasTag;
        var countdown = Countdown(canvas);

        ride.zaman = canvas.Label("zaman", "00:00:00", Anchor.Top, new(0, 16), new(320, 56), 44).Get<UiText>();

        var stamina = canvas.Group("stamina", Anchor.TopLeft, new(Margin, 20), new(300, 60));
        stamina.Label("caption", "体力", Anchor.TopLeft, Vector2.Zero, new(80, 28), 22, align: TextAlign.Left);
        ride.te = stamina.Label("te", "100", Anchor.TopRight, Vector2.Zero, new(80, 28), 22, align: TextAlign.Right).Get<UiText>();
        var back = stamina.Panel("back", Anchor.BottomLeft, Vector2.Zero, new(300, 22), BarBack, 8);
        // Starts as wide as its back (300), matching the "100" label, and hangs from the left
        // edge. The ride gets the Transform, not the image.
        ride.StamiaBar = back.Panel("StamiaBar", Anchor.Left, Vector2.Zero, new(300, 22), BarFill, 8).Transform;

        var drink = canvas.Button("icecek", "能量", Anchor.TopLeft, new(Margin, 96), new(110, 56), ButtonColor, ride.icecek, 24);
        // Ends at Margin + 200, just short of the drink offer that RaceRulesHud puts at Margin +
        // 208. That code also adds a counter to this label, reaching it through the ride's field.
        ride.İcecekSayisi = canvas.Label("İcecekSayisi", "x0", Anchor.TopLeft, new(Margin + 120, 96), new(80, 56), 28, align: TextAlign.Left).Get<UiText>();

        // Covers 28 to 138 from the right edge; the coin panel starts at 150, so a wider button
        // would run into it.
        canvas.Button("Pausee", "暂停", Anchor.TopRight, new(-Margin, 20), new(110, 56), ButtonColor, ride.Pausee, 26);

        // The arrows keep gaps of 20: this one ends at Margin + 130, the next starts at Margin +
        // 150, and the upper row sits 150 up. The ride keeps these four objects, but not the pedal
        // and brake ones.
        ride.SolBut = Held(canvas, "SolBut", "←", Anchor.BottomLeft, new(Margin, -Margin), new(130, 130), ButtonColor, ride.Sol, ride.SolKalk);
        ride.SagBut = Held(canvas, "SagBut", "→", Anchor.BottomLeft, new(Margin + 150, -Margin), new(130, 130), ButtonColor, ride.Sag, ride.SagKalk);
        ride.YukariBut = Held(canvas, "YukariBut", "↑", Anchor.BottomLeft, new(Margin, -Margin - 150), new(100, 90), ButtonColor, ride.Yukari, ride.yukariKalk);
        ride.AsagiBut = Held(canvas, "AsagiBut", "↓", Anchor.BottomLeft, new(Margin + 120, -Margin - 150), new(100, 90), ButtonColor, ride.Asagi, ride.AsagiKalk);
        Held(canvas, "ileri", "前进", Anchor.BottomRight, new(-Margin, -Margin), new(170, 170), PedalColor, ride.ileri, ride.ileriKalk);
        Held(canvas, "Geri", "减速", Anchor.BottomRight, new(-Margin - 190, -Margin), new(130, 130), BrakeColor, ride.Geri, ride.GeriKalk);
        ride.JoyStick = Stick(canvas);

        // Comes after the controls so it draws over them. RaceRulesHud moves it to the end again
        // after adding more to the canvas.
        var pause = PausePanel(canvas, ride);
        return new Parts(canvas, countdown, drink.Get<UiButton>(), pause);
    }

    static gerisay Countdown(SceneObject canvas)
    {
        var display = canvas.Group("countdown", Anchor.Center, new(0, -130), new(260, 180));
        var label = display.Label("te", "5", Anchor.Center, Vector2.Zero, new(260, 180), 140, Palette.Accent);
        // The sound source and the counter sit on the canvas, not on the countdown group, so
        // hiding the group leaves both active.
        canvas.Add(new AudioSource());
        return canvas.Add(new gerisay
        {
            te = label.Get<UiText>(),
            uc = Sounds.CountThree,
            iki = Sounds.CountTwo,
            bir = Sounds.CountOne,
            go = Sounds.CountGo,
        });
    }

    /// <summary>A button held down for as long as the pointer presses it.</summary>
    static SceneObject Held(SceneObject parent, string name, string caption, Anchor anchor, Vector2 offset, Vector2 size, Rgba color, Action press, Action release)
    {
        // No click action is passed: press and release arrive as separate events, so each press
        // handler needs its own matching release.
        var o = parent.Button(name, caption, anchor, offset, size, color, fontSize: 40);
        var b = o.Get<UiButton>();
        b.Pressed += press;
        b.Released += release;
        return o;
    }

    /// <summary>
    /// Shares the bottom left corner with the arrow buttons and would overlap them, so it starts
    /// hidden.
    /// </summary>
    static SceneObject Stick(SceneObject canvas)
    {
        var stick = canvas.Panel("JoyStick", Anchor.BottomLeft, new(Margin + 20, -Margin - 10), new(StickSize, StickSize), ButtonColor, StickSize / 2);
        // The knob lies over the base and must let the pointer through, so that a press in the
        // middle still lands on the stick.
        stick.Panel("knob", Anchor.Center, Vector2.Zero, new(KnobSize, KnobSize), new(240, 240, 240, 200), KnobSize / 2).Get<UiImage>().RaycastTarget = false;
        // (220 - 90) / 2 = 65: at full travel the knob's rim just touches the rim of the base.
        stick.Add(new Joystick { Radius = (StickSize - KnobSize) / 2 });
        stick.SetActive(false);
        return stick;
    }

    static resettt PausePanel(SceneObject canvas, keyboardControls ride)
    {
        var panel = canvas.Backdrop("PausePanel", Palette.Shade);
        // RaceRulesHud finds this by the name "card" and makes it 540 tall for its extra row. That
        // row reaches 218 below the centre, past the 210 this height allows.
        var card = panel.Panel("card", Anchor.Center, Vector2.Zero, new(520, 420), Palette.Paper, 20);
        card.Label("title", "暂停", Anchor.Top, new(0, 24), new(400, 56), 44, Palette.Ink);
        // Sits on the panel itself because the result panel gets it with GetComponent from
        // ride.PausePanel, for its own again and menu buttons.
        var actions = panel.Add(new resettt { PuasePanel = panel, GameScenerio = ride.Transform });
        // Esc on the pause panel itself resumes; on a panel over it, that panel closes first.
        panel.Add(new BackOut { Close = actions.Play });
        card.Button("Play", "继续", Anchor.Center, new(0, -10), new(300, 76), Palette.Go, actions.Play, 32);
        // Made after the card, as its sibling, so it draws over it, and before the button whose
        // action opens it.
        var settings = Settings(panel);
        card.Button("settingsButton", "设置", Anchor.Center, new(0, 90), new(300, 76), Palette.Link, () => settings.SetActive(true), 32);
        panel.SetActive(false);
        ride.PausePanel = panel;
        return actions;
    }

    /// <summary>
    /// The control scheme options, the display and key pages, and the erase-all target behind a confirmation;
    /// a scheme choice counts from the next race. Keys: arrows or Tab move the frame, Enter presses, Esc closes.
    /// </summary>
    static SceneObject Settings(SceneObject panel)
    {
        // RaceRulesHud looks for "settings" directly under the pause panel, to lift it over the
        // shop; a new name or parent would break that.
        var strip = panel.Panel("settings", Anchor.Center, Vector2.Zero, new(900, 300), Palette.Night, 20);
        strip.Label("title", "控制方式", Anchor.Top, new(0, 18), new(600, 44), 32);
        // Centres 280 apart with a width of 250 leave gaps of 30. All three options must exist
        // before any is wired, since each component refers to the other two.
        var buttons = Option(strip, "buttonn", "按键", -280);
        var tilt = Option(strip, "aceloo", "重力感应", 0);
        var stick = Option(strip, "JoyStickk", "虚拟手柄", 280);
        buttons.Object.Add(new buttonn { tilt = tilt, button1 = stick });
        tilt.Object.Add(new aceloo { button = buttons, button1 = stick });
        // Here button1 is the tilt option, while in the two components above it is the stick.
        stick.Object.Add(new JoyStickk { button = buttons, button1 = tilt });

        var display = strip.Button("displayPage", "显示", Anchor.TopLeft, new(24, 16), new(150, 52), Palette.Dusk, null, 24);
        var keys = strip.Button("keysPage", "键位", Anchor.TopRight, new(-24, 16), new(150, 52), Palette.Dusk, null, 24);

        var erase = strip.Label("eraseAll", "清除所有数据", Anchor.BottomLeft, new(30, -24), new(250, 56), 26, BrakeColor);
        // A label takes no taps by itself; this and the UiButton added below make it pressable and
        // let it join the key order.
        erase.Get<UiText>().RaycastTarget = true;
        // A child of the pause panel, not of the strip, so hiding the strip doesn't hide the
        // question.
        var confirm = EraseConfirm(panel);
        erase.Add(new UiButton()).Clicked += () =>
        {
            // Last under the pause panel, so it draws over the strip and everything added to the strip since.
            confirm.Transform.SetSiblingIndex(int.MaxValue);
            confirm.SetActive(true);
        };
        // RaceLabels finds this caption by the path "settings/close" to translate it.
        var close = strip.Button("close", "关闭", Anchor.BottomRight, new(-30, -20), new(180, 64), Palette.Link, () => strip.SetActive(false), 28);
        strip.Add(new BackOut());
        // The array order is the order of the buttons for the keys. Each object listed must carry
        // a UiButton, which is why the plain labels were given one.
        strip.Add(new PanelKeys
        {
            Buttons = new[] { buttons.Object, tilt.Object, stick.Object, display, keys, erase, close }.Select(o => o.Get<UiButton>()).ToArray(),
            FocusFirst = true,
        });
        strip.SetActive(false);
        panel.Add(new PauseStripReset { Strip = strip, Confirm = confirm });
        return strip;
    }

    /// <summary>Erasing everything asks first; cancel is where the frame starts.</summary>
    static SceneObject EraseConfirm(SceneObject panel)
    {
        var confirm = panel.Panel("eraseConfirm", Anchor.Center, Vector2.Zero, new(720, 300), Palette.Paper, 20);
        confirm.Label("question", "清除所有数据？\n金币、已解锁的关卡、购买的物品和设置都会被删除，无法恢复。", Anchor.Top, new(0, 30), new(640, 150), 28, Palette.Ink, wrap: true);
        var cancel = confirm.Button("cancel", "取消", Anchor.Bottom, new(-140, -30), new(240, 70), Palette.Link, () => confirm.SetActive(false), 30);
        var yes = confirm.Button("onmouse", "清除", Anchor.Bottom, new(140, -30), new(240, 70), BrakeColor, null, 30);
        // The button itself has no click action; what it does is left to this component.
        yes.Add(new onmouse());
        confirm.Add(new BackOut());
        // Cancel has to stay first in the array, since FocusFirst starts on the first entry and
        // Enter presses it.
        confirm.Add(new PanelKeys { Buttons = new[] { cancel.Get<UiButton>(), yes.Get<UiButton>() }, FocusFirst = true });
        confirm.SetActive(false);
        return confirm;
    }

    /// <summary>
    /// Returns the text, not the object, because the scheme components hold one another's texts;
    /// the caller gets back to the object through Object.
    /// </summary>
    static UiText Option(SceneObject strip, string name, string caption, float x)
    {
        var o = strip.Label(name, caption, Anchor.Center, new(x, -20), new(250, 70), 34, SchemeOption.NotChosen);
        var text = o.Get<UiText>();
        text.RaycastTarget = true;
        o.Add(new UiButton()); // the keyboard's frame and Enter reach it like any button
        o.Add(new AudioSource { Clip = Sounds.Click });
        return text;
    }
}
