namespace PedalPeak.Course;

/// <summary>Sky and ground mood of a course. Night courses use <see cref="Dusk"/>: a low sun and a dark sky.</summary>
public enum Weather { Sunny, Cloudy, Rain, Dusk, Snow }

/// <summary>
/// Everything that makes one course different from another. The course generator derives the road, terrain and
/// props from these numbers alone; the finish pays by the time limits.
/// </summary>
/// <param name="Hilliness">0 flat … 1 mountain: height swing of the road, its steepest grade, the hills beside it.</param>
/// <param name="Curvature">0 straight … 1 winding: how far and how often the road swings left and right.</param>
/// <param name="BestTime">Seconds: a finish strictly faster pays <paramref name="BestCoins"/>.</param>
/// <param name="NormalTime">Seconds: a finish strictly faster (but not best) pays <paramref name="NormalCoins"/>; slower pays <paramref name="SlowCoins"/>.</param>
/// <param name="CheckpointCount">Checkpoints between start and finish (the start itself is spawn point 0 on top of these).</param>
/// <param name="PropDensity">0 bare … 1 dense: trees, rocks and fences per kilometre.</param>
/// <param name="Price">Coins that open the level in the menu or on the result screen; level 1 is open from the start.</param>
public sealed record LevelRecord(
    int Number, int Seed, float LengthMeters, float Hilliness, float Curvature, Weather Weather,
    float BestTime, float NormalTime, int BestCoins, int NormalCoins, int SlowCoins,
    int CheckpointCount, float PropDensity, int Price)
{
    /// <summary>A lake lies beside the road on two courses in three; snow courses have none.</summary>
    public bool HasLake => Weather != Weather.Snow && Number % 3 != 0;

    /// <summary>Leaderboard of this course on the local game service.</summary>
    public string LeaderboardId => $"course{Number:D2}";
}

/// <summary>
/// The courses. Levels 1 to 19 are the solo courses (race scenes 3 to 21); level 20 is the two-player course,
/// raced in scene 22 and in the waiting two-player scene 24. Weather follows the menu's previews.
/// Best times ask for about 24 km/h on level 1 down to about 18 km/h on the steepest course;
/// normal times for about 70 % of that pace.
/// </summary>
public static class LevelTable
{
    public const int SoloLevels = 19;
    public const int DuelLevel = 20;

    static readonly LevelRecord[] Levels =
    {
        //  N   seed    length  hills curves weather        best  normal  coins: best normal slow   checks  props  price
        new( 1, 10417,  1200f,  0.10f, 0.15f, Weather.Sunny,  180f,  255f,       250,  150,   60,    2,     0.60f,     0),
        new( 2, 20981,  1350f,  0.15f, 0.20f, Weather.Sunny,  205f,  295f,       280,  170,   70,    2,     0.65f,   400),
        new( 3, 31337,  1500f,  0.20f, 0.25f, Weather.Dusk,   230f,  330f,       300,  180,   75,    3,     0.60f,   600),
        new( 4, 42101,  1600f,  0.25f, 0.30f, Weather.Rain,   250f,  360f,       320,  190,   80,    3,     0.70f,   800),
        new( 5, 52711,  1700f,  0.30f, 0.30f, Weather.Snow,   270f,  385f,       350,  210,   90,    3,     0.50f,  1000),
        new( 6, 61223,  1800f,  0.35f, 0.35f, Weather.Snow,   290f,  415f,       380,  230,   95,    3,     0.55f,  1200),
        new( 7, 73019,  1900f,  0.40f, 0.40f, Weather.Snow,   315f,  450f,       400,  240,  100,    4,     0.55f,  1400),
        new( 8, 80471,  2000f,  0.40f, 0.45f, Weather.Dusk,   330f,  475f,       420,  250,  105,    4,     0.65f,  1600),
        new( 9, 91807,  2100f,  0.45f, 0.45f, Weather.Dusk,   355f,  505f,       450,  270,  110,    4,     0.70f,  1800),
        new(10, 10289,  2200f,  0.50f, 0.50f, Weather.Dusk,   375f,  540f,       480,  290,  120,    4,     0.70f,  2000),
        new(11, 11447,  2300f,  0.55f, 0.50f, Weather.Rain,   400f,  570f,       500,  300,  125,    5,     0.75f,  2300),
        new(12, 12713,  2400f,  0.55f, 0.55f, Weather.Sunny,  420f,  600f,       520,  310,  130,    5,     0.80f,  2600),
        new(13, 13591,  2500f,  0.60f, 0.60f, Weather.Sunny,  445f,  635f,       550,  330,  140,    5,     0.80f,  2900),
        new(14, 14029,  2600f,  0.65f, 0.60f, Weather.Rain,   470f,  670f,       580,  350,  145,    5,     0.75f,  3200),
        new(15, 15859,  2700f,  0.70f, 0.65f, Weather.Dusk,   500f,  710f,       600,  360,  150,    6,     0.70f,  3500),
        new(16, 16381,  2800f,  0.75f, 0.70f, Weather.Rain,   530f,  755f,       620,  370,  155,    6,     0.75f,  3800),
        new(17, 17203,  2900f,  0.80f, 0.75f, Weather.Dusk,   560f,  800f,       650,  390,  160,    6,     0.70f,  4200),
        new(18, 18617,  3000f,  0.85f, 0.80f, Weather.Dusk,   590f,  845f,       680,  410,  170,    6,     0.65f,  4600),
        new(19, 19751,  3200f,  0.90f, 0.85f, Weather.Snow,   645f,  920f,       700,  420,  175,    7,     0.60f,  5000),
        new(20, 20023,  2000f,  0.40f, 0.40f, Weather.Sunny,  330f,  470f,       400,  240,  100,    4,     0.70f,     0),
    };

    public static IReadOnlyList<LevelRecord> All => Levels;

    /// <summary>The record of level <paramref name="number"/>, counted from 1.</summary>
    public static LevelRecord Level(int number) =>
        number >= 1 && number <= Levels.Length ? Levels[number - 1]
            : throw new ArgumentOutOfRangeException(nameof(number), $"There is no level {number}.");
}
