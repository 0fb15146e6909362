using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;

namespace PedalPeak.Startup;

/// <summary>Quit target: clicks, then leaves the game.</summary>
public sealed class exitt : Component
{
    protected override void Tapped()
    {
        GetComponent<AudioSource>()?.Play();
        Engine.Quit();
    }
}
