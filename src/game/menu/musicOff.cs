using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;

namespace PedalPeak.Menu;

/// <summary>Settings button: menu music off.</summary>
public sealed class musicOff() : ToggleButton(PrefKeys.Music, 1)
{
    /// <summary>Text of the music-on button.</summary>
    public TextMesh? off;

    protected override TextMesh? Partner => off;
    protected override void Apply() => SettingLook.MusicOn(Engine, false);
}
