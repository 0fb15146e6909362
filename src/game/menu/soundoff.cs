using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;

namespace PedalPeak.Menu;

/// <summary>Settings button: all sound muted, its own click included.</summary>
public sealed class soundoff : Component
{
    /// <summary>Text of the sound-on button.</summary>
    public TextMesh? off;

    protected override void BeforeFirstFrame()
    {
        if (Prefs.GetInt(PrefKeys.Sound) != 1) return;
        Engine.Audio.ListenerVolume = 0f;
        SettingLook.Choose(this);
    }

    protected override void Tapped()
    {
        SettingLook.Click(this);
        Engine.Audio.ListenerVolume = 0f;
        Prefs.SetInt(PrefKeys.Sound, 1);
        SettingLook.Grey(off);
        SettingLook.Choose(this);
    }
}
