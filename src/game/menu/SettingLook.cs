using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Saved;
using PedalPeak.Scenery;

namespace PedalPeak.Menu;

/// <summary>What the settings buttons share: the chosen and the other colours, the menu music and the quality.</summary>
public static class SettingLook
{
    public static readonly Rgba Chosen = new(255, 255, 255);
    public static readonly Rgba NotChosen = new(128, 128, 128);

    public static void Choose(Component button) => Tint(button.GetComponent<TextMesh>(), Chosen);

    public static void Mark(Component button, bool chosen) => Tint(button.GetComponent<TextMesh>(), chosen ? Chosen : NotChosen);

    public static void Grey(TextMesh? text) => Tint(text, NotChosen);

    public static void Grey(Transform? button) => Grey(button?.Object.GetComponent<TextMesh>());

    static void Tint(TextMesh? text, Rgba colour)
    {
        if (text != null) text.Color = colour;
    }

    public static void Click(Component button) => button.GetComponent<AudioSource>()?.Play();

    /// <summary>The audio source of the menu's main camera: the menu music.</summary>
    public static AudioSource? Music(Engine engine) => engine.FindWithTag(CameraMenu.MainCameraTag)?.GetComponent<AudioSource>();

    public static void MusicOn(Engine engine, bool on)
    {
        var music = Music(engine);
        if (music == null) return;
        music.Enabled = on;
        if (on && !music.IsPlaying) music.Play();
    }

    /// <summary>Graphics preset, stored value and the terrain's detail density for quality level <paramref name="level"/>.</summary>
    /// <remarks>A preset forced for the run (--quality) wins over the stored one at start; a tap is the player's own choice.</remarks>
    public static void Quality(Component button, int level, Transform? terrain, bool store)
    {
        var quality = button.Engine.Quality;
        if (!store && quality.Forced) return;
        if (store) quality.Forced = false;
        quality.SetPreset(level);
        if (!store) return;
        button.Prefs.SetInt(PrefKeys.Quality, level);
        terrain?.Object.GetComponent<terraindetail>()?.Apply();
    }
}
