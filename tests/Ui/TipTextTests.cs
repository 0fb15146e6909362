using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Ui;
using Xunit;

namespace PedalPeak.Tests.Ui;

/// <summary>The race's pause covers a tip that was up when it opened; a tip put up over the pause shows.</summary>
public class TipTextTests
{
    [Fact]
    public void A_tip_waits_under_the_pause_and_one_put_up_over_it_shows()
    {
        SceneObject pause = null!;
        TipText tip = null!;
        using var e = TestEngine.Start(s =>
        {
            var canvas = s.Canvas("canvas");
            pause = canvas.Backdrop("pause", Palette.Shade);
            pause.SetActive(false);
            tip = canvas.Label("tip", "", Anchor.Top, new(0, 86), new(600, 90), 34).Add(new TipText { Cover = pause });
        });
        e.Frames(2);
        string Shown() { e.Frames(1); return tip.Object.ActiveInHierarchy ? tip.tipText!.Text : ""; }

        tip.ShowTip("pedalling tires you", 5);
        Assert.Equal("pedalling tires you", Shown());
        pause.SetActive(true);
        Assert.Equal("", Shown());
        pause.SetActive(false);
        Assert.Equal("pedalling tires you", Shown()); // back for the rest of its time

        pause.SetActive(true);
        tip.ShowTip("not enough coins", 2);
        Assert.Equal("not enough coins", Shown());
    }
}
