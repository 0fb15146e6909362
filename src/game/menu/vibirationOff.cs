/*
 * Saves 1 as the vibration setting on a tap and moves the chosen look here; no rumble call is
 * made, only the stored value changes.
 */
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;

namespace PedalPeak.Menu;

/// <summary>Settings button: no rumble. Silent.</summary>
public sealed class vibirationOff : Component
{
    /// <summary>The vibration-on button.</summary>
    public Transform? On;

    protected override void BeforeFirstFrame()
    {
        // 1 means off, the inverse of a usual flag.
        if (Prefs.GetInt(PrefKeys.Vibration) != 1) return;
        SettingLook.Choose(this);
    }

    protected override void Tapped()
    {
        SettingLook.Choose(this);
        SettingLook.Grey(On);
        Prefs.SetInt(PrefKeys.Vibration, 1);
    }
}
