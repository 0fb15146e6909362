using PedalPeak.Platform.Core;
using PedalPeak.Saved;

namespace PedalPeak.Scenery;

/// <summary>Shows the wind (its first child) from normal quality up; re-read every frame so a change shows at once.</summary>
public sealed class windzonee : Component
{
    protected override void EveryFrame()
    {
        if (Transform.ChildCount == 0) return;
        Transform.GetChild(0).Object.SetActive(Prefs.GetInt(PrefKeys.Quality) != 0);
    }
}
