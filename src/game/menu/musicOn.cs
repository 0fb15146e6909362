using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Startup;

namespace PedalPeak.Menu;

/// <summary>Settings button: menu music on.</summary>
public sealed class musicOn : ToggleButton
{
    /// <summary>Text of the music-off button.</summary>
    public TextMesh? off;

    protected override string Key => PrefKeys.Music;
    protected override int Value => 0;
    protected override TextMesh? Partner => off;
    protected override void Apply() => SettingLook.MusicOn(Engine, true);
}
