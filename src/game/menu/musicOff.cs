/*
 * Switches the music off on a tap and saves that, then greys the other button's text and marks
 * this one.
 */
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;

namespace PedalPeak.Menu;

/// <summary>Settings button: menu music off.</summary>
public sealed class musicOff : Component
{
    /// <summary>Text of the music-on button.</summary>
    public TextMesh? off;

    protected override void BeforeFirstFrame()
    {
        // The key is inverted: 1 means off, so with 0 stored this button leaves music and look
        // alone.
        if (Prefs.GetInt(PrefKeys.Music) != 1) return;
        SettingLook.MusicOn(Engine, false);
        SettingLook.Choose(this);
    }

    protected override void Tapped()
    {
        SettingLook.Click(this);
        SettingLook.MusicOn(Engine, false);
        Prefs.SetInt(PrefKeys.Music, 1);
        SettingLook.Grey(off);
        SettingLook.Choose(this);
    }
}
