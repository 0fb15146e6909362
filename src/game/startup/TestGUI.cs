using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Content;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Words;

namespace PedalPeak.Startup;

/// <summary>
/// A check of the localisation-file lookup: each tap shows the single-player text of the language that was
/// current before the tap, then moves on to the next language.
/// </summary>
public sealed class TestGUI : Component
{
    static readonly string[] Cycle = { "English", "French", "German", "TR", "Arabic", "Spanish", "Chinese", "Porteguese", "Russian" };

    public string currentLang = "French";
    public TextMesh? singleplayer;

    // Kept for the scene; no step uses them.
    public UiText? checkpoint, multiplayer, settings, quality, language, control, sound, onn, off, vibration, buy, watchVideo, energy, tilt;

    protected override void Tapped()
    {
        GetComponent<AudioSource>()?.Play();
        var lookup = LanguageFile.Open(currentLang, "", Engine.Services.Find<TextResources>(), ItemLoader.path);
        int i = Array.IndexOf(Cycle, currentLang);
        if (i >= 0) currentLang = Cycle[(i + 1) % Cycle.Length];
        if (singleplayer != null) singleplayer.Text = lookup.Get("singleplayer");
    }
}
