using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;

namespace PedalPeak.Menu;

/// <summary>Settings button: all sound muted, its own click included.</summary>
public sealed class soundoff() : ToggleButton(PrefKeys.Sound, 1)
{
    /// <summary>Text of the sound-on button.</summary>
    public TextMesh? off;

    protected override TextMesh? Partner => off;
    protected override void Apply() => Engine.Audio.ListenerVolume = 0f;
}
