using PedalPeak.Platform.Core;

namespace PedalPeak.Startup;

/// <summary>Writes the first-launch values into a fresh save and applies the launch-moment rule.</summary>
public sealed class ItemLoader : Component
{
    /// <summary>Shown when the game starts straight into this scene.</summary>
    public SceneObject? Panel;

    protected override void BeforeFirstFrame()
    {
        // Launch moment: only a component that starts in the application's very first frame.
        if (Clock.Time == 0f)
        {
            Panel?.SetActive(true);
            Prefs.SetInt(PrefKeys.Language, 8);
        }
        RunFirstLaunch();
    }

    void RunFirstLaunch()
    {
        if (Prefs.GetInt(PrefKeys.FirstLaunchDone) != 0) return;
        var d = Engine.Device;
        // One commit: a kill part way must not leave "ilkBas" set without the starting coins.
        Prefs.Batch(() =>
        {
            Prefs.SetInt(PrefKeys.Slow, 3);
            Prefs.SetInt(PrefKeys.Level(1), 1);
            Prefs.SetInt(PrefKeys.Quality, QualityRule.Choose(d.ProcessorCount, () => d.ProcessorFrequencyMHz, () => d.SystemMemoryMB));
            Prefs.SetFloat(PrefKeys.Fall, 0f);
            Prefs.SetInt(PrefKeys.FirstLaunchDone, 1);
            Prefs.SetInt(PrefKeys.Money, 3000);
            Prefs.SetInt(PrefKeys.Language, 8);
            Prefs.SetInt(PrefKeys.Control, 2);
        });
    }
}
