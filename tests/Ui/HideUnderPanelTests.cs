using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Ui;

namespace PedalPeak.Tests.Ui;

/// <summary>The menu's coin count in its corner hides while a panel's card lies over it, not under a backdrop that only dims.</summary>
public class HideUnderPanelTests
{
    [Theory]
    [InlineData(1060f, false)]   // as wide as the settings pages: its corner reaches over the coins
    [InlineData(760f, true)]     // as the leaderboard: the coins stay beside it, dimmed
    [InlineData(900f, false)]    // as the two-player panel: the card's edge lies over the coins' left end only
    public void A_card_over_the_corner_hides_it_until_the_panel_closes(float cardWidth, bool shownWithPanel)
    {
        SceneObject coins = null!, panel = null!;
        using var e = TestEngine.Start(s =>
        {
            var canvas = s.Canvas("canvas");
            coins = canvas.Panel("coins", Anchor.TopRight, new(-20, 20), new(210, 56), Palette.Shade, 16);
            panel = canvas.Backdrop("pages", Palette.Shade);
            panel.Panel("card", Anchor.Center, Vector2.Zero, new(cardWidth, 690), Palette.Night, 20);
            panel.SetActive(false);
            s.CreateObject("coinsShow").Add(new HideUnderPanel { Target = coins });
        });
        e.Frames(2);
        Assert.True(coins.ActiveSelf);
        panel.SetActive(true);
        e.Frames(2);
        Assert.Equal(shownWithPanel, coins.ActiveSelf);
        panel.SetActive(false);
        e.Frames(2);
        Assert.True(coins.ActiveSelf);
    }
}
