/*
 * Builds the table from build index to scene factory: consent, start and menu by hand, then a loop
 * over the level range that picks a two-player, park or race scene for each index.
 */
using PedalPeak.Menu;
using PedalPeak.Multiplayer;
using PedalPeak.Park;
using PedalPeak.Platform.Core;
using PedalPeak.Race;
using PedalPeak.Scenes;
using PedalPeak.Startup;

namespace PedalPeak;

/// <summary>The scene list: which description builds each build index of <see cref="SceneCatalog"/>.</summary>
public static class GameScenes
{
    public static SceneList Create()
    {
        var list = new SceneList()
            .Add(SceneCatalog.Consent, () => new ConsentScene())
            .Add(SceneCatalog.Start, () => new StartScene())
            .Add(SceneCatalog.Menu, () => new MenuScene());
        for (int index = SceneCatalog.FirstLevel; index <= SceneCatalog.LastIndex; index++)
        {
            // Declared inside the loop so that each factory keeps its own value: index 5 gives
            // level 3. A factory capturing index itself would see the value the loop ended on.
            int level = index - 2;
            bool waiting = index == SceneCatalog.WaitingRace;
            if (index is SceneCatalog.TwoPlayer or SceneCatalog.WaitingRace)
                list.Add(index, e =>
                {
                    // Looked up when the scene is built, not when the list is, so RunChoices must
                    // be among the services by then.
                    var run = e.Services.Get<RunChoices>();
                    return new TwoPlayerScene(waitForStart: waiting, run.Autopilot, run.DuelLength, run.TracePath);
                });
            else if (index == SceneCatalog.BikePark) list.Add(index, () => new ParkScene());
            else list.Add(index, e => new RaceScene(level, e.Services.Get<RunChoices>().Autopilot));
        }
        return list;
    }
}
