using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;

namespace PedalPeak.Menu;

/// <summary>Settings button: menu music on.</summary>
public sealed class musicOn() : ToggleButton(PrefKeys.Music, 0)
{
    /// <summary>Text of the music-off button.</summary>
    public TextMesh? off;

    protected override TextMesh? Partner => off;
    protected override void Apply() => SettingLook.MusicOn(Engine, true);
}
