using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;

namespace PedalPeak.Menu;

/// <summary>Settings button: no rumble. Silent.</summary>
public sealed class vibirationOff() : ToggleButton(PrefKeys.Vibration, 1)
{
    /// <summary>The vibration-on button.</summary>
    public Transform? On;

    protected override TextMesh? Partner => On?.Object.GetComponent<TextMesh>();
}
