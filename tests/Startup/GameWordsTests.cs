/*
 * Checks that GameWords puts the stored language's words on the texts bound to it and keeps a text
 * whose word the language lacks. The first tests go through Start, which builds a small scene
 * against a two-language label file, steps past the launch moment and hands back a Rig of the
 * objects to check. The later ones run real scenes with the shipped content, tapping the menu's
 * language button and reading the two-player notices. The last test compares the words that scenes
 * bind, plus names built from the catalogues, with the language records in the shipped table.
 */
using PedalPeak.Menu;
using PedalPeak.Multiplayer;
using PedalPeak.Park;
using PedalPeak.Platform.Content;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;
using PedalPeak.Scenes;
using PedalPeak.Shop;
using PedalPeak.Tests.Content;
using Xunit;
using PedalPeak.Words;

namespace PedalPeak.Tests.Startup;

public class GameWordsTests
{
    /// <summary>
    /// Text given to the labels before GameWords runs; finding it again later proves that nothing
    /// was written over it.
    /// </summary>
    const string Built = "built";

    /// <summary>
    /// The words argument goes in as raw XML, one element per word key, so it must be well formed.
    /// </summary>
    static string Record(string name, string words) =>
        $"<Item name=\"{name}\"><singleplayer>sp-{name}</singleplayer><words>{words}</words></Item>";

    /// <summary>
    /// The gaps matter: French has no "keys" and neither record has "missing", which is what the
    /// fallback and keep-the-text checks rely on.
    /// </summary>
    static readonly string File = "<?xml version=\"1.0\"?><ItemCollection><Items>"
        + Record("English", "<title>Bike park</title><keys>W pedal</keys>")
        + Record("French", "<title>Parc vélo</title>")
        + "</Items></ItemCollection>";

    /// <summary>
    /// E is null when the scene builder creates the record and is filled in by Start's last line.
    /// </summary>
    sealed record Rig(Engine E, GameWords Words, UiText Title, TextMesh Keys, UiText Other, ItemLoader? Loader);

    /// <summary>A scene whose words show on a UI text and a 3D text; with a label loader to follow, or on their own.</summary>
    static Rig Start(int dil, bool followLoader)
    {
        // Assigned inside the "words" scene's builder, so it stays null until scene 2 is loaded
        // and built below.
        Rig rig = null!;
        var scenes = new SceneList()
            .Add(0, () => new TestEngine.LambdaScene("empty", _ => { }))
            .Add(2, () => new TestEngine.LambdaScene("words", s =>
            {
                var title = s.CreateObject("title").Add(new UiText { Text = Built });
                var keys = s.CreateObject("keys").Add(new TextMesh { Text = Built });
                var other = s.CreateObject("other").Add(new UiText { Text = Built });
                ItemLoader? loader = null;
                // Without a loader GameWords has only the stored preference to go by; with one, a
                // tap on the loader's button can change the language.
                if (followLoader)
                {
                    var button = s.CreateObject("language");
                    button.Add(new TextMesh());
                    loader = button.Add(new ItemLoader { menu = true });
                }
                var words = s.CreateObject("words").Add(new GameWords { Labels = loader });
                // Binds a key absent from the file and also a null text, so a start that throws on
                // either would fail these tests. The cast picks the UiText overload of Show for
                // the null.
                words.Show("title", title).Show("keys", keys).Show("missing", other).Show("title", (UiText?)null);
                rig = new Rig(null!, words, title, keys, other, loader);
            }));
        var prefs = TestEngine.Save((PrefKeys.FirstLaunchDone, 1), (PrefKeys.Language, dil));
        var e = TestEngine.For(scenes, prefs, TestEngine.Labels(File), ads: AdService.AdMode.On);
        // The empty scene 0 takes the launch moment, so the language preference saved above is
        // still in place when scene 2 starts.
        e.ActivateNow(0);
        e.Frames(2); // past the launch moment, which would force Chinese
        e.LoadScene(2);
        e.Frames(2);
        return rig with { E = e };
    }

