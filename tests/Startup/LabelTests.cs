/*
 * Checks how ItemLoader fills a scene's labels from the XML label file according to the "dil"
 * preference, and how a tap on its button moves to the next language. LabelTests does most of this
 * through Start, which saves the preference, builds a scene with the labels wired to a loader and
 * loads it once the launch moment is over. Its tests then read the label texts and the preference,
 * before and after taps. RaceLabelTests and MenuLanguageTests repeat the main points in the real
 * race and menu with the shipped content.
 */
using System.Xml.Linq;
using PedalPeak.Platform.Content;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Scenes;
using PedalPeak.Startup;
using PedalPeak.Tests.Content;
using PedalPeak.Ui;
using PedalPeak.Words;

namespace PedalPeak.Tests.Startup;

public class LabelTests
{
    /// <summary>
    /// Placed on the labels by the scene; reading it back means the loader left that label alone.
    /// </summary>
    const string SceneText = "scene";

    /// <summary>
    /// Most values carry a prefix of their own plus the language name, so a label filled from the
    /// wrong element or the wrong record fails its check. A null quality leaves the element out
    /// altogether, which differs from an empty one.
    /// </summary>
    static string Record(string name, string singleplayer, string? quality = "q", string control = "c") =>
        $"<Item name=\"{name}\"><singleplayer>{singleplayer}</singleplayer>"
        + (quality == null ? "" : $"<quality>{quality}</quality>")
        + $"<onn>on-{name}</onn><quit>quit-{name}</quit><control>{control}</control><tilt>t-{name}</tilt><button>b-{name}</button>"
        + $"<watchvideo>w-{name}</watchvideo><restart>r-{name}</restart><kisavideo>k-{name}</kisavideo><ok>ok-{name}</ok></Item>";

    /// <summary>
    /// In tap order, and spelled as the label file spells the names. A stored value of 2 to 10
    /// means the entry at value minus 2: 3 gives "English" and 9 gives "Porteguese".
    /// </summary>
    static readonly string[] Cycle = { "TR", "English", "French", "German", "Arabic", "Spanish", "Chinese", "Porteguese", "Russian" };

    static string File(params string[] records) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?><ItemCollection><Items>" + string.Concat(records) + "</Items></ItemCollection>";

    /// <summary>
    /// Control gets the language name here because its default is the same in each record and could
    /// not show which one was used.
    /// </summary>
    static readonly string EveryLanguage = File(Cycle.Select(n => Record(n, "sp-" + n, control: "c-" + n)).ToArray());

    /// <summary>
    /// What Start returns: the running engine and the loader captured while the scene was being
    /// built.
    /// </summary>
    sealed class Menu
    {
        public required Engine Engine;
        public required ItemLoader Loader;
        /// <summary>
        /// The text on the button itself, which shows the name of the current language.
        /// </summary>
        public TextMesh Own => Loader.GetComponent<TextMesh>()!;
    }

    /// <summary>A menu whose language button starts after the launch moment, with the given label file.</summary>
    static Menu Start(int? dil, string? labels, bool menu = true)
    {
        ItemLoader loader = null!;
        var list = new SceneList().Add(0, () => new TestEngine.LambdaScene("empty", _ => { }))
            .Add(2, () => new TestEngine.LambdaScene("menu", s =>
            {
                // T makes a 3D label and U a UI label, both starting with SceneText, so an
                // untouched one can be recognised whatever its kind.
                TextMesh T(string n) => s.CreateObject(n).Add(new TextMesh { Text = SceneText });
                UiText U(string n) => s.CreateObject(n).Add(new UiText { Text = SceneText });
                var button = s.CreateObject("language");
                button.Add(new TextMesh { Text = SceneText });
                // onn and onn2 share one word, as do exit and quit, and control and control1. The
                // start test checks the second label of such pairs.
                loader = button.Add(new ItemLoader
                {
                    menu = menu,
                    singleplayer = T("sp"), quality = T("q"), onn = T("on"), onn2 = T("on2"), exit = T("exit"), quit = T("quit"),
                    control = T("control"), control1 = U("control1"), til1t = U("til1t"), button1 = U("button1"),
                    watchForCheack = U("watch"), resstart = U("restart"), kisavideo = U("short"), ok = U("ok"),
                });
            }));
        var prefs = TestEngine.Save(("ilkBas", 1));
        if (dil != null) prefs.SetInt("dil", dil.Value);
        var e = TestEngine.For(list, prefs, labels == null ? null : TestEngine.Labels(labels), ads: AdService.AdMode.On);
        e.ActivateNow(0);
        e.Frames(2); // past the launch moment, which would force Chinese
        e.LoadScene(2);
        e.Frames(2);
        return new Menu { Engine = e, Loader = loader };
    }

