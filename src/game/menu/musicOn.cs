/*
 * Switches the music on on a tap and saves that, then greys the other button's text and marks this
 * one.
 */
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;

namespace PedalPeak.Menu;

/// <summary>Settings button: menu music on.</summary>
public sealed class musicOn : Component
{
    /// <summary>Text of the music-off button.</summary>
    public TextMesh? off;

    protected override void BeforeFirstFrame()
    {
        // Here 0 means on; musicOff tests the same key for 1, so at most one of the two acts at
        // start.
        if (Prefs.GetInt(PrefKeys.Music) != 0) return;
        SettingLook.MusicOn(Engine, true);
        SettingLook.Choose(this);
    }

    protected override void Tapped()
    {
        SettingLook.Click(this);
        SettingLook.MusicOn(Engine, true);
        Prefs.SetInt(PrefKeys.Music, 0);
        SettingLook.Grey(off);
        SettingLook.Choose(this);
    }
}
