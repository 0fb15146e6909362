/*
 * Lays out the settings card once and hands its controls to a SettingsPages component, which Build
 * returns with the panel inactive. Build puts the tabs, close button and status line on the card
 * and makes one container per page. Row fills the display page with lines of option buttons, and
 * Actions fills both key pages with a table of one row per action. Texts are created in Chinese
 * and then passed by key to GameWords, so a null words leaves the Chinese in place.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;
using PedalPeak.Ui;
using PedalPeak.Words;

namespace PedalPeak.Settings;

/// <summary>Builds the settings pages (display, ride keys, menu keys) on a canvas, hidden until opened.</summary>
public static class SettingsPagesPanel
{
    static readonly Vector2 CardSize = new(1060, 690);
    /// <summary>
    /// The four headed columns start at 380, 540, 700 and 860, and the last ends at 1010 of the
    /// card's 1060. RowPitch has to stay above RowH, here leaving 3 units between rows; a sixteenth
    /// row ends at 112 + 15 * 31 + 28 = 605.
    /// </summary>
    const float Left = 36, SlotX = 380, SlotW = 150, SlotGap = 10, RowY = 112, RowPitch = 31, RowH = 28;

    /// <summary>The ride page lists <paramref name="rideActions"/> in their order: the scene hands them in from the ride's table.</summary>
    public static SettingsPages Build(SceneObject canvas, GameWords? words, InputAction[] rideActions)
    {
        var panel = canvas.Backdrop("settingsPages", Palette.Shade);
        var card = panel.Panel("card", Anchor.Center, Vector2.Zero, CardSize, Palette.Night, 20);
        var table = canvas.Scene.Engine.Input.Actions;

        // Keys, texts, buttons and the Pages array below share this order, so a new tab needs an
        // entry in each and a higher loop count.
        string[] tabWords = { "deskDisplay", "deskRideKeys", "deskMenuKeys" };
        string[] tabTexts = { "显示", "骑行按键", "菜单按键" };
        var tabs = new UiButton[3];
        for (int i = 0; i < 3; i++)
        {
            var t = card.Button("tab" + i, tabTexts[i], Anchor.TopLeft, new(Left + i * 230, 16), new(220, 48), SettingsPages.Other, fontSize: 26);
            words?.Show(tabWords[i], t);
            tabs[i] = t.Get<UiButton>();
        }
        var close = card.Button("close", "关闭", Anchor.TopRight, new(-Left, 16), new(160, 48), Palette.Link, fontSize: 26);
        words?.Show("deskClose", close);

        var display = card.Fill("displayPage");
        var modes = Row(display, words, 0, "deskWindowMode", "窗口模式", 210, 0,
            ("deskWindowed", "窗口"), ("deskBorderless", "无边框全屏"), ("deskFullscreen", "全屏"));
        var scales = Row(display, words, 1, "deskRenderScale", "渲染比例", 110, 0,
            DesktopPrefs.RenderScales.Select(p => ((string?)null, p + "%")).ToArray());
        // Two words and four numbers in the window-mode row's span (2 × 140 + 4 × 80 + 5 gaps = 3 × 210 + 2 gaps),
        // so its last button keeps the same margin to the card's edge; longer words shrink to fit.
        var pacings = Row(display, words, 2, "deskFrames", "帧率", 80, 140,
            DesktopPrefs.Pacings.Select(p => p switch
            {
                Platform.Rendering.DisplaySettings.VSync => ("deskVsync", "垂直同步"),
                Platform.Rendering.DisplaySettings.Unlimited => ("deskUnlimited", "不限"),
                _ => ((string?)null, p.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            }).ToArray());
        var note = display.Label("note", "窗口大小和位置会自动记住。渲染比例：3D 画面以窗口的这一比例绘制再放大，界面保持清晰。",
            Anchor.TopLeft, new(Left, 330), new(CardSize.X - 2 * Left, 90), 22, Palette.Stop, TextAlign.TopLeft, wrap: true);
        words?.Show("deskDisplayNote", note);

        var ridePage = card.Fill("ridePage");
        var rideRows = Actions(ridePage, words, rideActions);
        var menuPage = card.Fill("menuPage");
        // Actions outside the Ride group land here in table order, while the ride page shows just
        // what the caller passed: a Ride action left out of rideActions gets no row.
        var menuRows = Actions(menuPage, words, table.All.Where(a => a.Group != ActionGroup.Ride).ToArray());
        var resetRide = card.Button("resetRide", "恢复默认", Anchor.BottomRight, new(-Left, -18), new(220, 44), Palette.Accent, fontSize: 24);
        // Made on the card to take its corner, then moved under the ride page so that it belongs
        // to that page and not to the card the tabs share.
        resetRide.Transform.SetParent(ridePage.Transform, false);
        var resetMenu = card.Button("resetMenu", "恢复默认", Anchor.BottomRight, new(-Left, -18), new(220, 44), Palette.Accent, fontSize: 24);
        resetMenu.Transform.SetParent(menuPage.Transform, false);
        words?.Show("deskReset", resetRide).Show("deskReset", resetMenu);

        // Spans 36 to 796, which stops 8 units short of the reset buttons' left edge at 1060 - 36
        // - 220 = 804.
        var status = card.Label("status", "", Anchor.BottomLeft, new(Left, -22), new(CardSize.X - 300, 36), 22, Rgba.Hex(0xFFE7B0), TextAlign.Left);

        var frame = FocusFrame.Create(card);
        // Pages follows tab order, while Rows and ResetButtons hold ride first and menu second:
        // their index is one less than the page's, because the display page has neither.
        var pages = panel.Add(new SettingsPages
        {
            Tabs = tabs,
            Pages = new[] { display, ridePage, menuPage },
            CloseButton = close.Get<UiButton>(),
            ModeButtons = modes,
            ScaleButtons = scales,
            PacingButtons = pacings,
            Rows = new[] { rideRows, menuRows },
            ResetButtons = new UiButton?[] { resetRide.Get<UiButton>(), resetMenu.Get<UiButton>() },
            Status = status.Get<UiText>(),
            Words = words,
            Frame = frame,
        });
        panel.SetActive(false);
        return pages;
    }


    /// <summary>
    /// Places a caption and its buttons at y 100, 170 or 240 for index 0, 1 or 2, and returns the
    /// buttons in option order. A wordWidth of 0 gives every button the plain width, which is how
    /// the window modes keep 210 although they have words.
    /// </summary>
    static UiButton[] Row(SceneObject page, GameWords? words, int index, string word, string text, float width, float wordWidth, params (string? Word, string Text)[] options)
    {
        float y = 100 + index * 70;
        var label = page.Label("label" + index, text, Anchor.TopLeft, new(Left, y), new(260, 48), 26, Rgba.Hex(0xFFE7B0), TextAlign.Left);
        words?.Show(word, label);
        var buttons = new UiButton[options.Length];
        float x = 300;
        for (int i = 0; i < options.Length; i++)
        {
            // A row of numbers with a word or two among them: the words get the room, the numbers what is left.
            bool isWord = options[i].Word != null && wordWidth > 0;
            float bw = isWord ? wordWidth : width;
            var b = page.Button($"option{index}_{i}", options[i].Text, Anchor.TopLeft, new(x, y), new(bw, 48), SettingsPages.Other, fontSize: isWord ? 20 : 24);
            x += bw + 10;
            if (options[i].Word is { } w) words?.Show(w, b);
            buttons[i] = b.Get<UiButton>();
        }
        return buttons;
    }

    /// <summary>
    /// Returns the rows in the order of actions, each tying an action to its caption and slot
    /// buttons; an empty array yields the headings alone.
    /// </summary>
    static SettingsPages.ActionRow[] Actions(SceneObject page, GameWords? words, InputAction[] actions)
    {
        var head = new[] { ("deskKeyboard", "键盘"), ("deskKeyboard2", "键盘 2"), ("deskGamepad", "手柄"), ("deskGamepad2", "手柄 2") };
        for (int s = 0; s < head.Length; s++)
        {
            var h = page.Label("head" + s, head[s].Item2, Anchor.TopLeft, new(SlotX + s * (SlotW + SlotGap), 76), new(SlotW, 30), 20, Palette.Stop);
            words?.Show(head[s].Item1, h);
        }
        var rows = new SettingsPages.ActionRow[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            float y = RowY + i * RowPitch;
            var a = actions[i];
            var caption = page.Label("action_" + a.Name, ActionWords.Fallback(a), Anchor.TopLeft, new(Left, y), new(SlotX - Left - 10, RowH), 21, Rgba.White, TextAlign.Left);
            // The slots reuse the headings' column formula, so a SlotCount above four would add
            // columns without a title. They start blank.
            var slots = new UiButton[InputAction.SlotCount];
            for (int s = 0; s < slots.Length; s++)
                slots[s] = page.Button($"slot_{a.Name}_{s}", "", Anchor.TopLeft, new(SlotX + s * (SlotW + SlotGap), y), new(SlotW, RowH), SettingsPages.Other, fontSize: 19).Get<UiButton>();
            rows[i] = new SettingsPages.ActionRow(a, caption.Get<UiText>(), slots);
        }
        return rows;
    }
}