    /// <summary>
    /// Values from 1 to 10 are languages and others leave the scene's text. Both 1 and 2 show "TR",
    /// so nine languages take up ten values.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(11, null)]
    [InlineData(-3, null)]
    [InlineData(1, "TR")]
    [InlineData(2, "TR")]
    [InlineData(3, "English")]
    [InlineData(9, "Porteguese")]
    [InlineData(10, "Russian")]
    public void Start_shows_the_stored_language_or_leaves_the_scene_text(int dil, string? shown)
    {
        var m = Start(dil, EveryLanguage);
        Assert.Equal(shown ?? SceneText, m.Own.Text);
        Assert.Equal(shown == null ? SceneText : "sp-" + shown, m.Loader.singleplayer!.Text);
        Assert.Equal(shown == null ? SceneText : "on-" + shown, m.Loader.onn2!.Text);
        Assert.Equal(shown == null ? SceneText : "quit-" + shown, m.Loader.exit!.Text);
        Assert.Equal(shown == null ? SceneText : "c-" + shown, m.Loader.control1!.Text);
        Assert.Equal(SceneText, m.Loader.watchForCheack!.Text); // race labels belong to the race variant
        // Starting only reads the preference; even an out-of-range value such as 11 stays stored
        // as it was.
        Assert.Equal(dil, m.Engine.Prefs.GetInt("dil"));
    }

    /// <summary>
    /// Ten taps from 8 go once round the nine languages and one step further. Russian is stored as
    /// 1, not 10, so the numbers run 9, 1, 2 and so on up to 9 again.
    /// </summary>
    [Fact]
    public void Taps_cycle_through_every_language_and_leave_the_three_start_texts()
    {
        var m = Start(8, EveryLanguage);
        Assert.Equal("Chinese", m.Own.Text);
        var shown = new List<string>();
        var stored = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            m.Engine.Ui.RaiseTapped(m.Loader.Object);
            shown.Add(m.Own.Text);
            stored.Add(m.Engine.Prefs.GetInt("dil"));
            // These two labels must change with each tap, in contrast to the three checked after
            // the loop.
            Assert.Equal("sp-" + m.Own.Text, m.Loader.singleplayer!.Text);
            Assert.Equal("c-" + m.Own.Text, m.Loader.control!.Text);
        }
        Assert.Equal(new[] { "Porteguese", "Russian", "TR", "English", "French", "German", "Arabic", "Spanish", "Chinese", "Porteguese" }, shown);
        Assert.Equal(new[] { 9, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, stored);
        // control1, til1t and button1 keep the language of the start.
        Assert.Equal("c-Chinese", m.Loader.control1!.Text);
        Assert.Equal("t-Chinese", m.Loader.til1t!.Text);
        Assert.Equal("b-Chinese", m.Loader.button1!.Text);
    }

    /// <summary>
    /// A stored 1 has two meanings. A tap from 9 shows Russian and stores 1, but a start with 1
    /// shows "TR"; the next tap from there stores 2 and shows "TR" as well.
    /// </summary>
    [Fact]
    public void Russian_stores_one_and_a_later_start_shows_Turkish()
    {
        var m = Start(9, EveryLanguage);
        m.Engine.Ui.RaiseTapped(m.Loader.Object);
        Assert.Equal(("Russian", 1), (m.Own.Text, m.Engine.Prefs.GetInt("dil")));
        m.Engine.Ui.RaiseTapped(m.Loader.Object);
        Assert.Equal(("TR", 2), (m.Own.Text, m.Engine.Prefs.GetInt("dil")));

        m.Engine.Prefs.SetInt("dil", 1);
        m.Engine.LoadScene(2);
        m.Engine.Frames(2);
        Assert.Equal("sp-TR", m.Loader.singleplayer!.Text);
    }

