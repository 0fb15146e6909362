using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;

namespace PedalPeak.Menu;

/// <summary>
/// Settings that hold from the first frame of a run: the stored graphics quality (and any later write of it, such
/// as the first-launch choice) selects the engine's preset unless one is forced for the run, and a muted game
/// starts muted.
/// </summary>
public static class StoredSettings
{
    public static void Apply(Engine engine)
    {
        var prefs = engine.Prefs;
        if (prefs.GetInt(PrefKeys.FirstLaunchDone) != 0) engine.Quality.SetPreset(prefs.GetInt(PrefKeys.Quality));
        if (prefs.GetInt(PrefKeys.Sound) == 1) engine.Audio.ListenerVolume = 0f;
        prefs.Written += key =>
        {
            if (key == PrefKeys.Quality && !engine.Quality.Forced) engine.Quality.SetPreset(prefs.GetInt(PrefKeys.Quality));
        };
    }
}
