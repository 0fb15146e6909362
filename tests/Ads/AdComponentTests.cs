/*
 * Runs the shop offers, the tip label, the advert-requesting panel and the advert placeholder
 * inside a test engine and checks their effect on saved counts, visible objects and advert
 * requests. The shop and tip tests start from Shop, which builds one scene with three offers and a
 * tip label; the last two build their own scenes. Results are read mostly from e.Prefs, where
 * purchases and rewards land. Time passes only when a test steps frames, so an assertion with no
 * step before it checks an immediate effect.
 */
using PedalPeak.Ads;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Ui;

namespace PedalPeak.Tests.Ads;

public class AdComponentTests
{
    static (Engine E, heyzapp Coins, heyzapp Drinks, heyzapp Slow, TipText Tip) Shop(int money)
    {
        // The scene callback assigns these while the engine starts, so they are set by the time
        // the tuple is returned.
        heyzapp c = null!, d = null!, sl = null!; TipText t = null!;
        var e = TestEngine.Start(s =>
        {
            var canvas = s.Canvas("canvas");
            t = canvas.Label("tip", "", Anchor.Center, default, new(400, 60)).With(new TipText());
            c = s.CreateObject("coins").Add(new heyzapp { degerr = 0 });
            d = s.CreateObject("drinks").Add(new heyzapp { degerr = 1 });
            sl = s.CreateObject("slow").Add(new heyzapp { degerr = 2 });
        });
        e.Ads.Mode = AdService.AdMode.Instant;
        e.Prefs.SetInt("money", money);
        e.Step();
        return (e, c, d, sl, t);
    }

    /// <summary>
    /// The cases sit on the price boundary: item 1 costs 100 and item 2 costs 50, so the exact
    /// amount leaves 0, while one coin less leaves money and stock untouched. The gained value also
    /// selects the expected tip.
    /// </summary>
    [Theory]
    [InlineData(149, 1, 49, "icecek", 1)]
    [InlineData(100, 1, 0, "icecek", 1)]
    [InlineData(99, 1, 99, "icecek", 0)]
    [InlineData(50, 2, 0, "Slow", 1)]
    [InlineData(49, 2, 49, "Slow", 0)]
    public void Buying_needs_the_full_price(int money, int item, int moneyAfter, string key, int gained)
    {
        var (e, _, drinks, slow, tip) = Shop(money);
        (item == 1 ? drinks : slow).BuyItem();
        Assert.Equal(moneyAfter, e.Prefs.GetInt("money"));
        Assert.Equal(gained, e.Prefs.GetInt(key));
        Assert.Equal(gained == 0 ? "金币不足" : "", tip.tipText!.Text);
    }

    [Fact]
    public void A_reward_event_pays_once_however_many_offers_the_scene_holds()
    {
        // Three offers share the scene, so a handler per offer would pay 1350 coins and 9 Slow
        // instead of 450 and 3.
        var (e, coins, drinks, slow, _) = Shop(0);
        e.Ui.RaiseTapped(slow.Object); // every offer registered 1011..1014; only the first object's handlers stand
        e.Ui.RaiseTapped(coins.Object);
        e.Frames(2);
        Assert.Equal(450, e.Prefs.GetInt("money"));
        Assert.Equal(3, e.Prefs.GetInt("Slow"));
        Assert.Equal(0, e.Prefs.GetInt("icecek"));

        e.Destroy(slow.Object); // an offer that was refused its numbers goes: the first one's handlers stay
        e.Step();
        e.Ui.RaiseTapped(coins.Object);
        e.Frames(2);
        Assert.Equal(900, e.Prefs.GetInt("money"));

        e.Destroy(coins.Object); // the registering object goes: its numbers are unregistered
        e.Step();
        e.Ui.RaiseTapped(drinks.Object);
        e.Frames(2);
        // The drinks object still exists here, but its tap pays nothing because the handlers went
        // with the coins object.
        Assert.Equal(0, e.Prefs.GetInt("icecek"));
    }

    [Fact]
    public void A_free_drinks_offer_pays_at_once_tips_and_hides()
    {
        var (e, coins, drinks, _, tip) = Shop(0);
        drinks.isCan = true;
        coins.isCan = true;
        e.Ui.RaiseTapped(coins.Object);
        e.Ui.RaiseTapped(drinks.Object);
        // No frame has run since the taps, so the three drinks come from the tap itself; the coins
        // offer, with the same flag, has added nothing.
        Assert.Equal(0, e.Prefs.GetInt("money"));
        Assert.Equal(3, e.Prefs.GetInt("icecek"));
        Assert.False(drinks.Object.ActiveSelf);
        Assert.Equal("获得3瓶饮料", tip.tipText!.Text);
    }

    [Fact]
    public void Overlapping_tips_are_hidden_by_the_first_timer()
    {
        var (e, _, _, _, tip) = Shop(0);
        tip.ShowTip("one", 2);
        e.Frames(60);               // 1 s
        tip.ShowTip("two", 2);
        // 60 + 61 frames is one past the 120 that make 2 s, although the second tip was due to
        // stay until 3 s.
        e.Frames(61);               // 2 s: the first timer hides the second tip
        Assert.False(tip.Object.ActiveSelf);
        tip.ShowTip("three", 2);
        e.Frames(61);               // 3 s: the second timer hides the third
        Assert.False(tip.Object.ActiveSelf);
        Assert.Equal("", tip.tipText!.Text);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void A_panel_asks_for_interstitials_when_shown_and_hidden(bool pausePanel, int asks)
    {
        SceneObject panel = null!;
        var e = TestEngine.Start(s =>
        {
            panel = s.CreateObject("panel");
            panel.Add(new ShowAdOnEnable { IsPauseAD = pausePanel });
            // Hidden during the build so that the later SetActive(true) is a real change of state.
            panel.SetActive(false);
        });
        e.Step();
        panel.SetActive(true);
        panel.SetActive(false);
        Assert.Equal(asks, e.Ads.InterstitialRequests);
    }

    [Fact]
    public void The_advert_placeholder_survives_loads_and_a_second_one_removes_itself()
    {
        var e = TestEngine.With((0, s => s.CreateObject("Reklam").Add(new Reklam())), (1, s => s.CreateObject("Reklam").Add(new Reklam())));
        e.ActivateNow(0);
        var first = Reklam.instance!;
        e.LoadScene(1);
        e.Frames(2);
        Assert.Same(first, Reklam.instance);
        Assert.False(first.IsDestroyed);
        // Both scenes are searched because the survivor may sit in either, and objects already
        // marked destroyed don't count.
        Assert.Single(e.ActiveScene.AllObjects().Concat(e.PersistentScene.AllObjects()), o => o.Name == "Reklam" && !o.IsDestroyed);
    }
}
