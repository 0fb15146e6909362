using PedalPeak.Platform.Services;

namespace PedalPeak.Tests.Services;

public class AdServiceTests
{
    [Fact]
    public void One_handler_per_event_number_and_unregistering_removes_it()
    {
        var ads = new AdService();
        var got = new List<string>();
        Assert.True(ads.RegisterReward("1011", n => got.Add("first " + n)));
        // The number is taken, so this returns false and the first handler stays; the list below
        // holds "first 1011" alone.
        Assert.False(ads.RegisterReward("1011", n => got.Add("second " + n)));
        ads.Mode = AdService.AdMode.Instant;
        ads.ShowRewardedVideo("1011");
        Assert.Empty(got); // never inside the request itself
        ads.Tick(0.1f);
        Assert.Equal(new[] { "first 1011" }, got);

        ads.UnregisterReward("1011");
        ads.ShowRewardedVideo("1011");
        ads.Tick(0.2f);
        Assert.Single(got);
        // Unregistering also frees the number, so a new handler is accepted where the second one
        // was refused.
        Assert.True(ads.RegisterReward("1011", _ => { }));
    }

    [Theory]
    [InlineData(6.0f, true)]   // watched to the end
    [InlineData(4.9f, false)]  // closed before the end
    public void A_video_rewards_only_when_watched_to_the_end(float closeAfter, bool rewarded)
    {
        var ads = new AdService();
        int rewards = 0;
        ads.RegisterReward("1014", _ => rewards++);
        ads.Tick(10);
        Assert.True(ads.ShowRewardedVideo("1014"));
        // The clock climbs from 10 in steps of 0.1 and stops just short of 10 + closeAfter: near
        // 14.8 for 4.9 and near 15.9 for 6.0. The reward depends on which side of the video's end
        // that falls.
        for (float t = 10; t < 10 + closeAfter; t += 0.1f) ads.Tick(t);
        if (ads.VideoShowing) ads.CloseVideo();
        ads.Tick(30);
        Assert.Equal(rewarded ? 1 : 0, rewards);
        Assert.False(ads.VideoShowing);
    }

    /// <summary>A service on a second visit of place 3 at real time <paramref name="now"/>: a card may be asked for.</summary>
    static AdService Revisited(float now)
    {
        var ads = new AdService();
        ads.EnterPlace(3);
        ads.EnterPlace(3);
        ads.Tick(now);
        return ads;
    }

    [Fact]
    public void The_cap_allows_one_card_per_few_minutes_none_on_a_first_visit_nor_two_in_a_row_from_one_place()
    {
        var ads = new AdService();
        float Gap = ads.CardGap;
        // (real time, place entered first or -1, accepted)
        var steps = new (float Now, int Enter, bool Accepted)[]
        {
            (10, 2, false),                   // first visit of the menu
            (20, 3, false),                   // first visit of a race
            (30, 2, true),                    // back in the menu: the first card (closed at 40)
            (39 + Gap, 3, false), // another place, but within the gap after that card
            (41 + Gap, 2, false), // past the gap, but the same place as the last card
            (42 + Gap, 3, true),  // another place past the gap
        };
        foreach (var (now, enter, accepted) in steps)
        {
            if (enter >= 0) ads.EnterPlace(enter);
            ads.Tick(now);
            Assert.Equal(accepted, ads.ShowInterstitial());
            if (accepted)
            {
                ads.Tick(now);
                Assert.True(ads.InterstitialShowing);
                ads.Tick(now + AdService.InterstitialCloseDelay + 8);
                ads.CloseInterstitial();
                Assert.False(ads.InterstitialShowing);
            }
        }

        var off = new AdService { Mode = AdService.AdMode.Off };
        off.EnterPlace(3); off.EnterPlace(3);
        Assert.False(off.ShowInterstitial());
        Assert.False(off.ShowRewardedVideo("1011"));
    }

