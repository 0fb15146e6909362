using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Device;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Platform.Hosting;

/// <summary>
/// The engine a game runs on, its subsystems added in the order the frame steps them: the engine itself knows none
/// of them, so it is assembled here, above them all.
/// </summary>
public static class EngineSetup
{
    extension(Engine)
    {
        /// <summary>
        /// An engine on the save with the graphics and window settings, the interface, audio on
        /// <paramref name="audio"/> (silent without one) and the advert service.
        /// </summary>
        public static Engine Create(SceneList scenes, PreferenceStore prefs, DeviceInfo? device = null, IAudioBackend? audio = null)
        {
            var engine = new Engine(scenes, prefs, device);
            engine.Services.Put(new GraphicsQuality());
            engine.Services.Put(new DisplaySettings());
            engine.AddSystem(new UiSystem(engine));
            // The frame ends with audio, then the adverts' clock, as it always has.
            engine.AddSystem(new AudioSystem(audio ?? new SilentAudio()));
            engine.AddSystem(new AdService());
            return engine;
        }
    }
}
