/*
 * Holds nothing but compile-time string constants, with no state or call order, so code that uses
 * one has the text built into it and must be recompiled to pick up a changed value.
 */
namespace PedalPeak.Multiplayer;

/// <summary>
/// Identifiers of the game service's boards and achievements, by role. The local service files scores under
/// these names; the course boards the finish reports to are named in the level table.
/// </summary>
public static class GameServiceIds
{
    public const string event_multiplayer = "event_multiplayer";
    /// <summary>
    /// The only board value without digits, so it matches no result of joining "course" to a course
    /// number.
    /// </summary>
    public const string leaderboard_level = "course";
    /// <summary>
    /// The value pads the number to two digits though the constant's name does not: level 1 gives
    /// "course01", not "course1".
    /// </summary>
    public const string leaderboard_level1 = "course01";
    public const string leaderboard_level2 = "course02";
    public const string leaderboard_level3 = "course03";
    public const string leaderboard_level4 = "course04";
    public const string leaderboard_level5 = "course05";
    public const string leaderboard_level6 = "course06";
    public const string leaderboard_level7 = "course07";
    public const string leaderboard_level8 = "course08";
    public const string leaderboard_level9 = "course09";
    public const string leaderboard_level10 = "course10";
    public const string leaderboard_level11 = "course11";
    /// <summary>
    /// Numbering goes from 11 to 13, so position is not the number: the twelfth numbered board is
    /// "course13".
    /// </summary>
    public const string leaderboard_level13 = "course13";
    public const string leaderboard_level14 = "course14";
    public const string leaderboard_level15 = "course15";
    public const string leaderboard_level16 = "course16";
    public const string leaderboard_level17 = "course17";
    public const string leaderboard_level18 = "course18";
    public const string leaderboard_level19 = "course19";
    public const string leaderboard_level20 = "course20";
    public const string leaderboard_level21 = "course21";
    /// <summary>
    /// Achievement values repeat their constant's name, but renaming the constant leaves the string
    /// unchanged.
    /// </summary>
    public const string achievement_first_win = "achievement_first_win";
    public const string achievement_second_victory = "achievement_second_victory";
    public const string achievement_third_victory = "achievement_third_victory";
    public const string achievement_levels = "achievement_levels";
    public const string achievement_lol = "achievement_lol";
}
