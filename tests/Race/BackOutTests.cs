/*
 * Walks through the pause menu of a race by key presses and taps, checking after each step which
 * panels are open and whether time stands still. The steps form one chain on one engine, so each
 * relies on the panels the previous one left open. Frames run after the taps, before the result is
 * checked.
 */
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Scenes;
using Xunit;

namespace PedalPeak.Tests.Race;

public class BackOutTests
{
    /// <summary>
    /// Inactive objects are searched too, and a missing one reads as closed. ActiveInHierarchy also
    /// needs the parents to be active, so a panel inside a closed one isn't open.
    /// </summary>
    static bool Open(Engine e, string name) => e.ActiveScene.Find(name, includeInactive: true) is { } o && o.ActiveInHierarchy;

    [Fact]
    public void Esc_backs_out_of_the_pause_panels_one_level_at_a_time_and_erasing_asks_first()
    {
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1));
        // The 500 is there to show later that neither asking to erase nor backing out touches the
        // save.
        var prefs = TestEngine.Save(("ilkBas", 1), ("money", 500));
        using var e = TestEngine.For(scenes, prefs);
        e.ActivateNow(SceneCatalog.FirstLevel);
        e.Frames(5);

        e.Press(Key.Escape);
        Assert.True(Open(e, "PausePanel"));
        Assert.Equal(0f, e.Clock.Scale);

        // Pause → settings → erase confirmation, then the display pages from the settings.
        Assert.True(e.Ui.TapByName("settingsButton"));
        e.Frames(1);
        Assert.True(e.Ui.TapByName("eraseAll"));
        e.Frames(1);
        Assert.True(Open(e, "eraseConfirm"));
        Assert.Equal(500, e.Prefs.GetInt("money")); // asking erased nothing

        e.Press(Key.Escape);
        Assert.False(Open(e, "eraseConfirm"));
        Assert.True(Open(e, "settings"));
        Assert.Equal(500, e.Prefs.GetInt("money"));

        Assert.True(e.Ui.TapByName("keysPage"));
        e.Frames(1);
        Assert.True(Open(e, "settingsPages"));
        e.Press(Key.Escape);
        Assert.False(Open(e, "settingsPages"));
        Assert.True(Open(e, "settings"));

        e.Press(Key.Escape);
        Assert.False(Open(e, "settings"));
        Assert.True(Open(e, "PausePanel"));
        // Leaving the settings leads back to the pause, so time must still stand still.
        Assert.Equal(0f, e.Clock.Scale);

        e.Press(Key.Escape);
        Assert.False(Open(e, "PausePanel"));
        Assert.Equal(1f, e.Clock.Scale);

        // Paused again, the settings start closed; the gamepad's Start resumes from any level at once.
        e.Press(Key.Escape);
        Assert.True(Open(e, "PausePanel"));
        Assert.False(Open(e, "settings"));
        e.Ui.TapByName("settingsButton");
        e.Frames(1);
        e.BeginFrame(1f / 60, i => { i.SetGamepadConnected(true); i.SetPadButton(PadButton.Start, true); });
        e.EndFrame();
        // One press closes settings and pause together, where Esc needs two.
        Assert.False(Open(e, "PausePanel"));
        Assert.Equal(1f, e.Clock.Scale);
    }
}