    [Fact]
    public void A_card_shows_on_the_next_tick_and_closes_only_after_two_seconds()
    {
        var ads = Revisited(100);
        Assert.True(ads.ShowInterstitial());
        Assert.False(ads.InterstitialShowing); // on the service's next tick, never inside the request
        Assert.True(ads.HoldsPlay);
        ads.Tick(100);
        Assert.True(ads.InterstitialShowing);
        ads.Tick(101);
        ads.CloseInterstitial();
        Assert.True(ads.InterstitialShowing);
        Assert.Equal(101, ads.EarlyCloseAt);   // seen, and the overlay says so
        ads.Tick(102.1f);
        ads.CloseInterstitial();
        Assert.False(ads.InterstitialShowing);
        Assert.False(ads.HoldsPlay);
    }

    [Fact]
    public void A_card_waits_for_a_hold_for_play_to_stop_and_for_the_players_hands_to_rest()
    {
        var ads = Revisited(50);
        bool playing = true;
        ads.PlayRunning = () => playing;
        var input = new PedalPeak.Platform.Input.InputState();
        Assert.True(ads.ShowInterstitial());
        ads.HoldCards(1.5f);
        ads.Tick(51);
        Assert.True(ads.InterstitialPending);
        ads.Tick(52);
        Assert.False(ads.InterstitialShowing);  // the hold is over, but play runs
        playing = false;
        input.SetKey(PedalPeak.Platform.Input.Key.Enter, true);
        ads.TakeInput(input);                   // a key held
        ads.Tick(52.2f);
        Assert.False(ads.InterstitialShowing);
        input.SetKey(PedalPeak.Platform.Input.Key.Enter, false);
        ads.Tick(52.3f);
        ads.TakeInput(input);
        ads.Tick(52.3f + AdService.QuietBeforeCard);
        Assert.True(ads.InterstitialShowing);
        Assert.Equal(52.3f + AdService.QuietBeforeCard, ads.InterstitialShownAt); // the close delay counts from when it shows
    }

    [Fact]
    public void A_press_in_a_cards_first_moments_goes_to_the_game_and_the_card_gives_way()
    {
        var ads = Revisited(10);
        var input = new PedalPeak.Platform.Input.InputState();
        ads.ShowInterstitial();
        ads.Tick(10);
        Assert.True(ads.InterstitialShowing);
        input.SetMouseButton(PedalPeak.Platform.Input.MouseButton.Left, true);
        input.SetKey(PedalPeak.Platform.Input.Key.Escape, true);
        ads.TakeInput(input);
        Assert.False(ads.InterstitialShowing);
        Assert.True(input.WentDown(PedalPeak.Platform.Input.Key.Escape));
        Assert.False(ads.ShowInterstitial());  // it counts as the place's card
    }

    [Theory]
    [InlineData(1.0f, true)]    // the close button isn't up yet: Esc does nothing, and still doesn't reach the game
    [InlineData(2.5f, false)]
    public void An_open_card_takes_the_keys_and_Esc_closes_it_once_it_may(float after, bool stillShowing)
    {
        var ads = Revisited(10);
        var input = new PedalPeak.Platform.Input.InputState();
        ads.ShowInterstitial();
        ads.Tick(10);
        ads.Tick(10 + after);
        input.SetKey(PedalPeak.Platform.Input.Key.Escape, true);
        input.SetKey(PedalPeak.Platform.Input.Key.W, true);
        ads.TakeInput(input);
        Assert.Equal(stillShowing, ads.InterstitialShowing);
        Assert.False(input.IsDown(PedalPeak.Platform.Input.Key.Escape));
        Assert.False(input.IsDown(PedalPeak.Platform.Input.Key.W));
        Assert.False(input.WentDown(PedalPeak.Platform.Input.Key.Escape));

        ads.Tick(20);
        if (ads.InterstitialShowing) ads.CloseInterstitial();
        ads.TakeInput(input);
        Assert.True(input.IsDown(PedalPeak.Platform.Input.Key.W)); // the keys are the game's again
    }
}
