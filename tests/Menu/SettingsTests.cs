/*
 * Checks that the menu's settings board and the stored settings agree with what the engine does.
 * SettingsTests builds a real board in a small scene, writes the prefs before that scene starts,
 * and then reads back the white buttons, the music, the listener volume, the quality preset, the
 * terrain density and the wind zone. Its taps go through the engine's UI, so they take the board's
 * own path to prefs and effects. StoredSettingsTests leaves the board out and follows the stored
 * values into a crash rumble and the graphics preset. For music, sound and vib a stored 0 or a
 * missing key means on and 1 means off, while quality runs from 0 (low) to 2 (high).
 */
using PedalPeak.Menu;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Hosting;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Scenery;
using PedalPeak.Settings;

namespace PedalPeak.Tests.Menu;

public class SettingsTests
{
    /// <summary>
    /// Three groups in board order: music, sound and vibration pairs, then the three quality
    /// levels. White joins names in this order, so the expected strings in the test rows must
    /// follow it too.
    /// </summary>
    static readonly string[] Buttons = { "musicOn", "musicOff", "soundon", "soundoff", "vibirationOn", "vibirationOff", "loww", "golgeli", "highh" };

    sealed record Board(Engine E, AudioSource Music, TerrainDetail Detail);

    /// <summary>The menu's real settings board with a music camera and a terrain, started on a save holding <paramref name="stored"/>.</summary>
    static Board Rig(params (string Key, int Value)[] stored)
    {
        // Both are filled in by the scene builder, which runs when the scene is activated, so they
        // stay null until ActivateNow below.
        AudioSource music = null!; TerrainDetail detail = null!;
        var scenes = new SceneList().Add(0, () => new TestEngine.LambdaScene("settings", s =>
        {
            var cam = s.CreateObject("camera");
            cam.Tag = CameraMenu.MainCameraTag;
            music = cam.Add(new AudioSource { Loop = true, PlayOnStart = true });
            var terrain = s.CreateObject("Terrain");
            // 0.5 matches none of the densities expected for quality 0, 1 and 2 (0, 0.2 and 0.6),
            // so a density still at 0.5 shows that no level was applied.
            detail = terrain.Add(new TerrainDetail { Density = 0.5f });
            terrain.Add(new terraindetail());
            var wind = s.CreateObject("wind");
            wind.Add(new windzonee());
            s.CreateObject("windZone", wind.Transform);
            SettingsSection.Build(s.CreateObject("settingsSection"), new MenuLabels(), terrain.Transform);
        }));
        var e = TestEngine.For(scenes, ads: AdService.AdMode.On);
        // The values must be in the prefs before the scene is activated, because the board reads
        // them as it starts. The step after activation runs that first frame.
        foreach (var (k, v) in stored) e.Prefs.SetInt(k, v);
        e.ActivateNow(0);
        e.Step();
        return new Board(e, music, detail);
    }

    /// <summary>
    /// Names the buttons whose label has the chosen colour, joined by spaces. An empty result means
    /// none is marked, and two marks in one group would both show up and fail the comparison.
    /// </summary>
    static string White(Engine e) => string.Join(" ", Buttons.Where(b => e.FindObject(b)!.GetComponent<TextMesh>()!.Color == SettingLook.Chosen));

