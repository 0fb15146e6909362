using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;

namespace PedalPeak.Settings;

/// <summary>The "−" or "+" beside a volume bar: a tap (or Enter on it) moves the volume a tenth down or up.</summary>
public sealed class VolumeStep : Component
{
    public VolumeBar? Bar;
    public int Delta = 10;

    protected override void Tapped()
    {
        Bar?.Step(Delta);
        GetComponent<AudioSource>()?.Play(); // the click
    }
}
