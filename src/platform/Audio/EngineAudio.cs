using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Audio;

/// <summary>The engine's audio where this namespace is used: <c>engine.Audio</c>.</summary>
public static class EngineAudio
{
    extension(Engine engine)
    {
        /// <summary>The listener, the player's volumes and the sources playing.</summary>
        public AudioSystem Audio => engine.Services.Require<AudioSystem>();
    }
}
