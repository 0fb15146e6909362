using PedalPeak.Menu;
using PedalPeak.Multiplayer;
using PedalPeak.Park;
using PedalPeak.Platform.Core;
using PedalPeak.Race;
using PedalPeak.Startup;

namespace PedalPeak.Scenes;

/// <summary>Build indices of the game's scenes. Level N races in scene N + 2.</summary>
public static class SceneCatalog
{
    public const int Consent = 0;
    public const int Start = 1;
    public const int Menu = 2;
    public const int FirstLevel = 3;
    public const int TwoPlayer = 22;
    public const int BikePark = 23;
    public const int WaitingRace = 24;
    public const int LastIndex = 24;

    public static int SceneOfLevel(int level) => level + 2;

    public static SceneList Create()
    {
        var list = new SceneList()
            .Add(Consent, () => new ConsentScene())
            .Add(Start, () => new StartScene())
            .Add(Menu, () => new MenuScene());
        for (int index = FirstLevel; index <= LastIndex; index++)
        {
            int level = index - 2;
            bool waiting = index == WaitingRace;
            if (index is TwoPlayer or WaitingRace) list.Add(index, () => new TwoPlayerScene(waitForStart: waiting));
            else if (index == BikePark) list.Add(index, () => new ParkScene());
            else list.Add(index, () => new RaceScene(level));
        }
        return list;
    }
}
