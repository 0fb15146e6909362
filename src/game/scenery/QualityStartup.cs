using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Scenery;

/// <summary>Once per run: the graphics preset forced by --quality (the saved one is applied with the other stored settings), and the frame-rate readout.</summary>
public static class QualityStartup
{
    public const string Option = "--quality";

    public static void Configure(Engine engine, IReadOnlyDictionary<string, string> extra)
    {
        if (extra.TryGetValue(Option, out var forced))
        {
            if (!int.TryParse(forced, out int q) || q is < 0 or > 2)
                throw new ArgumentException($"{Option} wants 0 (low), 1 (normal) or 2 (high), got '{forced}'");
            // This run only: the saved setting is left as it is, and writes of it don't move the preset.
            engine.Quality.Force(q);
        }

        var fps = engine.PersistentScene.CreateObject("FPSDisplay");
        fps.Add(new FPSDisplay());
    }
}
