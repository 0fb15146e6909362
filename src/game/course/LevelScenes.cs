using PedalPeak.Scenes;

namespace PedalPeak.Course;

/// <summary>Which course each race scene is built on.</summary>
public static class LevelScenes
{
    /// <summary>The course a race scene is built on, or null for a scene that is no race.</summary>
    public static LevelRecord? ForScene(int buildIndex) => buildIndex switch
    {
        SceneCatalog.TwoPlayer or SceneCatalog.WaitingRace => LevelTable.Level(LevelTable.DuelLevel),
        >= SceneCatalog.FirstLevel and < SceneCatalog.FirstLevel + LevelTable.SoloLevels => LevelTable.Level(buildIndex - SceneCatalog.FirstLevel + 1),
        _ => null,
    };
}
