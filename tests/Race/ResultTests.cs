using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Saves;
using PedalPeak.Race;
using PedalPeak.Saved;
using PedalPeak.Scenes;
using PedalPeak.Tests.Ride;
using Xunit;

namespace PedalPeak.Tests.Race;

/// <summary>The result panel tells a new best and its gain, the gaps at each checkpoint, and the falls and respawns.</summary>
[Collection(BikeSpeedCollection.Name)]
public class ResultTests
{
    const float Dt = 1f / 50;

    [Theory]
    [InlineData(95f, 100f, "新纪录！快了 5.00 秒", true)]
    [InlineData(100.5f, 100f, "比最佳慢 0.50 秒", false)]
    [InlineData(100f, 100f, "比最佳慢 0.00 秒", false)]      // a tie is no new best
    [InlineData(90f, float.PositiveInfinity, "首个纪录！", true)]
    public void The_verdict_compares_the_run_with_the_best_before_it(float time, float best, string text, bool good) =>
        Assert.Equal((text, good), new RaceResult().VerdictOf(time, best));

    [Theory]
    [InlineData(2, 41.5f, 42f, "2  −0.50")]
    [InlineData(1, 43.25f, 42f, "1  +1.25")]
    [InlineData(3, 41.5f, 0f, "3  00:41:50")]       // the best never passed it: the time there
    public void A_split_is_the_gap_to_the_best_run_at_that_checkpoint(int checkpoint, float at, float best, string text) =>
        Assert.Equal(text, RaceResult.SplitText(checkpoint, at, best));

    [Fact]
    public void A_solo_finish_says_done_new_best_and_counts_the_falls_and_respawns_of_this_run()
    {
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: false));
        using var e = TestEngine.For(scenes);
        e.ActivateNow(SceneCatalog.FirstLevel);
        var ride = e.FindObject(RaceScene.HubObject)!.GetComponent<keyboardControls>()!;
        var bike = e.FindObject(BikeFactory.Name)!.GetComponent<ZerbikTest>()!;
        var result = e.ActiveScene.Find("raceResult")!.GetComponent<RaceResult>()!;
        var line = e.ActiveScene.Find("finish")!.GetComponent<finish>()!;
        e.Step(Dt);
        while (ride.ControlsHeld) e.Step(Dt);
        e.Frames(25, Dt);

        void Fall()
        {
            bike.test!.LocalScale = bike.test.LocalScale with { Z = 1 };
            e.Frames(50, Dt);
            bike.Restart();                 // back on the checkpoint, the clock running on
            e.Frames(5, Dt);
        }
        Fall();
        Fall();
        Assert.Equal((2, 2), (result.Falls, result.Respawns));

        // A restart from the pause panel starts the run over.
        var actions = ride.PausePanel!.GetComponent<resettt>()!;
        actions.PlayerRes();
        bike.Restart();
        e.Frames(5, Dt);
        Assert.Equal((0, 0), (result.Falls, result.Respawns));
        while (ride.ControlsHeld) e.Step(Dt);
        e.Frames(25, Dt);
        Fall();

        line.Bitir();
        Assert.Equal("完成！", result.Banner!.Text);
        Assert.Equal("首个纪录！", result.Verdict!.Text);
        Assert.Equal("摔倒 1 次 · 复位 1 次", result.Tally!.Text);

        // Coins spent on the panel (the next course's padlock) show in its balance at once.
        e.Prefs.AddInt(PrefKeys.Money, -400);
        e.Step(Dt);
        Assert.Equal(e.Prefs.GetInt(PrefKeys.Money).ToString(), line.Dollar!.Text);
    }
}
