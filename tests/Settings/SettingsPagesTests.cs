/*
 * Drives the settings pages as a player would and checks the bindings, the live display values and
 * the stored preferences. Each test builds the panel inside the scene callback of TestEngine.Start
 * and keeps the returned pages for its checks. The ride page is worked by keys and a gamepad
 * button, with the focus carried from step to step, so the order of presses matters. The display
 * page is worked by clicks, and its layout is measured from the button rectangles.
 */
using PedalPeak.Bike;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Settings;
using Xunit;

namespace PedalPeak.Tests.Settings;

public class SettingsPagesTests
{
    [Fact]
    public void A_slot_takes_the_next_key_Esc_cancels_a_rebind_before_it_closes_the_pages()
    {
        // Assigned by the callback while Start runs, so it is set before the first use below.
        SettingsPages pages = null!;
        using var e = TestEngine.Start(s => pages = SettingsPagesPanel.Build(s.Canvas("canvas"), null, RideActions.Of(s.Engine.Input).All));
        GameSetup.BindInput(e.Input);
        var pedal = RideActions.Of(e.Input).Pedal;
        pages.Open(SettingsPages.RidePage);
        e.Frames(2);
        // The open page's tab is marked, the others not.
        Assert.Equal(new[] { SettingsPages.Other, SettingsPages.Chosen, SettingsPages.Other }, pages.Tabs.Select(t => t.GetComponent<UiImage>()!.Color));

        Assert.Same(pages.Rows[0][0].Slots[0], pages.Focused); // the frame starts on pedal's first key
        e.Press(Key.Enter);
        Assert.True(pages.Capturing);
        e.Press(Key.K);
        Assert.False(pages.Capturing);
        // The slots map to binding indexes from left to right: 0 and 1 are the two keys, 2 is the
        // gamepad control.
        Assert.Equal(Binding.Of(Key.K), pedal[0]);

        e.Press(Key.Right);
        e.Press(Key.Enter);                                // the second key slot
        Assert.True(pages.Capturing);
        e.Press(Key.Escape);                               // cancels the rebind only
        Assert.False(pages.Capturing);
        // Up is the binding the slot had before the capture, so cancelling must leave it as it
        // was. The pages stay open because this Esc was spent on the capture.
        Assert.Equal(Binding.Of(Key.Up), pedal[1]);
        Assert.True(pages.Object.ActiveSelf);

        // The focus is still on the second slot after the cancel, so Delete needs no move first.
        e.Press(Key.Delete);                               // clears the framed slot
        Assert.Equal(Binding.None, pedal[1]);

        // A gamepad slot takes a control, not a key.
        e.Press(Key.Right);
        e.Press(Key.Enter);
        e.Press(Key.J);
        Assert.True(pages.Capturing);
        // The pad is connected and its button pressed in the same frame. The capture has been
        // waiting since Enter and was not ended by J.
        e.BeginFrame(1f / 60, i => { i.SetGamepadConnected(true); i.SetPadButton(PadButton.North, true); });
        e.EndFrame();
        Assert.Equal(Binding.Of(PadButton.North), pedal[2]);

        // With no capture running, the same key now closes the pages.
        e.Press(Key.Escape);
        Assert.False(pages.Object.ActiveSelf);
    }

    [Fact]
    public void The_display_page_sets_and_stores_the_mode_the_render_scale_and_the_pacing()
    {
        SettingsPages pages = null!;
        using var e = TestEngine.Start(s => pages = SettingsPagesPanel.Build(s.Canvas("canvas"), null, RideActions.Of(s.Engine.Input).All));
        pages.Open(SettingsPages.DisplayPage);
        e.Frames(2);
        pages.ModeButtons[1].Click();
        pages.ScaleButtons[2].Click();
        pages.PacingButtons[^1].Click();
        // Live values and stored ones use different scales: the third scale button gives 0.75 on
        // the display and 75 in the preferences, and Unlimited is stored as -1.
        Assert.Equal((WindowMode.Borderless, 0.75f, DisplaySettings.Unlimited), (e.Display.Mode, e.Display.RenderScale, e.Display.FramePacing));
        Assert.Equal((1, 75, -1), (e.Prefs.GetInt(DesktopPrefs.WindowModeKey), e.Prefs.GetInt(DesktopPrefs.RenderScaleKey), e.Prefs.GetInt(DesktopPrefs.FramePacingKey)));
        Assert.Equal(SettingsPages.Chosen, pages.ScaleButtons[2].GetComponent<UiImage>()!.Color);
    }

    [Fact]
    public void The_display_rows_end_no_further_right_than_the_window_mode_row()
    {
        SettingsPages pages = null!;
        using var e = TestEngine.Start(s => pages = SettingsPagesPanel.Build(s.Canvas("canvas"), null, RideActions.Of(s.Engine.Input).All));
        // Offset.X is where the pivot sits, so the part of the width right of the pivot is added:
        // offset 100, pivot 0.5 and width 80 end at 140. Comparing these numbers presumes buttons
        // placed from the same reference point.
        static float Right(UiButton b) { var r = b.GetComponent<UiRect>()!; return r.Offset.X + (1 - r.Pivot.X) * r.Size.X; }
        float edge = Right(pages.ModeButtons[^1]);
        Assert.All(new[] { pages.ScaleButtons[^1], pages.PacingButtons[^1] }, b => Assert.True(Right(b) <= edge, $"{b.Object.Name} ends at {Right(b)}, past {edge}"));
    }
}
