using PedalPeak.Platform.Content;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;

namespace PedalPeak.Words;

/// <summary>
/// Writes the first-launch values into a fresh save, applies the launch-moment rule, then shows the stored
/// language's labels. The menu variant sits on the language button: a tap moves to the next language.
/// The race variant only fills the race screen's four texts.
/// </summary>
public sealed class ItemLoader : Component
{
    public const string path = "items";

    public int diller;

    // Menu labels (3D texts unless marked as UI texts).
    public TextMesh? singleplayer, stamina, checkpoint, multiplayer, quality, language, sound;
    public TextMesh? onn, onn2, off, off2, music, vibration;
    public UiText? control1, til1t, button1;
    public TextMesh? buy, diffuculty, watchvideo, tilt, low, normal, high, button, quit, youwin, youlose;
    public TextMesh? settings, settings2, control, exit, shop;

    // Race labels.
    public UiText? watchForCheack, resstart, kisavideo, ok;

    public TextMesh? hizlioyun, arkadasoyun, gelendavet;

    // Words the menu shows in a further place (the second buy button, the stall's sign, a board's title, the
    // vibration switches) and the joystick scheme's name.
    public TextMesh? buy2, shop2, multiplayer2, onn3, off3, joystick;
    public UiText? joystick1; // beside til1t and button1: written at the start only

    /// <summary>True on the menu's language button; false for the race variant.</summary>
    public bool menu;

    /// <summary>Shown when the game starts straight into this scene.</summary>
    public SceneObject? Panel;

    /// <summary>Each record as it is written (at the start and on a tap), so the scene's further words follow it.</summary>
    public event Action<Item>? Written;

    protected override void BeforeFirstFrame()
    {
        // Launch moment: only a component that starts in the application's very first frame.
        if (Clock.Time == 0f)
        {
            Panel?.SetActive(true);
            Prefs.SetInt(PrefKeys.Language, Languages.Chinese);
        }
        RunFirstLaunch();
        ApplyStoredLanguage();
    }

    void RunFirstLaunch()
    {
        if (Prefs.GetInt(PrefKeys.FirstLaunchDone) != 0) return;
        var d = Engine.Device;
        // One commit: a kill part way must not leave "ilkBas" set without the starting coins.
        Prefs.Batch(() =>
        {
            Prefs.SetInt(PrefKeys.Slow, 3);
            Prefs.SetInt(PrefKeys.Level(1), 1);
            Prefs.SetInt(PrefKeys.Quality, QualityRule.Choose(d.ProcessorCount, () => d.ProcessorFrequencyMHz, () => d.SystemMemoryMB));
            Prefs.SetFloat(PrefKeys.Fall, 0f);
            Prefs.SetInt(PrefKeys.FirstLaunchDone, 1);
            Prefs.SetInt(PrefKeys.Money, 3000);
            Prefs.SetInt(PrefKeys.Language, Languages.Chinese);
            Prefs.SetInt(PrefKeys.Control, 2);
        });
    }

    void ApplyStoredLanguage()
    {
        diller = Languages.AtStart(Prefs.GetInt(PrefKeys.Language));
        if (diller < 1 || diller > 10) return;
        Apply(Languages.NameOf(diller)!, menu ? Moment.MenuStart : Moment.RaceStart);
    }

    /// <summary>The language button: the next language, its labels, and the stored number.</summary>
    protected override void Tapped()
    {
        if (!menu) return;
        diller++;
        string? name;
        if (diller == 10) { diller = 1; name = "Russian"; }
        else name = Languages.NameOf(diller);
        if (name != null) Apply(name, Moment.Tap);
        Prefs.SetInt(PrefKeys.Language, diller);
    }

    enum Moment { MenuStart, Tap, RaceStart }

    void Apply(string languageName, Moment moment)
    {
        var table = ItemContainer.Load(path, Engine.Services.Find<TextResources>());
        if (table == null) return; // a missing or broken label file leaves every label as it is
        foreach (var item in table.items)
            if (item.name == languageName)
            {
                Write(item, moment);
                Written?.Invoke(item);
            }
    }

    void Write(Item item, Moment moment)
    {
        if (moment == Moment.RaceStart)
        {
            Set(watchForCheack, item.watchvideo);
            Set(resstart, item.restart);
            Set(kisavideo, item.kisavideo);
            Set(ok, item.ok);
            return;
        }
        Set(GetComponent<TextMesh>(), item.name);
        Set(singleplayer, item.singleplayer);
        Set(stamina, item.stamina);
        Set(checkpoint, item.checkpoint);
        Set(multiplayer, item.multiplayer);
        Set(quality, item.quality);
        Set(language, item.language);
        Set(sound, item.sound);
        Set(onn, item.onn);
        Set(onn2, item.onn);
        Set(off, item.off);
        Set(off2, item.off);
        Set(music, item.music);
        Set(vibration, item.vibration);
        if (moment == Moment.MenuStart)
        {
            // The tap leaves these three in the language of the last start.
            Set(control1, item.control);
            Set(til1t, item.tilt);
            Set(button1, item.button);
            Set(joystick1, item.joystick);
        }
        Set(buy, item.buy);
        Set(diffuculty, item.diffuculty);
        Set(watchvideo, item.watchvideo);
        Set(tilt, item.tilt);
        Set(low, item.low);
        Set(normal, item.normal);
        Set(high, item.high);
        Set(button, item.button);
        Set(quit, item.quit);
        Set(youwin, item.youwin);
        Set(youlose, item.youlose);
        Set(settings, item.settings);
        Set(settings2, item.settings);
        Set(control, item.control);
        Set(exit, item.quit);
        Set(shop, item.shop);
        Set(hizlioyun, item.hizlioyun);
        Set(arkadasoyun, item.arkadasoyun);
        Set(gelendavet, item.gelendavet);
        Set(buy2, item.buy);
        Set(shop2, item.shop);
        Set(multiplayer2, item.multiplayer);
        Set(onn3, item.onn);
        Set(off3, item.off);
        Set(joystick, item.joystick);
    }

    // The scene wires every field it has a label for; one it leaves out is skipped rather than failing the rest.
    static void Set(TextMesh? label, string text) { if (label != null) label.Text = text; }
    static void Set(UiText? label, string text) { if (label != null) label.Text = text; }
}
