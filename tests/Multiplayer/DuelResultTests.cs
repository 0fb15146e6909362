/*
 * Runs the real two-player race scene with no second player: the tests hand the opponent's finish
 * and time straight to the room component and call the finish line directly. The first test checks
 * the banner, the time, the money and the standing plate for different orders of arrival and
 * clocks. The second compares screen rectangles to prove that a tip does not cover the two lines
 * above it.
 */
using PedalPeak.Multiplayer;
using PedalPeak.Platform.Content;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Saved;
using PedalPeak.Scenes;
using PedalPeak.Tests.Content;

namespace PedalPeak.Tests.Multiplayer;

/// <summary>The real two-player race scene: the first over the line wins, the second is told they lost.</summary>
public class DuelResultTests
{
    static readonly string Content = Path.Combine(GameFiles.RepoRoot(), "src", "game", "content");

    /// <summary>
    /// The own clock is fixed at 83.75 seconds. An opponent time of -1 means none is sent, so the
    /// order of finishing decides; 80 beats the own clock and 90 loses to it, whoever finished
    /// first.
    /// </summary>
    [Theory]
    [InlineData(false, -1f, "你赢了")]
    [InlineData(true, -1f, "你输了！")]
    [InlineData(false, 80f, "你输了！")]     // the finishes crossed on the way: the other clock was faster
    [InlineData(true, 90f, "你赢了")]       // their message came first, but this clock was faster
    [InlineData(true, 83.75f, "你赢了")]    // equal clocks go to the host (a game with no room counts as one)
    public void The_result_says_who_won_shows_the_own_time_and_keeps_the_banner_clear(bool opponentFirst, float opponentTime, string banner)
    {
        var prefs = TestEngine.Save((PrefKeys.FirstLaunchDone, 1), (PrefKeys.Money, 3210));
        using var e = TestEngine.TwoPlayerRace(prefs);
        var canvas = e.FindObject("canvas")!.Transform;
        // The finish line and the room are found by component, so the test does not depend on the
        // names of their objects.
        var line = e.ActiveScene.AllObjects().Select(o => o.GetComponent<finish>()).First(f => f != null)!;
        var room = e.ActiveScene.AllObjects().Select(o => o.GetComponent<CokOyuncuBaglanti>()).First(c => c != null)!;
        var plate = canvas.Find("standing")!.Object;
        Assert.True(plate.ActiveSelf);

        // An opponent who is first must be known before the own finish below, so his message is
        // delivered and a frame passes.
        if (opponentFirst) room.OnRealTimeMessageReceived(true, "peer0", RaceMessage.Finish.ToBytes());
        e.Frames(1);
        // Set immediately before finishing, with no frame between, so the race timer cannot move
        // on. 83.75 seconds is 1 minute, 23 seconds and 75 hundredths, shown as 01:23:75.
        line.Ride!.Timer = 83.75f;
        line.Bitir();
        e.Frames(1);
        // The opponent's time comes after the result panel is already up, so it has to be able to
        // change a banner that is showing.
        if (opponentTime >= 0) room.OnOpponentTime(opponentTime);

        var panel = line.BitisPanel!;
        Assert.True(panel.Object.ActiveSelf);
        Assert.Equal(banner, panel.GetChild(1).Object.GetComponentInChildren<UiText>(includeInactive: true)!.Text);
        Assert.Equal("01:23:75", line.zaman!.Text);
        Assert.Equal("3210", line.Dollar!.Text);
        // The balance must be the same as before the race, in the save as well as on the panel,
        // whether the duel is won or lost.
        Assert.Equal(3210, prefs.GetInt(PrefKeys.Money));
        Assert.False(plate.ActiveSelf);
    }

    [Fact]
    public void A_tip_shows_under_the_standing_and_the_finished_banner_not_over_them()
    {
        using var e = TestEngine.TwoPlayerRace(TestEngine.Save((PrefKeys.FirstLaunchDone, 1)));
        var canvas = e.FindObject("canvas")!.Transform;
        var tip = e.ActiveScene.AllObjects().Select(o => o.GetComponent<PedalPeak.Ui.TipText>()).First(t => t != null)!;
        tip.ShowTip("Pedalling tires the rider: coast now and then and the stamina comes back slowly", 30);
        // Shown by hand, so the tip, the standing and this banner are all up at once, the most
        // crowded case.
        canvas.Find("RakipBitirdi")!.Object.SetActive(true);
        e.Frames(2);

        Rect Of(string name) => canvas.Find(name)!.Object.GetComponent<UiRect>()!.Screen;
        var lines = new[] { Of("standing"), Of("RakipBitirdi") };
        // Both the tip's text and its plate are compared with both lines. An intersection with no
        // height counts as clear, so rectangles that only touch edges pass.
        foreach (var tipPart in new[] { Of("tip"), Of("tipPlate") })
            foreach (var line in lines)
                Assert.True(tipPart.Intersect(line).H <= 0, $"the tip at {tipPart} covers {line}");
        // Guards the check above: the plate has to be showing, or its rectangle would prove
        // nothing.
        Assert.True(canvas.Find("tipPlate")!.Object.ActiveSelf);
    }
}
