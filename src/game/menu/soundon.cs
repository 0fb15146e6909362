/*
 * Raises the engine-wide listener volume to 1 on a tap, saves that, and moves the chosen look here
 * from the other button.
 */
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;

namespace PedalPeak.Menu;

/// <summary>Settings button: all sound on (full listener volume).</summary>
public sealed class soundon : Component
{
    /// <summary>Text of the sound-off button.</summary>
    public TextMesh? off;

    protected override void BeforeFirstFrame()
    {
        // Stored 0 means sound on; with 1 stored, the volume and this button's look stay as they
        // are.
        if (Prefs.GetInt(PrefKeys.Sound) != 0) return;
        Engine.Audio.ListenerVolume = 1f;
        SettingLook.Choose(this);
    }

    protected override void Tapped()
    {
        SettingLook.Click(this);
        Engine.Audio.ListenerVolume = 1f;
        Prefs.SetInt(PrefKeys.Sound, 0);
        SettingLook.Grey(off);
        SettingLook.Choose(this);
    }
}
