using System.Globalization;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Menu;

/// <summary>Difficulty stars, checkpoints and length of the level the carousel shows; rewritten only when the level changes.</summary>
public sealed class LevelInfo : Component
{
    public singleSagsol? Carousel;
    public TextMesh? Stars;
    public TextMesh? Details;
    int _shown = -1;

    protected override void EveryFrame()
    {
        if (Carousel == null || Carousel.sayi == _shown) return;
        _shown = Carousel.sayi;
        int level = _shown + 1;
        if (level < 1 || level > LevelTable.SoloLevels) return;
        var record = LevelTable.Level(level);
        if (Stars != null) Stars.Text = StarsOf(record);
        if (Details != null)
            Details.Text = record.CheckpointCount.ToString(CultureInfo.InvariantCulture) + "   ·   "
                + (record.LengthMeters / 1000f).ToString("0.0", CultureInfo.InvariantCulture) + " km";
    }

    /// <summary>One to five stars by how hilly and winding the course is.</summary>
    public static string StarsOf(LevelRecord level)
    {
        int stars = Math.Clamp((int)MathF.Round(1 + 4 * (0.7f * level.Hilliness + 0.3f * level.Curvature)), 1, 5);
        return new string('★', stars) + new string('☆', 5 - stars);
    }
}
