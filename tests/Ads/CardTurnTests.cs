using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Saves;
using PedalPeak.Race;
using PedalPeak.Platform.Services;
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
        var e = TestEngine.For(scenes, ads: AdService.AdMode.On);
        e.Ads.QuietFirstVisits = false;
        e.ActivateNow(SceneCatalog.FirstLevel);
        e.Frames(10, Dt);
        return e;
    }

    [Fact]
    public void A_card_opened_at_a_restart_holds_the_countdown_and_the_clock_until_it_is_closed()
    {
        using var e = Race();
        var actions = e.ActiveScene.Find("PausePanel", includeInactive: true)!.GetComponent<PedalPeak.Race.resettt>()!;
        // "Again" on the result panel: the panel hides (asking for a card) and the race reloads.
        Assert.True(e.Ads.ShowInterstitial());
        actions.Reserr();
        e.Step(Dt);
        var ride = e.FindObject(RaceScene.HubObject)!.GetComponent<PedalPeak.Controls.keyboardControls>()!;
        var count = ride.Canvas!.Object.GetComponent<PedalPeak.Countdown.gerisay>()!;
        e.Step(Dt);
        Assert.True(e.Ads.InterstitialShowing);

        e.Frames((int)(5f / Dt), Dt);       // the player looks at the card for 5 s
        Assert.Equal((5, false, 0f), (count.a, count.Basladi, ride.Timer));
        TapEscape(e);
        Assert.False(e.Ads.InterstitialShowing);

        e.Frames((int)(4.9f / Dt), Dt);     // the whole count still to go, with the clock at 0
        Assert.Equal((1, false, 0f), (count.a, count.Basladi, ride.Timer));
        e.Frames((int)(0.2f / Dt), Dt);
        Assert.True(count.Basladi);
        e.Frames(10, Dt);
        Assert.True(ride.Timer > 0);
    }

    [Fact]
    public void A_card_asked_for_while_the_clock_runs_waits_for_the_pause()
    {
        using var e = Race();
        var ride = e.FindObject(RaceScene.HubObject)!.GetComponent<PedalPeak.Controls.keyboardControls>()!;
        e.Frames((int)(5.5f / Dt), Dt);
        var count = ride.Canvas!.Object.GetComponent<PedalPeak.Countdown.gerisay>()!;
        Assert.Equal((0, true, true, true), (count.a, count.Basladi, ride.Enabled, ride.Baslaaa));
        Assert.True(ride.ClockRunning);
        Assert.True(e.Ads.ShowInterstitial());   // accepted, but it waits for play to stop
        e.Frames(50, Dt);
        Assert.False(e.Ads.InterstitialShowing);
        Assert.True(ride.Timer > 0.9f);
        TapEscape(e);                            // pause: play stops, the card comes
        e.Frames((int)(AdService.QuietBeforeCard / Dt) + 1, Dt);
        Assert.True(e.Ads.InterstitialShowing);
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
        e.Frames((int)(AdService.QuietBeforeCard / Dt) + 1, Dt); // the card waits for the hands to rest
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

    [Theory]
    [InlineData(3, "Ad", "New courses are waiting for you!")]
    [InlineData(8, "广告", "新赛道等你挑战！")]
    public void A_card_speaks_the_stored_language(int language, string tag, string call)
    {
        using var e = TestEngine.Start(_ => { });
        e.Services.Put<PedalPeak.Platform.Content.TextResources>(PedalPeak.Platform.Content.TextResources.Folder(GameSetup.ContentDir));
        e.Prefs.SetInt("dil", language);
        var overlay = PedalPeak.Ads.AdServiceOverlay.Create(e).GetComponent<PedalPeak.Ads.AdServiceOverlay>()!;
        e.Ads.QuietFirstVisits = false;
        e.Step();
        Assert.True(e.Ads.ShowInterstitial());
        e.Frames(2);
        Assert.True(e.Ads.InterstitialShowing);
        Assert.Equal((tag, call), (overlay.CardTag!.Text, overlay.CardCall!.Text));
    }

    /// <summary>One frame in which the window reports Esc pressed and released.</summary>
    static void TapEscape(Engine e)
    {
        e.BeginFrame(Dt, input => { input.SetKey(Key.Escape, true); input.SetKey(Key.Escape, false); });
        e.EndFrame();
    }
}
