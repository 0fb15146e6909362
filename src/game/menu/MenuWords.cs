using PedalPeak.Menu;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Startup;
using PedalPeak.Words;

namespace PedalPeak.Menu;

/// <summary>
/// The menu's words beyond the label fields, on the texts the set built in the default language, found by name:
/// they follow the language button's loader, at the start and on every tap.
/// </summary>
public static class MenuWords
{
    public static GameWords Add(Scene scene, ItemLoader labels, SceneObject canvas)
    {
        var words = scene.CreateObject("gameWords").Add(new GameWords { Labels = labels });
        TextMesh? Mesh(string name, string? child = null)
        {
            var o = scene.Find(name, includeInactive: true);
            return (child == null ? o : o?.Transform.Find(child)?.Object)?.GetComponent<TextMesh>();
        }
        SceneObject? Ui(string path) => canvas.Transform.Find(path)?.Object;

        words.Show("parkTitle", Mesh("bikePark", "text"))
            .Show("parkLine1", Mesh("bikeParkLine"))
            .Show("parkLine2", Mesh("bikeParkLine2"))
            .Show("languageHint", Mesh("languageHint"))
            .Show("menuKeys", Ui("keyHints"))
            .Show("welcome", Ui("welcome/box"))
            .Show("welcomeOk", Ui("welcome/close"))
            .Show("leaderboard", Ui("skorButton"));
        var chooser = SchemeChooserPanel.Name + "/card/";
        words.Show("chooserNote", Ui(chooser + "note"))
            .Show("chooserButtons", Ui(chooser + "chooseButtons/detail"))
            .Show("chooserTilt", Ui(chooser + "chooseTilt/detail"))
            .Show("chooserStick", Ui(chooser + "chooseStick/detail"))
            .Show("chooserKeys", Ui(chooser + "keys"));

        // The two-player panel, its board in the set and the leaderboard screen.
        const string mp = "MultiPanel/card/", lb = "SkorTahtasi/card/";
        words.Show("mpTitle", Ui(mp + "title"))
            .Show("mpQuick", Ui(mp + "quickMatch"))
            .Show("mpRooms", Ui(mp + "invations"))
            .Show("mpFriend", Ui(mp + "playWitfFriends"))
            .Show("mpBest", Ui(mp + "skorTahtasi"))
            .Show("mpBack", Ui(mp + "backMulti"))
            .Show("mpSignIn", Ui(mp + "name/GirisYap"))
            .Show("mpHost", Ui(mp + "ArkadasPaneli/DavetEt"))
            .Show("mpJoin", Ui(mp + "ArkadasPaneli/ArkadasaKatil"))
            .Show("mpBest", Ui(lb + "title"))
            .Show("lbTime", Ui(lb + "head/zaman"))
            .Show("lbRider", Ui(lb + "head/oyuncu"))
            .Show("lbDate", Ui(lb + "head/tarih"))
            .Show("lbClose", Ui(lb + "kapat"))
            .Show("mpInvite", Ui(mp + "ArkadasPaneli/DavetEtIsim"))
            .Show("mpSignOut", Ui(mp + "CikisYap"))
            .Show("lbLocal", Ui(lb + "yerel"))
            .Show("lbWorld", Ui(lb + "dunya"));
        for (int i = 0; i < Leaderboard.LeaderboardScreen.Rows; i++) words.Show("lbRace", Ui(lb + $"row{i}/yaris"));
        if (scene.Find("CokOyuncuBaglanti", includeInactive: true)?.GetComponent<Multiplayer.CokOyuncuBaglanti>() is { } room)
        {
            room.Words = words;
            var hint = room.AddressField?.Placeholder ?? "";
            words.Changed += () => { if (room.AddressField != null) room.AddressField.Placeholder = words.Word("mpAddressHint", hint); };
        }
        if (Ui("SkorTahtasi")?.GetComponent<PedalPeak.Leaderboard.LeaderboardScreen>() is { } scores) scores.Words = words;
        foreach (var arrow in new[] { lb + "picker/onceki/Text", lb + "picker/sonraki/Text" })
            if (Ui(arrow)?.GetComponent<UiText>() is { } text) text.Directional = true; // previous and next swap sides
        var board = scene.Find(MultiplayerSection.Anchor, includeInactive: true)?.Transform;
        TextMesh? OnBoard(string plate) => board?.Find(plate + "/text")?.Object.GetComponent<TextMesh>();
        words.Show("mpStart", OnBoard("quickMatch"))
            .Show("mpStart", OnBoard("playWitfFriends"))
            .Show("mpView", OnBoard("invations"))
            .Show("leaderboard", OnBoard("skorTahtasi3D"));

        // Lines under the park board and the names in the shop shrink rather than run off their place.
        SetMaxWidth(Mesh("bikeParkLine"), 1.6f);
        SetMaxWidth(Mesh("bikeParkLine2"), 1.6f);
        SetMaxWidth(Mesh("colorName"), 2.2f);
        SetMaxWidth(Mesh("riderName"), 1.4f);
        SetMaxWidth(Mesh("details"), 1.25f); // beside the level picture

        // Boards read from the right in a right-to-left language (the shop's stall and the signpost stay: they
        // show things, not rows to read).
        Mirror(scene, "settingsSection", words);
        Mirror(scene, "singleSection", words);
        Mirror(scene, MultiplayerSection.Anchor, words, "duelBikeBlue", "duelBikeRed");

        var infos = new List<LevelInfo>();
        scene.Collect(infos);
        foreach (var info in infos) info.Follow(words);

        // The shop's colour and rider names are shown with their state by the captions, which read them here.
        var shop = scene.Find("shopSection", includeInactive: true);
        if (shop != null)
            foreach (var caption in shop.Components.OfType<CarouselCaption>())
                caption.Words = words;
        return words;
    }

    static void Mirror(Scene scene, string section, GameWords words, params string[] kept)
    {
        var o = scene.Find(section, includeInactive: true);
        o?.Add(new MirroredBoard { Kept = kept }).Follow(words);
    }

    static void SetMaxWidth(TextMesh? text, float metres)
    {
        if (text != null) text.MaxWidth = metres;
    }
}