    /// <summary>
    /// The second English record replaces the first as a whole. It has no quality element, so that
    /// label becomes empty and neither keeps the scene's text nor takes "q" from the first record.
    /// </summary>
    [Fact]
    public void A_missing_element_empties_its_label_and_the_last_of_two_records_wins()
    {
        var m = Start(3, File(Record("English", "first"), Record("French", "fr"), Record("English", "second", quality: null)));
        Assert.Equal("second", m.Loader.singleplayer!.Text);
        Assert.Equal("", m.Loader.quality!.Text);
    }

    /// <summary>
    /// A language without a record differs from a missing element: the labels keep their text
    /// instead of being emptied. The tap still advances the preference from 5 to 6.
    /// </summary>
    [Fact]
    public void No_matching_record_keeps_the_scene_text()
    {
        var m = Start(5, File(Record("English", "en")));
        Assert.Equal(SceneText, m.Loader.singleplayer!.Text);
        m.Engine.Ui.RaiseTapped(m.Loader.Object); // German → Arabic: still no record
        Assert.Equal(SceneText, m.Loader.singleplayer!.Text);
        Assert.Equal(6, m.Engine.Prefs.GetInt("dil"));
    }

    /// <summary>
    /// Absent, empty, malformed, wrongly rooted and cut-short files, and one that declares an
    /// external entity. Those with an Item name it "English", the language the test starts in, so a
    /// record that was accepted would show up in the label.
    /// </summary>
    public static TheoryData<string?> BrokenFiles => new()
    {
        null, // no label resource at all
        "",
        "not xml <at all",
        "<Labels><Items><Item name=\"English\"><singleplayer>x</singleplayer></Item></Items></Labels>",
        "<ItemCollection><Items><Item name=\"English\"><singleplayer>x</singleplayer></Item></Items>", // cut short
        "<!DOCTYPE ItemCollection [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><ItemCollection><Items><Item name=\"English\"><singleplayer>&e;</singleplayer></Item></Items></ItemCollection>",
    };

    /// <summary>
    /// Start and tap must both get by without a table. Even the button's own name stays unchanged,
    /// although the preference moves from 3 to 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_or_missing_label_file_changes_nothing(string? labels)
    {
        var m = Start(3, labels);
        Assert.Equal(SceneText, m.Loader.singleplayer!.Text);
        m.Engine.Ui.RaiseTapped(m.Loader.Object);
        Assert.Equal(SceneText, m.Own.Text);
        Assert.Equal(4, m.Engine.Prefs.GetInt("dil")); // the tap still counts on
    }

    /// <summary>
    /// With menu off, the loader fills just the watch, restart, short-video and ok texts. The tap
    /// must leave 4 stored, so a race cannot change the language this way.
    /// </summary>
    [Fact]
    public void The_race_variant_writes_only_the_four_race_texts_and_ignores_taps()
    {
        var m = Start(4, EveryLanguage, menu: false);
        Assert.Equal(("w-French", "r-French", "k-French", "ok-French"),
            (m.Loader.watchForCheack!.Text, m.Loader.resstart!.Text, m.Loader.kisavideo!.Text, m.Loader.ok!.Text));
        Assert.Equal(SceneText, m.Loader.singleplayer!.Text);
        Assert.Equal(SceneText, m.Own.Text);
        m.Engine.Ui.RaiseTapped(m.Loader.Object);
        Assert.Equal(4, m.Engine.Prefs.GetInt("dil"));
    }

