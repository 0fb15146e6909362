/*
 * Checks how the desktop choices travel between the preferences, the command line and the engine's
 * display and audio. The Set methods of DesktopPrefs store a choice, and Apply brings stored
 * choices and run options to an engine. A restart is imitated by creating another engine on the
 * first one's Prefs, so only stored values can carry over. The remaining tests cover the gain of
 * music and effects, and the keys that switch the window mode.
 */
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Rendering;
using PedalPeak.Settings;
using Xunit;

namespace PedalPeak.Tests.Settings;

public class DesktopPrefsTests
{
    [Fact]
    public void A_fresh_save_gives_a_window_full_resolution_vsync_and_full_volume()
    {
        var e = TestEngine.Game();
        // Empty options and an untouched save leave only the defaults to be applied.
        DesktopPrefs.Apply(e, new Options());
        Assert.Equal(WindowMode.Window, e.Display.Mode);
        Assert.Equal(1f, e.Display.RenderScale);
        Assert.Equal(DisplaySettings.VSync, e.Display.FramePacing);
        Assert.False(e.Display.Placement.IsSet);
        Assert.Equal(1f, e.Audio.MusicVolume);
        Assert.Equal(1f, e.Audio.EffectsVolume);
    }

    [Fact]
    public void Stored_choices_come_back_and_the_command_line_holds_for_one_run_without_touching_them()
    {
        var e = TestEngine.Game();
        DesktopPrefs.SetMode(e, WindowMode.Fullscreen);
        // Stored scale and volumes are whole percents, while the engine takes fractions: 75 comes
        // back as 0.75 and 30 as 0.3.
        DesktopPrefs.SetRenderScale(e, 75);
        DesktopPrefs.SetPacing(e, 120);
        DesktopPrefs.SetVolume(e, DesktopPrefs.MusicQuiet, 30);
        DesktopPrefs.SetVolume(e, DesktopPrefs.EffectsQuiet, 0);
        DesktopPrefs.SavePlacement(e.Prefs, new WindowBounds(40, 50, 1000, 600));

        var again = Platform.Core.Engine.Create(new Platform.Core.SceneList(), e.Prefs, TestEngine.Machine);
        DesktopPrefs.Apply(again, new Options());
        Assert.Equal(WindowMode.Fullscreen, again.Display.Mode);
        Assert.Equal(0.75f, again.Display.RenderScale);
        Assert.Equal(120, again.Display.FramePacing);
        Assert.Equal(new WindowBounds(40, 50, 1000, 600), again.Display.Placement);
        Assert.Equal(0.3f, again.Audio.MusicVolume, 3);
        Assert.Equal(0f, again.Audio.EffectsVolume);

        // The option takes a fraction, unlike the stored percent. For this run 0.5 wins over the
        // stored 75, and --size sets aside the stored placement; the check further down finds 75
        // still stored.
        var run = Options.Parse(new[] { "--size", "800x600", "--render-scale", "0.5" }, new[] { DesktopPrefs.RenderScaleOption });
        var third = Platform.Core.Engine.Create(new Platform.Core.SceneList(), e.Prefs, TestEngine.Machine);
        DesktopPrefs.Apply(third, run);
        Assert.Equal(0.5f, third.Display.RenderScale);
        Assert.False(third.Display.Placement.IsSet);
        Assert.Equal(75, DesktopPrefs.RenderScalePercent(e.Prefs));
        // A scale of 2 is refused with an exception, not clamped to full resolution.
        Assert.Throws<ArgumentException>(() => DesktopPrefs.Apply(third, Options.Parse(new[] { "--render-scale", "2" }, new[] { DesktopPrefs.RenderScaleOption })));

        // Erasing all data: full volume and full resolution again at once.
        e.Prefs.DeleteAll();
        // Apply is not called again here, so the running engine has to react to the deletion of
        // its preferences by itself.
        Assert.Equal(1f, again.Audio.MusicVolume);
        Assert.Equal(1f, again.Display.RenderScale);
    }

    [Fact]
    public void Music_and_effects_follow_their_own_volume_under_the_listener_volume()
    {
        var e = TestEngine.Game();
        var music = new AudioSource { IsMusic = true };
        var click = new AudioSource();
        e.Audio.MusicVolume = 0.5f;
        e.Audio.EffectsVolume = 0.2f;
        // The listener volume is still at its starting value, so each gain equals its group's
        // volume: 0.5 for the source marked IsMusic, 0.2 for the other.
        Assert.Equal(0.5f, e.Audio.GainFor(music));
        Assert.Equal(0.2f, e.Audio.GainFor(click));
        e.Audio.ListenerVolume = 0; // sound off mutes both, whatever the sliders say
        Assert.Equal(0f, e.Audio.GainFor(music));
        Assert.Equal(0f, e.Audio.GainFor(click));
    }

    [Fact]
    public void F11_and_Alt_Enter_swap_the_window_and_the_last_full_screen_kind_and_the_save_keeps_it()
    {
        using var e = TestEngine.Start(s => s.CreateObject("keys").Add(new WindowKeys()));
        e.Press(Platform.Input.Key.F11);
        // No full screen kind has been chosen yet, so F11 picks Borderless. The stored number is
        // checked along with the live mode: 1 for Borderless, 0 for Window.
        Assert.Equal((WindowMode.Borderless, 1), (e.Display.Mode, e.Prefs.GetInt(DesktopPrefs.WindowModeKey)));
        e.Press(Platform.Input.Key.F11);
        Assert.Equal((WindowMode.Window, 0), (e.Display.Mode, e.Prefs.GetInt(DesktopPrefs.WindowModeKey)));
        DesktopPrefs.SetMode(e, WindowMode.Fullscreen);             // chosen on the display page
        // Going back to a window must not erase Fullscreen as the last full screen kind. Alt+Enter
        // below has to return to it, not to the Borderless of the first F11.
        DesktopPrefs.SetMode(e, WindowMode.Window);
        // Both keys go down in one hand-built frame, because the shortcut needs Alt held while
        // Enter is pressed.
        e.BeginFrame(1f / 60, i => { i.SetKey(Platform.Input.Key.LeftAlt, true); i.SetKey(Platform.Input.Key.Enter, true); });
        e.EndFrame();
        Assert.Equal(WindowMode.Fullscreen, e.Display.Mode);
    }
}
