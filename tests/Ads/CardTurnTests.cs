using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Saves;
using PedalPeak.Race;
using PedalPeak.Scenes;
using PedalPeak.Tests.Ride;
using Xunit;

namespace PedalPeak.Tests.Ads;

/// <summary>The local advert service in a real race: cards wait for a fall to play out and take the keys while up.</summary>
[Collection(BikeSpeedCollection.Name)]
public class CardTurnTests
{
    const float Dt = 1f / 50;

    static Engine Race()
    {
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: false));
        var e = new Engine(scenes, PreferenceStore.InMemory(), TestEngine.Machine);
        GameSetup.BindInput(e.Input);
        e.ActivateNow(SceneCatalog.FirstLevel);
        e.Frames(10, Dt);
        return e;
    }

    [Fact]
    public void A_falls_card_shows_only_after_the_crash_has_played_out()
    {
        using var e = Race();
        var bike = e.FindObject(BikeFactory.Name)!.GetComponent<ZerbikTest>()!;
        // What the crash sensor does at a hard contact: ask for the crash and for a card.
        bike.test!.LocalScale = bike.test.LocalScale with { Z = 1 };
        Assert.True(e.Ads.ShowInterstitial());
        e.Frames((int)(1.3f / Dt), Dt);
        Assert.True(bike.crashed);
        Assert.False(e.Ads.InterstitialShowing);
        e.Frames((int)(0.4f / Dt), Dt);
        Assert.True(e.Ads.InterstitialShowing);
    }

    [Fact]
    public void Esc_on_a_card_over_the_pause_panel_closes_the_card_and_the_race_stays_paused()
    {
        using var e = Race();
        var pause = e.ActiveScene.Find("PausePanel", includeInactive: true)!;
        TapEscape(e);
        e.Step(Dt);
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0, e.Clock.Scale);
        Assert.True(e.Ads.InterstitialShowing);

        e.Frames((int)(2.2f / Dt), Dt);      // the card's close button is up
        TapEscape(e);
        e.Frames(3, Dt);
        Assert.False(e.Ads.InterstitialShowing);
        Assert.True(pause.ActiveSelf);
        Assert.Equal(0, e.Clock.Scale);

        TapEscape(e);                        // the next Esc is the game's again: resume
        Assert.False(pause.ActiveSelf);
        Assert.Equal(1, e.Clock.Scale);
    }

    /// <summary>One frame in which the window reports Esc pressed and released.</summary>
    static void TapEscape(Engine e)
    {
        e.BeginFrame(Dt, input => { input.SetKey(Key.Escape, true); input.SetKey(Key.Escape, false); });
        e.EndFrame();
    }
}
