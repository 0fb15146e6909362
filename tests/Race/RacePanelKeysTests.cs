using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;
using PedalPeak.Scenes;

namespace PedalPeak.Tests.Race;

public class RacePanelKeysTests
{
    [Fact]
    public void The_pause_panel_works_from_the_keyboard_down_to_the_main_menu()
    {
        using var e = TestEngine.Game();
        e.ActivateNow(SceneCatalog.FirstLevel);
        e.Frames(3);
        var pause = e.ActiveScene.Find("PausePanel", includeInactive: true)!;

        e.Press(Key.Escape);
        Assert.True(pause.ActiveSelf);
        e.Press(Key.Down);                          // the first button: on with the race
        e.Press(Key.Enter);
        Assert.False(pause.ActiveSelf);

        e.Press(Key.Escape);
        foreach (var _ in Enumerable.Range(0, 3)) e.Press(Key.Down);   // from resume, kept: settings, restart, the menu
        e.Press(Key.Enter);
        Assert.Equal(SceneCatalog.Menu, e.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_settings_strip_left_open_when_Esc_resumed_is_closed_at_the_next_pause()
    {
        using var e = TestEngine.Game();
        e.ActivateNow(SceneCatalog.FirstLevel);
        e.Frames(3);
        var strip = e.ActiveScene.Find("PausePanel", includeInactive: true)!.Transform.FindDeep("settings")!.Object;

        e.Press(Key.Escape);
        Assert.True(e.Ui.TapByName("settingsButton"));
        e.Step();
        Assert.True(strip.ActiveInHierarchy);
        e.Press(Key.Escape);                        // resumes with the strip still open
        e.Press(Key.Escape);
        e.Step();
        Assert.False(strip.ActiveInHierarchy);
    }

    [Fact]
    public void Keys_on_the_settings_strip_reach_the_ghost_button_and_leave_the_pause_panel_under_it_alone()
    {
        using var e = TestEngine.Game();
        e.ActivateNow(SceneCatalog.FirstLevel);
        e.Frames(3);
        var pause = e.ActiveScene.Find("PausePanel", includeInactive: true)!;

        e.Press(Key.Escape);
        Assert.True(e.Ui.TapByName("settingsButton"));
        e.Step();
        // From the first scheme down to the ghost button, between the erase target and close; the pause
        // panel's fourth button, the menu, would be framed by now if the keys went through.
        foreach (var _ in Enumerable.Range(0, 6)) e.Press(Key.Down);
        e.Press(Key.Enter);
        Assert.Equal(1, e.Prefs.GetInt("ghostOff"));
        e.Press(Key.Escape);                        // the strip closes
        e.Press(Key.Enter);                         // nothing on the pause panel is framed yet
        Assert.Equal(SceneCatalog.FirstLevel, e.ActiveScene.BuildIndex);
        Assert.True(pause.ActiveSelf);
    }
}