    /// <summary>
    /// Stored language 3 is English. Both ways of wiring must give the same result, with a UiText
    /// and a TextMesh alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_stored_language_shows_its_words_and_a_word_it_lacks_leaves_the_text(bool followLoader)
    {
        var r = Start(3, followLoader);
        using var _ = r.E;
        Assert.Equal("Bike park", r.Title.Text);
        Assert.Equal("W pedal", r.Keys.Text);
        Assert.Equal(Built, r.Other.Text);
        Assert.Equal("W pedal", r.Words.Word("keys", "fallback"));
        Assert.Equal("fallback", r.Words.Word("missing", "fallback"));
    }

    /// <summary>
    /// French has a title but no "keys". The label therefore keeps the English "W pedal" already on
    /// it, while Word("keys", ...) looks only at French and returns the fallback.
    /// </summary>
    [Fact]
    public void A_language_tap_shows_the_next_languages_words_and_keeps_those_it_lacks()
    {
        var r = Start(3, followLoader: true);
        using var _ = r.E;
        // Subscribed after the start, so the count covers the tap alone and must be exactly one.
        int changed = 0;
        r.Words.Changed += () => changed++;
        r.E.Ui.RaiseTapped(r.Loader!.Object); // English → French
        Assert.Equal(1, changed);
        Assert.Equal("Parc vélo", r.Title.Text);
        Assert.Equal("W pedal", r.Keys.Text);
        Assert.Equal("fallback", r.Words.Word("keys", "fallback"));
    }

    /// <summary>
    /// Language 0 names no language, and 5 names one without a record; both must leave the labels
    /// as the scene built them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)] // German: no record in this file
    public void No_record_or_no_language_leaves_every_text_as_built(int dil)
    {
        var r = Start(dil, followLoader: false);
        using var _ = r.E;
        Assert.Equal(Built, r.Title.Text);
        Assert.Equal(Built, r.Keys.Text);
    }

    static readonly string Content = Path.Combine(GameFiles.RepoRoot(), "src", "game", "content");

    /// <summary>
    /// Runs the game's own scene list and content instead of the small rig, so it also catches
    /// renamed objects or a menu that no longer binds its words.
    /// </summary>
    [Fact]
    public void The_real_menu_shows_its_words_in_the_stored_language_and_follows_a_tap()
    {
        var prefs = TestEngine.Save((PrefKeys.FirstLaunchDone, 1), (PrefKeys.Language, 3));
        using var e = TestEngine.For(GameScenes.Create(), prefs, TestEngine.ContentTexts);
        e.DrawsFrames = false;
        e.ActivateNow(SceneCatalog.Consent);
        e.Frames(2);
        e.ActivateNow(SceneCatalog.Menu); // past the launch moment, which would force Chinese
        e.Frames(2);
        // Board and Ui look the object up again at each call, so the checks after the tap read the
        // scene as it is then.
        TextMesh Board() => e.ActiveScene.Find("bikePark", true)!.Transform.Find("text")!.Object.GetComponent<TextMesh>()!;
        UiText Ui(string name) => e.ActiveScene.Find(name, true)!.GetComponent<UiText>()!;
        Assert.Equal("Bike park", Board().Text);
        Assert.Equal("Blue Jersey  ● In use", e.ActiveScene.Find("riderName", true)!.GetComponent<TextMesh>()!.Text);

        e.Ui.TapByName("language"); // English → French
        e.Frames(1);
        Assert.Equal("Parc vélo", Board().Text);
        Assert.Equal("Maillot bleu  ● Équipé", e.ActiveScene.Find("riderName", true)!.GetComponent<TextMesh>()!.Text);
        Assert.StartsWith("Bienvenue", Ui("box").Text);
    }

