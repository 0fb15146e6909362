using PedalPeak.Platform.Core;

namespace PedalPeak.Race;

/// <summary>
/// On the pause panel: each time the panel opens, its settings strip starts closed, so a strip left open when Esc
/// resumed the race doesn't cover the pause buttons next time.
/// </summary>
public sealed class PauseStripReset : Component
{
    public SceneObject? Strip;

    /// <summary>The erase confirmation and the settings pages start closed too.</summary>
    public SceneObject? Confirm, Pages;

    bool _opened;

    protected override void BecameEnabled() => _opened = true;

    // Closed on the first frame after opening rather than inside the activation itself.
    protected override void EveryFrame()
    {
        if (!_opened) return;
        _opened = false;
        Strip?.SetActive(false);
        Confirm?.SetActive(false);
        Pages?.SetActive(false);
    }
}
