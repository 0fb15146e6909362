using PedalPeak.Platform.Core;
using PedalPeak.Saved;

namespace PedalPeak.Controls;

/// <summary>The control-scheme chooser: shown until the player has answered it once.</summary>
public sealed class choose : Component
{
    public Transform? Panel;

    protected override void BeforeFirstFrame()
    {
        if (Prefs.GetInt(PrefKeys.ChooserAnswered) == 1) Panel?.Object.SetActive(false);
    }

    public void button() => Answer(0);
    public void accelo() => Answer(1);
    public void joy() => Answer(2);

    void Answer(int scheme)
    {
        // The scheme and "answered" together: a kill between them would ask again with the scheme already changed.
        Prefs.Batch(() =>
        {
            Prefs.SetInt(PrefKeys.Control, scheme);
            Prefs.SetInt(PrefKeys.ChooserAnswered, 1);
        });
        Panel?.Object.SetActive(false);
    }
}
