using PedalPeak.Bike;
using PedalPeak.Course;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Race;
using PedalPeak.Scenes;
using PedalPeak.Words;

namespace PedalPeak.Bench;

/// <summary>
/// The built-in rider on every solo course headless (or the levels named after "bot", e.g. `bot 1 5`): race
/// time, falls and the pay tier it reached. A bot slower than the best tier means the courses got harder.
/// </summary>
public static class BotBench
{
    const float Dt = 1f / 50;

    public static void Run(TextWriter o) => Run(o, Enumerable.Range(1, LevelTable.SoloLevels));

    public static void Run(TextWriter o, IEnumerable<int> levels)
    {
        Words.GameContent.Load(GameSetup.ContentDir);
        foreach (int n in levels)
        {
            var (time, falls, along) = Ride(n);
            var level = LevelTable.Level(n);
            string tier = time < 0 ? "did not finish" : time < level.BestTime ? "best" : time < level.NormalTime ? "normal" : "slow";
            o.WriteLine($"level {n,2}: {(time < 0 ? $"stopped at {along:F0} m" : TimeText.Format(time))} ({time:F2} s, best under {level.BestTime:F0} s), falls {falls}, tier {tier}");
        }
    }

    public static (float Time, int Falls, float Along) Ride(int level)
    {
        var record = LevelTable.Level(level);
        var scenes = new SceneList().Add(SceneCatalog.SceneOfLevel(level), () => new RaceScene(level, autopilot: true));
        using var e = Engine.Create(scenes, PreferenceStore.InMemory(), new Platform.Device.DeviceInfo(8, 3000, 16000, "bench"));
        GameSetup.BindInput(e.Input);
        e.DrawsFrames = false;
        e.Ads.Mode = Platform.Services.AdService.AdMode.Instant;
        e.ActivateNow(SceneCatalog.SceneOfLevel(level));
        var bot = e.FindObject(RaceScene.HubObject)!.GetComponent<Autopilot>()!;
        for (int frame = 0; frame < record.NormalTime * 1.5f / Dt && bot.FinishedAt < 0; frame++) e.Step(Dt);
        return (bot.FinishedAt, bot.Crashes, bot.Along);
    }
}
