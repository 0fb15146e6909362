using PedalPeak.Controls;
using PedalPeak.Leaderboard;
using PedalPeak.Platform.Ui;
using PedalPeak.Multiplayer;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Race;
using PedalPeak.Scenes;
using PedalPeak.Tests.Ride;
using Xunit.Abstractions;

namespace PedalPeak.Tests.Services;

/// <summary>
/// A solo race ridden to the finish goes to the real service's world board with its ghost, and that ghost comes
/// back down to ride as the ghost of the next race on the course.
/// </summary>
[Collection(BikeSpeedCollection.Name)]
public class WorldBoardTests(ITestOutputHelper output)
{
    static void FramesUntil(Engine e, Func<bool> until, double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!until() && clock.Elapsed.TotalSeconds < seconds)
        {
            e.Step(1f / 50);
            Thread.Sleep(1);
        }
        Assert.True(until(), "not in time");
    }

    [Fact]
    public void A_finished_run_is_ranked_worldwide_and_its_ghost_rides_in_the_next_race()
    {
        using var server = new ServiceServer("--allow-autopilot");
        var scenes = new SceneList()
            .Add(0, () => new TestEngine.LambdaScene("empty", _ => { }))
            .Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: true));
        using var e = TestEngine.For(scenes, ads: AdService.AdMode.On);
        var service = GameService.Configure(e, server.Url);
        e.ActivateNow(0);
        ServiceResult<ServicePlayer>? signed = null;
        service.SignIn("Ada", r => signed = r);
        FramesUntil(e, () => signed != null, 10);
        Assert.True(signed!.Value.Ok, signed.Value.Error);

        e.ActivateNow(SceneCatalog.FirstLevel);
        var bot = e.FindObject(RaceScene.HubObject)!.GetComponent<Autopilot>()!;
        var post = e.ActiveScene.AllObjects().Select(o => o.GetComponent<WorldRunPost>()).Single(p => p != null)!;
        FramesUntil(e, () => bot.FinishedAt > 0, 600);
        FramesUntil(e, () => post.Outcome.Length > 0, 15);
        Assert.Equal("posted", post.Outcome);
        Assert.Equal("在线排名：第 1 名", post.Line!.Text);

        ServiceResult<WorldBoard>? board = null;
        service.Leaderboard(1, r => board = r);
        FramesUntil(e, () => board != null, 10);
        var row = Assert.Single(board!.Value.Value!.Rows);
        Assert.Equal("Ada", row.Name);
        Assert.InRange(row.TimeMs, (long)Math.Round(bot.FinishedAt * 1000.0) - 20, (long)Math.Round(bot.FinishedAt * 1000.0) + 20);
        Assert.Equal(1, board.Value.Value.Own?.Rank);
        output.WriteLine($"ranked {row.Rank}: {row.TimeMs} ms, ghost {row.Ghost}");

        // The leaderboard screen's online tab shows the row and its race button fetches the ghost for the next race.
        var screen = LeaderboardScreen.Build(e.ActiveScene.Canvas("boards"), PickedGhost.Pick);
        var world = screen.Object.GetComponent<WorldTab>()!;
        screen.Show(0);
        world.ShowWorld();
        FramesUntil(e, () => screen.Riders[0].Text == "Ada", 10);
        Assert.Equal("1", screen.Ranks[0].Text);
        Assert.True(world.RaceButtons[0].ActiveSelf);
        Assert.False(world.RaceButtons[1].ActiveSelf);
        Assert.StartsWith("Your world rank: 1", world.Own!.Text);
        // ↓ frames the row's race button (a second ↓ has no row or page to go to) and Enter presses it.
        e.Press(Key.Down);
        e.Press(Key.Down);
        Assert.Same(world.RaceButtons[0].GetComponent<UiButton>(), world.Focused);
        e.Press(Key.Enter);
        FramesUntil(e, () => e.Services.Find<PickedGhost>() != null, 10);
        Assert.StartsWith("Ada", world.Status!.Text);   // under the rows, not across them
        Assert.Equal("", screen.Empty!.Text);
        world.ShowLocal();
        Assert.False(world.RaceButtons[0].ActiveSelf);
        Assert.True(world.DateHeading!.ActiveSelf);

        // The next race on the course rides against it; the one after takes the player's own best again.
        e.ActivateNow(SceneCatalog.FirstLevel);
        var recorder = e.FindObject("ghostRecorder")!.GetComponent<GhostRecorder>()!;
        Assert.True(recorder.ShowsOther);
        Assert.Equal(row.TimeMs / 1000f, recorder.Best!.Time, 0.02f);
        e.ActivateNow(SceneCatalog.FirstLevel);
        Assert.False(e.FindObject("ghostRecorder")!.GetComponent<GhostRecorder>()!.ShowsOther);
    }
}
