namespace PedalPeak.Scenes;

/// <summary>
/// Build indices of the game's scenes. Level N races in scene N + 2. A leaf: every feature may name a scene
/// without depending on the others; <see cref="GameScenes"/> says which description builds each one.
/// </summary>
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

    /// <summary>
    /// Level 1 gives scene 3 and level 19 gives scene 21; level 20 would give 22, which is
    /// TwoPlayer.
    /// </summary>
    public static int SceneOfLevel(int level) => level + 2;
}