    /// <summary>
    /// English is stored, yet the notices must come out in Chinese, so the stored choice does not
    /// decide the language within a race.
    /// </summary>
    [Fact]
    public void The_two_player_race_shows_its_notices_in_Chinese_as_every_race_does()
    {
        var prefs = TestEngine.Save((PrefKeys.FirstLaunchDone, 1), (PrefKeys.Language, 3));
        using var e = TestEngine.TwoPlayerRace(prefs);
        var canvas = e.FindObject("canvas")!.Transform;
        Assert.Equal("对手已离开房间", canvas.Find("OyuncuAyrildi/card/text")!.Object.GetComponent<UiText>()!.Text);
        Assert.Equal("对手 已冲过终点！", canvas.Find("RakipBitirdi/text")!.Object.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// Builds one set of required keys from three sources, then tries each key against each
    /// language record. A key found in just one language is thereby demanded of the others too.
    /// </summary>
    [Fact]
    public void Every_language_has_every_word_the_park_the_menu_and_the_two_player_race_show()
    {
        var table = ItemContainer.Load(ItemLoader.path, TextResources.Folder(Content))!;
        var keys = table.items.SelectMany(i => i.words.Keys).ToHashSet();
        keys.UnionWith(ParkRides.RideNameWords.Concat(ParkRides.RideKeyWords));
        // These names are composed from an index, such as "colour0" or "rider1", so a longer
        // catalogue asks for more words without a change here.
        keys.UnionWith(Enumerable.Range(0, ShopCatalog.Paints.Length).Select(i => "colour" + i));
        keys.UnionWith(Enumerable.Range(0, ShopCatalog.Riders.Length).Select(i => "rider" + i));
        keys.Add("inUse");
        // Building the scenes gives the keys they really bind. The Superset checks below then
        // guard against a key vanishing from that list, which would otherwise only make the test
        // easier to pass.
        var park = ShownWords(SceneCatalog.BikePark, () => new ParkScene());
        var menu = ShownWords(SceneCatalog.Menu, () => new MenuScene());
        // A text the scene renamed would silently drop out of its words.
        Assert.Superset(new HashSet<string> { "parkTitle", "parkCart", "pause", "parkRespawn", "paused", "parkRideOn", "parkMainMenu" }, park.ToHashSet());
        Assert.Superset(new HashSet<string> { "parkTitle", "parkLine1", "parkLine2", "languageHint", "menuKeys", "welcome", "welcomeOk",
            "leaderboard", "chooserNote", "chooserButtons", "chooserTilt", "chooserStick", "chooserKeys",
            "mpTitle", "mpQuick", "mpRooms", "mpFriend", "mpBest", "mpBack", "mpSignIn", "mpHost", "mpJoin", "mpStart", "mpView",
            "lbTime", "lbRider", "lbDate", "lbClose" }, menu.ToHashSet());
        var duel = ShownWords(SceneCatalog.TwoPlayer, () => new TwoPlayerScene(waitForStart: false, autopilot: false));
        Assert.Superset(new HashSet<string> { "duelLeft", "duelLeftHint", "duelMenu", "duelRideOn" }, duel.ToHashSet());
        keys.UnionWith(park);
        keys.UnionWith(menu);
        keys.UnionWith(duel);
        // Gathers the gaps first, so one failure lists them together as "language: key". A blank
        // word counts as missing.
        var missing = (from item in table.items from k in keys
                       where !item.words.TryGetValue(k, out var w) || string.IsNullOrWhiteSpace(w)
                       select $"{item.name}: {k}").ToList();
        Assert.True(missing.Count == 0, "words missing:\n" + string.Join("\n", missing));
    }

    /// <summary>The words a real scene binds to its texts.</summary>
    static List<string> ShownWords(int index, Func<SceneDescription> scene)
    {
        using var e = TestEngine.For(new SceneList().Add(index, scene), ads: AdService.AdMode.On);
        e.ActivateNow(index);
        // Assert.Single returns the one GameWords found and fails on none or on several, so a
        // scene is expected to bind its words through a single component.
        var one = Assert.Single(e.ActiveScene.AllObjects().SelectMany(o => o.Components.OfType<GameWords>()));
        return one.Shown.ToList();
    }
}
