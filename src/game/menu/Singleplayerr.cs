using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;

namespace PedalPeak.Menu;

/// <summary>Section button: to the level picker. Starting clears the last race's checkpoint.</summary>
public sealed class Singleplayerr : Component
{
    /// <summary>A caption; nothing reads it.</summary>
    public TextMesh? te;

    protected override void BeforeFirstFrame()
    {
        Prefs.SetInt(PrefKeys.Check, 0);
        if (Clock.Time == 0f) Prefs.SetFloat(PrefKeys.Fall, 0f);
    }

    protected override void Tapped()
    {
        MenuNavigation.Go(this, MenuNavigation.Section.Single);
        MenuNavigation.AskInterstitial(this);
    }
}
