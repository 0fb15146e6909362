/*
 * Checks when the control scheme chooser appears across a menu visit, a race and a second menu
 * visit. One engine serves all three scenes, so the answer stored on the first visit decides what
 * the later ones show. The chooser is answered by keyboard, and the race then confirms that the
 * stored scheme reached the ride controls.
 */
using PedalPeak.Menu;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Saves;
using PedalPeak.Race;
using PedalPeak.Saved;
using PedalPeak.Scenes;
using Xunit;

namespace PedalPeak.Tests.Ride;

public class ChooserInMenuTests
{
    [Fact]
    public void The_menu_asks_for_the_scheme_on_the_first_visit_only_and_no_race_shows_the_chooser()
    {
        var scenes = new SceneList().Add(SceneCatalog.Menu, () => new MenuScene()).Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: false));
        using var e = TestEngine.For(scenes);
        e.ActivateNow(SceneCatalog.Menu);
        e.Frames(3);
        // The lookup includes inactive objects, so a hidden chooser is still found. That lets the
        // asserts tell a panel that exists but is hidden, as on the second visit, from one that is
        // absent, as in the race.
        var chooser = e.ActiveScene.Find(SchemeChooserPanel.Name, includeInactive: true)!;
        Assert.True(chooser.ActiveInHierarchy);

        // Right, then Enter: the middle option, tilt.
        e.BeginFrame(1f / 60, i => { i.SetKey(Key.Right, true); i.SetKey(Key.Right, false); });
        e.EndFrame();
        e.Frames(2);
        e.BeginFrame(1f / 60, i => { i.SetKey(Key.Enter, true); i.SetKey(Key.Enter, false); });
        e.EndFrame();
        e.Frames(2);
        Assert.False(chooser.ActiveInHierarchy);
        // Scheme 1 is tilt, which the race below reads back as Accelo.
        Assert.Equal(1, e.Prefs.GetInt(PrefKeys.Control));
        Assert.Equal(1, e.Prefs.GetInt(PrefKeys.ChooserAnswered));

        e.ActivateNow(SceneCatalog.FirstLevel);
        e.Frames(2);
        Assert.Null(e.ActiveScene.Find(SchemeChooserPanel.Name, includeInactive: true));
        Assert.True(e.FindObject(RaceScene.HubObject)!.GetComponent<Controls.keyboardControls>()!.Accelo);

        e.ActivateNow(SceneCatalog.Menu);
        e.Frames(3);
        Assert.False(e.ActiveScene.Find(SchemeChooserPanel.Name, includeInactive: true)!.ActiveInHierarchy);
    }
}
