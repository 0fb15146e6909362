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
        ads.Tick(101);
        ads.CloseInterstitial();
        Assert.True(ads.InterstitialShowing);
        ads.Tick(102.1f);
        ads.CloseInterstitial();
        Assert.False(ads.InterstitialShowing);
        ads.Tick(120);
        Assert.False(ads.ShowInterstitial()); // within 30 s of the last one
        ads.Tick(131);
        Assert.True(ads.ShowInterstitial());

        var off = new AdService { Mode = AdService.AdMode.Off };
        Assert.False(off.ShowInterstitial());
        Assert.False(off.ShowRewardedVideo("1011"));
    }
}