    /// <summary>
    /// A negative number means the key is left out of the save. The last four columns are whether
    /// the music plays, the listener volume, the quality preset and the terrain density: quality 2,
    /// for example, gives preset 2 and density 0.6.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, -1, 1, "musicOn soundon vibirationOn golgeli", true, 1f, 1, 0.2f)]   // nothing stored: all on
    [InlineData(1, 1, 1, 0, "musicOff soundoff vibirationOff loww", false, 0f, 0, 0f)]
    [InlineData(0, 0, 0, 2, "musicOn soundon vibirationOn highh", true, 1f, 2, 0.6f)]
    [InlineData(7, 7, 7, 7, "", true, 1f, 1, 0.5f)]                                        // unknown values apply nothing
    public void At_start_the_stored_setting_turns_its_button_white_and_applies(int music, int sound, int vib, int quality,
        string white, bool musicOn, float volume, int preset, float density)
    {
        var stored = new List<(string, int)>();
        if (music >= 0) stored.Add(("music", music));
        if (sound >= 0) stored.Add(("sound", sound));
        if (vib >= 0) stored.Add(("vib", vib));
        // Quality is stored in all the rows, unlike the three switches, so the first row covers
        // missing switches together with a stored quality of 1.
        stored.Add(("quality", quality));
        var b = Rig(stored.ToArray());
        Assert.Equal(white, White(b.E));
        Assert.Equal((musicOn, volume, preset, density), (b.Music.IsLive && b.Music.IsPlaying, b.E.Audio.ListenerVolume, b.E.Quality.Preset, b.Detail.Density));
        // Only quality 0 turns the wind zone off; the unknown 7 leaves it on. The search has to
        // include inactive objects, or the switched-off zone would not be found.
        Assert.Equal(quality != 0, b.E.ActiveScene.Find("windZone", includeInactive: true)!.ActiveSelf);
    }

    /// <summary>
    /// The white column lists the whole board after the tap, so a row also proves that the other
    /// groups keep their marks: tapping loww swaps golgeli for loww and leaves the three switches
    /// on.
    /// </summary>
    [Theory]
    [InlineData("musicOff", "music", 1, "musicOff soundon vibirationOn golgeli", true)]
    [InlineData("soundoff", "sound", 1, "musicOn soundoff vibirationOn golgeli", true)]
    [InlineData("vibirationOff", "vib", 1, "musicOn soundon vibirationOff golgeli", false)]
    [InlineData("loww", "quality", 0, "musicOn soundon vibirationOn loww", true)]
    [InlineData("highh", "quality", 2, "musicOn soundon vibirationOn highh", true)]
    public void A_tap_stores_applies_and_marks_its_setting(string button, string key, int value, string white, bool clicks)
    {
        // Quality 1 makes golgeli the marked level at the start, and the three missing switch keys
        // count as on, so all five rows begin from the same board.
        var b = Rig(("quality", 1));
        var o = b.E.FindObject(button)!;
        b.E.Ui.RaiseTapped(o);
        Assert.Equal(value, b.E.Prefs.GetInt(key));
        Assert.Equal(white, White(b.E));
        // A button with no AudioSource counts as silent, the same as one whose source is not
        // playing. The vibirationOff row expects silence.
        Assert.Equal(clicks, o.GetComponent<AudioSource>()?.IsPlaying ?? false);
        // These effects are checked before another frame runs, so the tap itself has to apply
        // them. Vibration has no case here: its row is proved by the stored value and the mark.
        switch (button)
        {
            case "musicOff": Assert.False(b.Music.IsPlaying); break;
            case "soundoff": Assert.Equal(0f, b.E.Audio.ListenerVolume); break;
            case "loww": Assert.Equal((0, 0f), (b.E.Quality.Preset, b.Detail.Density)); break;
            case "highh": Assert.Equal((2, 0.6f), (b.E.Quality.Preset, b.Detail.Density)); break;
        }
        // The wind zone is looked at only after a further frame, unlike the effects above. In the
        // rows that do not touch quality it stays on, since quality is still 1.
        b.E.Step();
        Assert.Equal(b.E.Prefs.GetInt("quality") != 0, b.E.ActiveScene.Find("windZone", includeInactive: true)!.ActiveSelf);
    }

    [Fact]
    public void The_first_launch_quality_choice_made_after_the_board_starts_is_the_one_marked()
    {
        // As in the menu: the board is built before the label loader that writes a fresh save's values.
        var e = TestEngine.Start(s =>
        {
            var terrain = s.CreateObject("Terrain");
            terrain.Add(new TerrainDetail());
            terrain.Add(new terraindetail());
            SettingsSection.Build(s.CreateObject("settingsSection"), new MenuLabels(), terrain.Transform);
            s.CreateObject("ItemLoader").Add(new global::PedalPeak.Words.ItemLoader());
        });
        e.Step();
        Assert.Equal(2, e.Prefs.GetInt("quality"));   // a fast test machine gets high
        // The board was built before the loader stored the 2, so highh can be white only if the
        // board marks the value as it stands after the loader has run.
        Assert.Equal("musicOn soundon vibirationOn highh", White(e));
        Assert.Equal(2, e.Quality.Preset);
    }

