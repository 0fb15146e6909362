/*
 * Rides the first course in the engine on autopilot, forces one crash and follows the save through
 * to the payout. The stages depend on their order: checkpoint 1 must be stored before the crash so
 * there is a place to continue from, and the game clock must pass the offer gap or the continue
 * panel would not open. Run moves the time forward between stages, stepping the engine until a
 * condition holds or a budget of game seconds is used up.
 */
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Scenes;
using PedalPeak.Tests.Ride;
using Xunit.Abstractions;
using PedalPeak.Words;

namespace PedalPeak.Tests.Race;

[Collection(BikeSpeedCollection.Name)]
public class RaceEndToEndTests(ITestOutputHelper output)
{
    const float Dt = 1f / 50;

    [Fact]
    public void A_race_stores_a_checkpoint_continues_there_after_a_crash_and_pays_at_the_finish()
    {
        var level = LevelTable.Level(1);
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: true));
        // Past first launch, so the race's label loader doesn't hand out the starting coins.
        var prefs = TestEngine.Save(("ilkBas", 1));
        // Instant ads let the continue video pay out without a wait, so two steps after the tap
        // are enough.
        using var e = TestEngine.For(scenes, prefs, ads: AdService.AdMode.Instant);
        e.ActivateNow(SceneCatalog.FirstLevel);
        var bot = e.FindObject(RaceScene.HubObject)!.GetComponent<Autopilot>()!;
        var ride = e.FindObject(RaceScene.HubObject)!.GetComponent<keyboardControls>()!;
        var bike = e.FindObject(BikeFactory.Name)!.GetComponent<ZerbikTest>()!;
        var checkpoint1 = e.ActiveScene.Find("checkpoint1")!.Transform;

        Run(e, () => e.Prefs.GetInt("check") == 1, level.NormalTime, "checkpoint 1");
        // The continue offer needs a minute of game time since the last one (none yet).
        Run(e, () => e.Clock.Time > carpAlgila.OfferGap + 1, 30, "a minute of game time");
        // An earlier fall would satisfy the wait for the crash below at once, without the post
        // being hit.
        Assert.False(bike.crashed);

        // A post on the road a little ahead: the crash sensor meets it at speed.
        var t = bike.Transform;
        var post = e.ActiveScene.CreateObject("post");
        // The heading is flattened so the bike's pitch can't lift or sink the post.
        post.Transform.Position = t.Position + Flat(t.Forward) * 2.5f + new Vector3(0, 1, 0);
        post.Add(new BoxCollider { Size = new Vector3(4, 2, 0.3f) });
        Run(e, () => bike.crashed, 3, "the crash");
        var panel = e.ActiveScene.Find("Checkkk")!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1, e.Prefs.GetInt("check"));
        // The bike goes back to checkpoint 1, behind the post, and would ride into it again.
        e.Destroy(post);

        Assert.True(e.Ui.TapByName("ChecktenBasla"));
        e.Step(Dt);
        e.Step(Dt);
        Assert.False(bike.crashed);
        Assert.False(panel.ActiveSelf);
        // Height is left out, since steps have already run since the respawn.
        Assert.Equal(checkpoint1.Position.X, t.Position.X, 2);
        Assert.Equal(checkpoint1.Position.Z, t.Position.Z, 2);

        var result = e.ActiveScene.Find("BitisPanel", includeInactive: true)!;
        Run(e, () => result.ActiveSelf, level.NormalTime * 1.5f, "the finish");
        float time = ride.Timer;
        // The expected pay is worked out from the time actually ridden, so a slower or faster
        // autopilot doesn't break the test.
        int paid = finish.Reward(time, level.BestTime, level.NormalTime, level.BestCoins, level.NormalCoins, level.SlowCoins);
        output.WriteLine($"finished in {TimeText.Format(time)} with one fall after checkpoint 1, paid {paid}");
        // Comparing the whole balance works only because the save began without coins.
        Assert.Equal(paid, e.Prefs.GetInt("money"));
        Assert.False(ride.Baslaaa);
        Assert.Equal(finish.Score(time), Assert.Single(e.Services.Get<Leaderboards>().Best(level.LeaderboardId, 5)).Score);
        Assert.Equal(1, bot.Crashes);
    }

    /// <summary>
    /// Needs a vector that isn't vertical: with Y dropped its length would be zero and the result
    /// NaN.
    /// </summary>
    static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0 });

    static void Run(Engine e, Func<bool> until, float seconds, string what)
    {
        for (int i = 0; i < seconds / Dt; i++)
        {
            if (until()) return;
            e.Step(Dt);
        }
        // Checked once more because the last step may be the one that meets the condition.
        Assert.True(until(), $"no {what} within {seconds} s");
    }
}