    /// <summary>
    /// The tip is created after the loader, yet its change from 3 to 8 must be in place when the
    /// loader reads the preference. Starting the loader first would show "ok-English" here.
    /// </summary>
    [Fact]
    public void A_tip_display_forces_Chinese_before_the_labels_start()
    {
        var list = new SceneList().Add(0, () => new TestEngine.LambdaScene("empty", _ => { }))
            .Add(3, () => new TestEngine.LambdaScene("race", s =>
            {
                var ok = s.CreateObject("ok").Add(new UiText());
                s.CreateObject("loader").Add(new ItemLoader { ok = ok });
                s.CreateObject("tip").Add(new UiText()).Object.Add(new TipText());
            }));
        var prefs = TestEngine.Save(("ilkBas", 1), ("dil", 3));
        var e = TestEngine.For(list, prefs, TestEngine.Labels(EveryLanguage), ads: AdService.AdMode.On);
        e.ActivateNow(0);
        e.Frames(2);
        e.LoadScene(3);
        e.Frames(2);
        Assert.Equal(8, e.Prefs.GetInt("dil"));
        Assert.Equal("ok-Chinese", e.FindObject("ok")!.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// TestGUI writes the text of currentLang and only then steps on, so label and field are one
    /// language apart. From French, the first tap shows "sp-French" and moves to German.
    /// </summary>
    [Fact]
    public void TestGUI_shows_the_text_of_the_language_before_the_tap()
    {
        var e = TestEngine.Start(s =>
        {
            var label = s.CreateObject("sp").Add(new TextMesh());
            s.CreateObject("test").Add(new TestGUI { singleplayer = label });
        });
        // Put in place before the first step, so the labels are there by the time the scene runs.
        e.Services.Put<TextResources>(TextResources.InMemory(new Dictionary<string, string> { ["items"] = EveryLanguage }));
        e.Step();
        var gui = e.FindObject("test")!.GetComponent<TestGUI>()!;
        e.Ui.RaiseTapped(gui.Object);
        Assert.Equal(("sp-French", "German"), (gui.singleplayer!.Text, gui.currentLang));
        // Eight more taps start at German and pass Russian and "TR" to end on English, which
        // leaves French as the next language.
        for (int i = 0; i < 8; i++) e.Ui.RaiseTapped(gui.Object);
        Assert.Equal(("sp-English", "French"), (gui.singleplayer!.Text, gui.currentLang)); // all the way round
        // An unknown name has no record and no successor, so the label is emptied and the name
        // stays.
        gui.currentLang = "Klingon";
        e.Ui.RaiseTapped(gui.Object);
        Assert.Equal(("", "Klingon"), (gui.singleplayer!.Text, gui.currentLang));
    }

    [Fact]
    public void The_shipped_label_file_has_every_text_of_all_nine_languages()
    {
        var resources = TextResources.Folder(Path.Combine(GameFiles.RepoRoot(), "src", "game", "content"));
        var table = ItemContainer.Load(ItemLoader.path, resources);
        Assert.NotNull(table);
        // Sorting ignores the order of the file but not repeats, so a language listed twice fails
        // just like a missing one.
        Assert.Equal(Cycle.Order(), table.items.Select(i => i.name).Order());
        // Reflection picks up a new string field on Item by itself, and the shipped file must then
        // fill it for each language.
        var fields = typeof(Item).GetFields().Where(f => f.FieldType == typeof(string)).ToList();
        foreach (var item in table.items)
            foreach (var f in fields)
                Assert.False(string.IsNullOrWhiteSpace((string?)f.GetValue(item)), $"{item.name} has no {f.Name}");

        // Every element of the file is a field: a misspelt element would silently leave its label empty.
        var doc = XDocument.Load(Path.Combine(GameFiles.RepoRoot(), "src", "game", "content", "items.xml"));
        var names = fields.Select(f => f.Name).Append(nameof(Item.words)).ToHashSet();
        // Looks only at direct children of Item. The elements inside words are free keys and are
        // not compared with the field names.
        foreach (var el in doc.Descendants("Item").Elements())
            Assert.Contains(el.Name.LocalName, names);
    }
}

/// <summary>
/// Uses the real RaceScene, so it covers the scene's own wiring of loader and tip as well as the
/// shipped Chinese texts.
/// </summary>
public class RaceLabelTests
{
    /// <summary>
    /// English is saved as 3, but by the second frame the preference reads 8 and the loader on the
    /// canvas shows Chinese.
    /// </summary>
    [Fact]
    public void A_race_shows_its_four_texts_in_Chinese_whatever_was_chosen_because_its_tip_line_resets_the_language()
    {
        var scenes = new SceneList().Add(0, () => new TestEngine.LambdaScene("empty", _ => { }))
            .Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: false));
        var prefs = TestEngine.Save(("ilkBas", 1), ("dil", 3));
        using var e = TestEngine.For(scenes, prefs, TestEngine.ContentTexts, ads: AdService.AdMode.On);
        e.ActivateNow(0);
        e.Frames(2);
        e.LoadScene(SceneCatalog.FirstLevel);
        e.Frames(2);
        var loader = e.FindObject("canvas")!.GetComponent<ItemLoader>()!;
        Assert.Equal(8, e.Prefs.GetInt("dil"));
        Assert.Equal(("观看视频", "重新开始", "短视频", "确定"),
            (loader.watchForCheack!.Text, loader.resstart!.Text, loader.kisavideo!.Text, loader.ok!.Text));
    }
}