    [Fact]
    public void Music_and_sound_come_back_on()
    {
        // Starts with both switches off (1 stored), so that the taps have something to turn back
        // on; the prefs must then read 0 again.
        var b = Rig(("music", 1), ("sound", 1), ("quality", 1));
        b.E.Ui.RaiseTapped(b.E.FindObject("musicOn")!);
        b.E.Ui.RaiseTapped(b.E.FindObject("soundon")!);
        b.E.Step();
        Assert.Equal((true, 1f, 0, 0), (b.Music.IsPlaying, b.E.Audio.ListenerVolume, b.E.Prefs.GetInt("music"), b.E.Prefs.GetInt("sound")));
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(0, 0.7f)]
    public void A_race_scene_starts_muted_only_when_sound_is_off(int sound, float volume)
    {
        var e = TestEngine.Start(s => s.CreateObject("settings").Add(new sess()));
        // 0.7 is neither silent nor full. In the row with sound on it must survive the scene's
        // start, which shows that the volume is left alone and not raised to 1.
        e.Audio.ListenerVolume = 0.7f;
        e.Prefs.SetInt("sound", sound);
        // Activates the scene once the volume and the pref are both set, so the new sess component
        // starts against them.
        e.ActivateNow(0);
        e.Step();
        Assert.Equal(volume, e.Audio.ListenerVolume);
    }
}

/// <summary>
/// Follows stored values to their effects without a settings board: vib through CrashRumble to the
/// gamepad, and quality through StoredSettings to the engine's preset.
/// </summary>
public class StoredSettingsTests
{
    [Theory]
    [InlineData(0, 1)]   // vibration on: one rumble per crash
    [InlineData(1, 0)]
    public void A_crash_rumbles_the_gamepad_only_with_vibration_on(int vib, int rumbles)
    {
        global::PedalPeak.Bike.ZerbikTest bike = null!;
        var e = TestEngine.Start(s =>
        {
            var b = s.CreateObject("bike");
            bike = b.Add(new global::PedalPeak.Bike.ZerbikTest { Enabled = false });   // only its crash flag is read
            s.CreateObject("settings").Add(new CrashRumble { Bike = bike });
        });
        e.Prefs.SetInt("vib", vib);
        // Two frames pass with the crash flag down, so raising it is a change that CrashRumble can
        // see. The flag then stays up for five frames and still only one rumble may be asked for.
        e.Frames(2);
        bike.crashed = true;
        e.Frames(5);
        Assert.Equal(rumbles, e.Input.RumbleAsks);
        if (rumbles > 0) Assert.Equal((CrashRumble.Strength, CrashRumble.Seconds), (e.Input.RumbleStrength, e.Input.RumbleSeconds));
    }

    [Fact]
    public void The_first_launch_quality_choice_and_a_stored_one_select_the_graphics_preset()
    {
        var e = TestEngine.Start(s => s.CreateObject("ItemLoader").Add(new global::PedalPeak.Words.ItemLoader()));
        StoredSettings.Apply(e);
        // Forces the preset to 0 after Apply has run, so the 2 read below has to come from what
        // happens during the step.
        e.Quality.SetPreset(0);
        e.Step();                                   // first launch on a fast test machine: high
        Assert.Equal((2, 2), (e.Prefs.GetInt("quality"), e.Quality.Preset));

        // A second engine on the same prefs stands for a later launch. The 0 is stored before
        // Apply is called, so here Apply itself has to carry it to the preset.
        var again = Engine.Create(new SceneList(), e.Prefs, TestEngine.Machine);
        again.Prefs.SetInt("quality", 0);
        StoredSettings.Apply(again);
        Assert.Equal(0, again.Quality.Preset);
    }
}
