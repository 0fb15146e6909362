using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Saved;

namespace PedalPeak.Settings;

/// <summary>Mutes the scene at its start when the player turned sound off.</summary>
public sealed class sess : Component
{
    protected override void BeforeFirstFrame()
    {
        if (Prefs.GetInt(PrefKeys.Sound) == 1) Engine.Audio.ListenerVolume = 0f;
    }
}
