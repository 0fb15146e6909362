using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;

namespace PedalPeak.Menu;

/// <summary>Settings button: no rumble. Silent.</summary>
public sealed class vibirationOff : ToggleButton
{
    /// <summary>The vibration-on button.</summary>
    public Transform? On;

    protected override string Key => PrefKeys.Vibration;
    protected override int Value => 1;
    protected override TextMesh? Partner => On?.Object.GetComponent<TextMesh>();
}
