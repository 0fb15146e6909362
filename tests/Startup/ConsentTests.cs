/*
 * Follows the first scene from launch to the start screen, with and without a stored acceptance.
 * Launch builds the game's scenes on an in-memory save, writes preference "1001" if a value is
 * given and activates the consent scene. The tests then tap or press keys, run frames and look at
 * which panel shows, what is stored and which scene is active. Only a stored 1 skips the
 * agreement; the health notice comes before the start screen either way.
 */
using PedalPeak.Ads;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Ui;
using PedalPeak.Scenes;
using PedalPeak.Words;

namespace PedalPeak.Tests.Startup;

public class ConsentTests
{
    /// <summary>
    /// Null leaves the preference unwritten, which differs from a stored 0. The single step lets
    /// the scene run once before a test looks at it.
    /// </summary>
    static PedalPeak.Platform.Core.Engine Launch(int? stored)
    {
        GameContent.Load(GameSetup.ContentDir);
        var prefs = PreferenceStore.InMemory();
        if (stored is int v) prefs.SetInt("1001", v);
        var e = TestEngine.For(GameScenes.Create(), prefs, ads: AdService.AdMode.On);
        e.ActivateNow(SceneCatalog.Consent);
        e.Step();
        return e;
    }

    /// <summary>
    /// Inactive objects are included in the search because a hidden panel would otherwise not be
    /// found. ActiveInHierarchy also makes a panel under a hidden parent count as not shown.
    /// </summary>
    static bool Shown(PedalPeak.Platform.Core.Engine e, string name) => e.ActiveScene.Find(name, includeInactive: true)!.ActiveInHierarchy;

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)] // only 1 counts as accepted
    public void Until_accepted_the_agreement_shows_and_declining_changes_nothing(int? stored)
    {
        var e = Launch(stored);
        Assert.True(Shown(e, "agreement"));
        Assert.False(Shown(e, "health"));
        Assert.False(e.ActiveScene.Find("addIcon", true)!.ActiveSelf);
        var logic = e.FindObject("AgreementHealth")!.GetComponent<AgreementHealth>()!;
        Assert.Equal(GameContent.PrivacyText, logic.c_privacyText!.Text);
        // Equality alone would also pass if both texts were empty or cut short, so the length is
        // checked too.
        Assert.True(logic.c_privacyText.Text.Length > 10000);
        Assert.Equal("", logic.c_companyText!.Text);
        Assert.Equal("", logic.c_codeText!.Text);

        for (int i = 0; i < 3; i++) e.Ui.TapByName("decline");
        // 400 frames are far more than the health notice lasts, so a countdown wrongly started by
        // declining would have changed the scene by now.
        e.Frames(400);
        Assert.Equal(0, e.ActiveScene.BuildIndex);
        Assert.True(Shown(e, "agreement"));
        // A missing preference reads as 0, hence the fallback for the null case; a stored 2 must
        // still be 2.
        Assert.Equal(stored ?? 0, e.Prefs.GetInt("1001"));
    }

    /// <summary>
    /// One frame with the key down and one with it up, so that pressing the same key twice counts
    /// as two presses.
    /// </summary>
    static void Press(PedalPeak.Platform.Core.Engine e, PedalPeak.Platform.Input.Key key)
    {
        e.BeginFrame(1f / 60, input => input.SetKey(key, true));
        e.EndFrame();
        e.BeginFrame(1f / 60, input => input.SetKey(key, false));
        e.EndFrame();
    }

    [Fact]
    public void The_keyboard_opens_and_closes_a_page_and_agrees()
    {
        var e = Launch(null);
        AdServiceOverlay.Create(e);
        e.Step();
        foreach (var _ in Enumerable.Range(0, 3)) Press(e, PedalPeak.Platform.Input.Key.Down);   // agree, decline, privacy policy
        Press(e, PedalPeak.Platform.Input.Key.Enter);
        Assert.Equal(PedalPeak.Platform.Services.AdService.Page.PrivacyPolicy, e.Ads.OpenPage);
        // This Down must not move the focus behind the page. The two Ups further on rely on it:
        // from privacy policy they pass decline and land on agree.
        Press(e, PedalPeak.Platform.Input.Key.Down);                                              // the page takes the keys
        Press(e, PedalPeak.Platform.Input.Key.Escape);
        Assert.Equal(PedalPeak.Platform.Services.AdService.Page.None, e.Ads.OpenPage);
        Assert.Equal(0, e.Prefs.GetInt("1001"));

        var policy = e.ActiveScene.Find("policy")!.GetComponent<PedalPeak.Platform.Ui.ScrollView>()!;
        Press(e, PedalPeak.Platform.Input.Key.PageDown);
        Assert.True(policy.Scroll > 200);
        Press(e, PedalPeak.Platform.Input.Key.Home);
        Assert.Equal(0, policy.Scroll);

        Press(e, PedalPeak.Platform.Input.Key.Up);
        Press(e, PedalPeak.Platform.Input.Key.Up);
        Press(e, PedalPeak.Platform.Input.Key.Enter);
        Assert.Equal(1, e.Prefs.GetInt("1001"));
        Assert.True(Shown(e, "health"));
    }

    [Fact]
    public void Agreeing_stores_it_shows_the_health_notice_for_three_seconds_then_the_start_screen()
    {
        var e = Launch(null);
        e.Ui.TapByName("agree");
        Assert.Equal(1, e.Prefs.GetInt("1001"));
        Assert.False(Shown(e, "agreement"));
        Assert.True(Shown(e, "health"));
        // Stops just short of three seconds; the 15 frames below bring the total to 185, or 3.08
        // s, which is past the limit.
        e.Frames(170); // 2.83 s
        Assert.Equal(0, e.ActiveScene.BuildIndex);
        Assert.True(Shown(e, "health"));
        e.Frames(15);
        Assert.Equal(SceneCatalog.Start, e.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_later_start_goes_straight_to_the_health_notice()
    {
        var e = Launch(1);
        Assert.False(Shown(e, "agreement"));
        Assert.True(Shown(e, "health"));
        // 190 frames are 3.17 s, enough for the notice to run out with no tap at all.
        e.Frames(190);
        Assert.Equal(SceneCatalog.Start, e.ActiveScene.BuildIndex);
    }
}
