using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;

namespace PedalPeak.Menu;

/// <summary>Settings button: gamepad rumble on crashes. Silent.</summary>
public sealed class vibirationOn() : ToggleButton(PrefKeys.Vibration, 0)
{
    /// <summary>The vibration-off button.</summary>
    public Transform? Off;

    protected override TextMesh? Partner => Off?.Object.GetComponent<TextMesh>();
}
