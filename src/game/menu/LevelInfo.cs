using System.Globalization;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Words;

namespace PedalPeak.Menu;

/// <summary>Difficulty stars, checkpoints and length of the level the carousel shows; rewritten only when the level changes.</summary>
public sealed class LevelInfo : Component
{
    public singleSagsol? Carousel;
    public TextMesh? Stars;
    public TextMesh? Details;
    int _shown = -1;
    GameWords? _words;

    /// <summary>The menu's words: the count of checkpoints and the unit follow its language.</summary>
    public void Follow(GameWords words)
    {
        _words = words;
        words.Changed += Redo;
    }

    void Redo() => _shown = -1;

    protected override void EveryFrame()
    {
        if (Carousel == null || Carousel.sayi == _shown) return;
        _shown = Carousel.sayi;
        int level = _shown + 1;
        if (level < 1 || level > LevelTable.SoloLevels) return;
        var record = LevelTable.Level(level);
        if (Stars != null) Stars.Text = _words?.RightToLeft == true ? string.Concat(StarsOf(record).Reverse()) : StarsOf(record); // filled stars first in reading order
        if (Details != null)
            Details.Text = DetailsOf(record, _words);
    }

    /// <summary>"3 checkpoints" over "2.4 km", in the words' language (Chinese without them).</summary>
    public static string DetailsOf(LevelRecord record, GameWords? words)
    {
        int n = record.CheckpointCount;
        var km = (record.LengthMeters / 1000f).ToString("0.0", CultureInfo.InvariantCulture);
        var checkpoints = words?.Count("levelCheckpoints", "{0} 个检查点", n) ?? n.ToString(CultureInfo.InvariantCulture) + " 个检查点";
        return checkpoints + "\n" + (words?.Word("unitKm", "{0} 公里", km) ?? km + " 公里");
    }

    /// <summary>One to five stars by how hilly and winding the course is.</summary>
    public static string StarsOf(LevelRecord level)
    {
        int stars = Math.Clamp((int)MathF.Round(1 + 4 * (0.7f * level.Hilliness + 0.3f * level.Curvature)), 1, 5);
        return new string('★', stars) + new string('☆', 5 - stars);
    }
}
