/*
 * Rides the first course on autopilot from the start line and checks that the bot finishes upright
 * and in time. The test activates a race scene, fetches the Autopilot and the bike from it, then
 * steps the engine at 50 steps a second. The bot's own FinishedAt ends the loop, and the asserts
 * after it read the bot's crash count and finish time against the level's NormalTime.
 */
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Race;
using PedalPeak.Scenes;
using Xunit;
using Xunit.Abstractions;
using PedalPeak.Words;

namespace PedalPeak.Tests.Ride;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this ride does not overlap with
/// the others that name it.
/// </summary>
[Collection(BikeSpeedCollection.Name)]
public class BotRideTests(ITestOutputHelper output)
{
    [Fact]
    public void The_bot_rides_level_1_from_the_start_to_the_finish_without_a_fall()
    {
        var level = LevelTable.Level(1);
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: true));
        using var e = TestEngine.For(scenes, ads: AdService.AdMode.On);
        e.ActivateNow(SceneCatalog.FirstLevel);
        var bot = e.FindObject(RaceScene.HubObject)!.GetComponent<Autopilot>()!;
        var bike = e.FindObject(BikeFactory.Name)!.GetComponent<ZerbikTest>()!;

        const float Dt = 1f / 50;
        // FinishedAt stays negative until the finish, and the step limit ends the loop if the bot
        // gets stuck. A normal time of 60 s would allow 60 * 1.5 * 50 = 4500 steps.
        for (int frame = 0; frame < level.NormalTime * 1.5f / Dt && bot.FinishedAt < 0; frame++)
        {
            e.Step(Dt);
            Assert.False(bike.crashed, $"fell at {bot.Along:F0} m of the road");
        }

        output.WriteLine($"level 1 finished in {TimeText.Format(bot.FinishedAt)} ({bot.FinishedAt:F2} s on the race clock)");
        Assert.True(bot.FinishedAt > 0, $"stopped at {bot.Along:F0} m of {bot.FinishDistance:F0}");
        Assert.Equal(0, bot.Crashes);
        Assert.True(bot.FinishedAt < level.NormalTime, $"{bot.FinishedAt:F1} s is slower than the course's normal time");
    }
}