/// <summary>
/// Uses the real menu, where the risk is a label field that the scene forgot to wire to its loader.
/// </summary>
public class MenuLanguageTests
{
    [Fact]
    public void The_menu_language_button_writes_every_label_it_holds_and_steps_on_when_tapped()
    {
        var prefs = TestEngine.Save(("ilkBas", 1), ("dil", 3));
        using var e = TestEngine.For(GameScenes.Create(), prefs, TestEngine.ContentTexts);
        e.DrawsFrames = false;
        e.ActivateNow(SceneCatalog.Consent);
        e.Frames(2);
        e.ActivateNow(SceneCatalog.Menu); // built here, past the launch moment
        e.Frames(2);

        var button = e.FindObject("language")!;
        var loader = button.GetComponent<ItemLoader>()!;
        Assert.True(loader.menu);
        // Expected texts come from the shipped table, so rewording an English entry does not break
        // the test. Single throws if there is not exactly one English record.
        var english = ItemContainer.Load("items", e.Services.Find<TextResources>())!.items.Single(i => i.name == "English");
        Assert.Equal("English", button.GetComponent<TextMesh>()!.Text);
        // Every 3D label the menu wired shows its English word; the race and scheme-chooser texts aren't the menu's.
        var unwired = new List<string>();
        // Takes the TextMesh fields only; UiText fields hold the race and chooser texts. Unwired
        // names are gathered so that one failure lists them together.
        foreach (var f in typeof(ItemLoader).GetFields().Where(f => f.FieldType == typeof(TextMesh)))
        {
            var label = (TextMesh?)f.GetValue(loader);
            if (label == null) { unwired.Add(f.Name); continue; }
            Assert.False(label.Text.Length == 0, f.Name);
            // Accepts any English text, so it would not notice two labels swapped. The checks
            // after the loop pin some labels to their exact word.
            Assert.Contains(label.Text, typeof(Item).GetFields().Where(x => x.FieldType == typeof(string)).Select(x => (string)x.GetValue(english)!));
        }
        Assert.Empty(unwired);
        Assert.Equal(english.settings, loader.settings2!.Text);
        Assert.Equal(english.onn, loader.onn3!.Text);
        Assert.Equal((english.control, english.tilt, english.button), (loader.control1!.Text, loader.til1t!.Text, loader.button1!.Text));

        e.Ui.TapByName("language");
        Assert.Equal(("French", 4), (button.GetComponent<TextMesh>()!.Text, e.Prefs.GetInt("dil")));
        Assert.Equal("Paramètres", loader.settings2!.Text);
        Assert.Equal(english.tilt, loader.til1t!.Text); // the chooser keeps the language of the start
    }
}
