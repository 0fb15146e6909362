using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;

namespace PedalPeak.Menu;

/// <summary>Settings button: all sound on (full listener volume).</summary>
public sealed class soundon() : ToggleButton(PrefKeys.Sound, 0)
{
    /// <summary>Text of the sound-off button.</summary>
    public TextMesh? off;

    protected override TextMesh? Partner => off;
    protected override void Apply() => Engine.Audio.ListenerVolume = 1f;
}
