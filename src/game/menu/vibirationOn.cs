/*
 * Saves 0 as the vibration setting on a tap and moves the chosen look here; no rumble is started,
 * only the stored value changes.
 */
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;

namespace PedalPeak.Menu;

/// <summary>Settings button: gamepad rumble on crashes. Silent.</summary>
public sealed class vibirationOn : Component
{
    /// <summary>The vibration-off button.</summary>
    public Transform? Off;

    protected override void BeforeFirstFrame()
    {
        // 0 means on, so a stored 1 leaves this button unmarked.
        if (Prefs.GetInt(PrefKeys.Vibration) != 0) return;
        SettingLook.Choose(this);
    }

    protected override void Tapped()
    {
        SettingLook.Choose(this);
        SettingLook.Grey(Off);
        Prefs.SetInt(PrefKeys.Vibration, 0);
    }
}
