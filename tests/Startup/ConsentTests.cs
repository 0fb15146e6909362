using PedalPeak.Ads;
using PedalPeak.Content;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Saves;
using PedalPeak.Scenes;

namespace PedalPeak.Tests.Startup;

public class ConsentTests
{
    static PedalPeak.Platform.Core.Engine Launch(int? stored)
    {
        GameContent.Load(GameSetup.ContentDir);
        var prefs = PreferenceStore.InMemory();
        if (stored is int v) prefs.SetInt("1001", v);
        var e = new PedalPeak.Platform.Core.Engine(SceneCatalog.Create(), prefs, TestEngine.Machine);
        e.ActivateNow(SceneCatalog.Consent);
        e.Step();
        return e;
    }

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
        Assert.True(logic.c_privacyText.Text.Length > 10000);
        Assert.Equal("", logic.c_companyText!.Text);
        Assert.Equal("", logic.c_codeText!.Text);

        for (int i = 0; i < 3; i++) e.Ui.TapByName("decline");
        e.Frames(400);
        Assert.Equal(0, e.ActiveScene.BuildIndex);
        Assert.True(Shown(e, "agreement"));
        Assert.Equal(stored ?? 0, e.Prefs.GetInt("1001"));
    }

    [Fact]
    public void Agreeing_stores_it_shows_the_health_notice_for_three_seconds_then_the_start_screen()
    {
        var e = Launch(null);
        e.Ui.TapByName("agree");
        Assert.Equal(1, e.Prefs.GetInt("1001"));
        Assert.False(Shown(e, "agreement"));
        Assert.True(Shown(e, "health"));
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
        e.Frames(190);
        Assert.Equal(SceneCatalog.Start, e.ActiveScene.BuildIndex);
    }
}
