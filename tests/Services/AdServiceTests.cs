/*
 * Checks the ad service's rules for rewards, videos and full-screen cards without an engine around
 * it. The tests play the clock themselves: Tick takes the current time in seconds, not a step, so
 * the readings must rise or stay equal. A request only notes what is wanted, and a later Tick
 * shows the card or pays the reward, which is why nearly every request here is followed by a Tick
 * before the result is read.
 */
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

    [Fact]
    public void Interstitials_are_capped_and_close_only_after_two_seconds()
    {
        var ads = new AdService();
        ads.Tick(100);
        Assert.True(ads.ShowInterstitial());
        Assert.False(ads.InterstitialShowing); // on the service's next tick, never inside the request
        ads.Tick(100);
        Assert.True(ads.InterstitialShowing);
        ads.Tick(101);
        ads.CloseInterstitial();
        Assert.True(ads.InterstitialShowing);
        ads.Tick(102.1f);
        ads.CloseInterstitial();
        Assert.False(ads.InterstitialShowing);
        ads.Tick(120);
        Assert.False(ads.ShowInterstitial()); // within 30 s of the last one
        // 31 s after the card showed at 100 but only 28.9 s after it closed at 102.1, so the 30 s
        // don't count from the close.
        ads.Tick(131);
        Assert.True(ads.ShowInterstitial());

        var off = new AdService { Mode = AdService.AdMode.Off };
        Assert.False(off.ShowInterstitial());
        Assert.False(off.ShowRewardedVideo("1011"));
    }

    [Fact]
    public void A_held_card_waits_for_the_hold_to_end()
    {
        var ads = new AdService();
        ads.Tick(50);
        Assert.True(ads.ShowInterstitial());
        // Asked for at 50, the hold lasts until 51.5: the tick at 51 keeps the card pending and
        // the one at 51.6 shows it.
        ads.HoldCards(1.5f);
        ads.Tick(51);
        Assert.False(ads.InterstitialShowing);
        Assert.True(ads.InterstitialPending);
        ads.Tick(51.6f);
        Assert.True(ads.InterstitialShowing);
        Assert.Equal(51.6f, ads.InterstitialShownAt);  // the close delay counts from when it shows
    }

    [Theory]
    [InlineData(1.0f, true)]    // the close button isn't up yet: Esc does nothing, and still doesn't reach the game
    [InlineData(2.5f, false)]
    public void An_open_card_takes_the_keys_and_Esc_closes_it_once_it_may(float after, bool stillShowing)
    {
        var ads = new AdService();
        var input = new PedalPeak.Platform.Input.InputState();
        ads.Tick(10);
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
        // W was never pressed again, so TakeInput had only hidden the held key while the card was
        // open.
        Assert.True(input.IsDown(PedalPeak.Platform.Input.Key.W)); // the keys are the game's again
    }
}
