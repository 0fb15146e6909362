/*
 * Exercises what opening the menu scene does to the saved preferences, how a quality level is
 * picked from machine readings, and how starting a scene clears the advert loading panel.
 * MenuWithLoaders builds an engine with an empty scene and a menu of ItemLoader objects sharing
 * one hidden panel, and returns it with a live list of the keys written. The menu tests compare
 * that list and the store after the scene has run. The quality test needs no engine and calls the
 * rule directly.
 */
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Saves;
using PedalPeak.Words;

namespace PedalPeak.Tests.Startup;

public class StartupTests
{
    /// <summary>
    /// Compared as a sequence, so a change in write order fails even when the stored values stay
    /// right.
    /// </summary>
    static readonly string[] FirstLaunchOrder = { "Slow", "Level1", "quality", "olum", "ilkBas", "money", "dil", "kontrol" };

    static (PedalPeak.Platform.Core.Engine, List<string>) MenuWithLoaders(int loaders, Action<PreferenceStore>? seed = null, bool startLate = false)
    {
        var list = new SceneList().Add(0, () => new TestEngine.LambdaScene("empty", _ => { }))
            .Add(2, () => new TestEngine.LambdaScene("menu", s =>
            {
                var panel = s.CreateObject("welcome");
                panel.SetActive(false);
                for (int i = 0; i < loaders; i++) s.CreateObject("ItemLoader" + i).Add(new ItemLoader { Panel = panel });
            }));
        var prefs = PreferenceStore.InMemory();
        seed?.Invoke(prefs);
        var writes = new List<string>();
        // Subscribed after seeding, so the list leaves out seeded keys and a test can demand that
        // it be empty.
        prefs.Written += writes.Add;
        var e = TestEngine.For(list, prefs, ads: AdService.AdMode.On);
        // The late path runs frames in the empty scene first, so the menu does not open in the
        // application's first frame.
        if (startLate) { e.ActivateNow(0); e.Frames(3); e.LoadScene(2); e.Step(); }
        else e.ActivateNow(2);
        e.Step();
        return (e, writes);
    }

    [Fact]
    public void A_fresh_store_gets_exactly_the_first_launch_keys_in_order_once()
    {
        // With two loaders in the scene, a second round of writes would make the list sixteen keys
        // long instead of eight.
        var (e, writes) = MenuWithLoaders(loaders: 2, startLate: true);
        Assert.Equal(FirstLaunchOrder, writes);
        var keys = e.Prefs.Entries().Select(x => (x.Key, x.Value)).ToArray();
        Assert.Equal(new (string, double)[] { ("Level1", 1), ("Slow", 3), ("dil", 8), ("ilkBas", 1), ("kontrol", 2), ("money", 3000), ("olum", 0), ("quality", 2) }, keys);
        // The comparison above turns each value into a double, so the stored type needs its own
        // check.
        Assert.True(e.Prefs.Entries().Single(x => x.Key == "olum").IsFloat);
    }

    [Fact]
    public void An_initialised_store_is_left_alone_and_clearing_it_starts_over()
    {
        var (e, writes) = MenuWithLoaders(1, p => p.SetInt("ilkBas", 1), startLate: true);
        Assert.Empty(writes);
        Assert.Equal(0, e.Prefs.GetInt("money"));

        // The same list is still subscribed and was empty, so it must now hold one full round of
        // writes.
        e.Prefs.DeleteAll();
        e.LoadScene(2);
        e.Frames(2);
        Assert.Equal(FirstLaunchOrder, writes);
        Assert.Equal(3000, e.Prefs.GetInt("money"));
    }

    [Theory]
    [InlineData(false, 8, true)]  // the application's first frame: panel shown, language forced
    [InlineData(true, 3, false)]  // a later start keeps the stored language
    public void Launch_moment_rule(bool startLate, int expectedLanguage, bool panelShown)
    {
        // Seeding ilkBas keeps the first-launch values out, so an 8 in dil comes from the launch
        // moment alone.
        var (e, _) = MenuWithLoaders(1, p => { p.SetInt("ilkBas", 1); p.SetInt("dil", 3); }, startLate);
        Assert.Equal(expectedLanguage, e.Prefs.GetInt("dil"));
        Assert.Equal(panelShown, e.ActiveScene.Find("welcome", includeInactive: true)!.ActiveSelf);
    }

    [Theory]
    [InlineData(4, 2000, 9999, 1)]
    [InlineData(4, 2001, 1300, 1)]
    [InlineData(4, 2001, 1301, 2)]
    [InlineData(3, 2001, 1301, 1)]
    [InlineData(2, 2001, 1300, 0)]
    [InlineData(3, 2000, 9999, 0)]
    [InlineData(1, 9999, 9999, 0)]
    [InlineData(0, 9999, 9999, 0)]
    public void Quality_follows_cores_then_frequency_then_memory(int cores, int mhz, int mb, int expected)
    {
        // The readers log their use, which shows that a slower reading is skipped once the answer
        // is settled: 4 cores at 2000 MHz give 1 without asking for memory.
        var read = new List<string>();
        int q = QualityRule.Choose(cores, () => { read.Add("mhz"); return mhz; }, () => { read.Add("mb"); return mb; });
        Assert.Equal(expected, q);
        if (cores < 2) Assert.Empty(read);
        if (mhz < 2001) Assert.DoesNotContain("mb", read);
    }
}

public class SceneStartTests
{
    /// <summary>Every scene a run can start in (--scene) takes the advert service's loading panel and log away.</summary>
    [Theory]
    [InlineData(PedalPeak.Scenes.SceneCatalog.Consent)]
    [InlineData(PedalPeak.Scenes.SceneCatalog.Start)]
    [InlineData(PedalPeak.Scenes.SceneCatalog.BikePark)]
    public void A_scene_started_directly_hides_the_advert_loading_panel(int scene)
    {
        using var e = TestEngine.For(GameScenes.Create(), ads: AdService.AdMode.On);
        e.DrawsFrames = false;
        // Checked first, so the later false proves a change.
        Assert.True(e.Ads.LoadingPanelVisible);
        e.ActivateNow(scene);
        e.Step();
        Assert.False(e.Ads.LoadingPanelVisible);
        Assert.False(e.Ads.LogVisible);
    }
}
