/*
 * Ties word keys to the texts of the race canvas. RaceScene.Build calls Add once the HUD, race
 * rules, readouts and labels are in place, since objects are looked up by path at that moment.
 * Fixed captions are registered with the canvas's GameWords through Show; texts that carry a
 * number or belong to another component are written by a handler on its Changed event. Both ways
 * rest on exact object names, so renaming a canvas object means changing its path here too.
 */
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Words;

namespace PedalPeak.Race;

/// <summary>
/// The race screen's own words (captions of the HUD, the pause, fall and result panels, the readouts), in the
/// language of the race's labels, found by path on the canvas. On a right-to-left screen the ride controls keep
/// their side and the map its picture: they stand for directions in the world, not for reading order.
/// </summary>
public static class RaceWords
{
    /// <summary>
    /// Paths run from the canvas root, so a nested object needs its whole path, as the minimap's
    /// road does.
    /// </summary>
    static readonly string[] KeptSides = { "SolBut", "SagBut", "YukariBut", "AsagiBut", "ileri", "Geri", "JoyStick", "aids/minimap/road" };

    /// <summary>
    /// Call it once per canvas: a second call would reuse the GameWords but subscribe another
    /// Changed handler.
    /// </summary>
    public static GameWords Add(Scene scene, SceneObject canvas)
    {
        // Labels is set only when the GameWords is created here, so the canvas must already carry
        // its ItemLoader by then.
        var words = canvas.GetComponent<GameWords>() ?? canvas.Add(new GameWords { Labels = canvas.GetComponent<ItemLoader>() });
        SceneObject? Ui(string path) => canvas.Transform.Find(path)?.Object;
        // A path that finds no object, or one without a UiRect, is passed over silently.
        foreach (var name in KeptSides)
            if (Ui(name)?.GetComponent<UiRect>() is { } rect) rect.KeepDirection = true;
        // The mark goes on the arrow's text, not its button: "BitisPanel/card/Sol" leads to the
        // UiText on "BitisPanel/card/Sol/Text".
        foreach (var arrow in new[] { "BitisPanel/card/Sol", "BitisPanel/card/Sag" })
            if (Caption(Ui(arrow)) is { } text) text.Directional = true;

        // One key may serve several captions: "slowMotion" names this button, the pause card's
        // counter and the shop row.
        words.Show("raceStamina", Ui("stamina/caption"))
            .Show("raceDrink", Ui("icecek"))
            .Show("pause", Ui("Pausee"))
            .Show("racePedal", Ui("ileri"))
            .Show("raceBrake", Ui("Geri"))
            .Show("slowMotion", Ui("slowMotion"))
            .Show("coins", Ui("coins/caption"))
            .Show("respawn", Ui("respawn"))
            .Show("unitSpeed", Ui("aids/dash/unit"))
            .Show("wrongWay", Ui("aids/wrongWay"));

        // The prefixes end in a slash and build on each other: shop + "金币/caption" is
        // "PausePanel/shop/金币/caption".
        const string pause = "PausePanel/", card = pause + "card/", strip = pause + "settings/", shop = pause + "shop/";
        words.Show("paused", Ui(card + "title"))
            .Show("raceResume", Ui(card + "Play"))
            .Show("raceSettings", Ui(card + "settingsButton"))
            .Show("coins", Ui(card + "counters/金币/caption"))
            .Show("drinks", Ui(card + "counters/饮料/caption"))
            .Show("slowMotion", Ui(card + "counters/慢动作/caption"))
            .Show("mainMenu", Ui(card + "MainMenu"))
            .Show("raceControls", Ui(strip + "title"))
            .Show("schemeButtons", Ui(strip + "buttonn"))
            .Show("schemeTilt", Ui(strip + "aceloo"))
            .Show("schemeStick", Ui(strip + "JoyStickk"))
            .Show("eraseAll", Ui(strip + "eraseAll"))
            .Show("deskDisplay", Ui(strip + "displayPage"))
            .Show("deskKeys", Ui(strip + "keysPage"))
            .Show("deskEraseQuestion", Ui(pause + "eraseConfirm/question"))
            .Show("deskCancel", Ui(pause + "eraseConfirm/cancel"))
            .Show("deskErase", Ui(pause + "eraseConfirm/onmouse"))
            .Show("raceShop", Ui(shop + "title"))
            .Show("energyDrink", Ui(shop + "能量饮料/caption"))
            .Show("slowMotion", Ui(shop + "慢动作/caption"))
            .Show("coins", Ui(shop + "金币/caption"));

        const string fall = "Checkkk/card/";
        words.Show("fallTitle", Ui(fall + "title"))
            .Show("fallText", Ui(fall + "text"))
            .Show("fromStart", Ui(fall + "Back"));

        // Here locked expands to "BitisPanel/card/Tiklanacak/lock/", so its first caption is that
        // path plus "locked".
        const string result = "BitisPanel/", rcard = result + "card/", offer = result + "coinsOffer/", locked = rcard + "Tiklanacak/lock/";
        words.Show("raceTime", Ui(rcard + "timeCaption"))
            .Show("coins", Ui(rcard + "coinCaption"))
            .Show("again", Ui(rcard + "again"))
            .Show("mainMenu", Ui(rcard + "menu"))
            .Show("freeCoins", Ui(rcard + "freeCoins"))
            .Show("nextLevel", Ui(rcard + "pickTitle"))
            .Show("raceStart", Ui(rcard + "Yukle"))
            .Show("locked", Ui(locked + "locked"))
            .Show("coins", Ui(locked + "price/caption"))
            .Show("unlock", Ui(locked + "unlock"))
            .Show("coinsOffer", Ui(offer + "title"))
            .Show("coins", Ui(offer + "balance/caption"))
            .Show("close", Ui(offer + "close"));

        // Captions with a number in them, and the ones that code writes.
        var offers = new (string Row, int Count)[] { ("能量饮料", 3), ("慢动作", 3), ("金币", 450) };
        // Row is the shop row's object name, not shown text, so it must not be translated. 金币 has
        // a video caption but no price here.
        var prices = new (string Row, int Price)[] { ("能量饮料", 100), ("慢动作", 50) };
        // These three are looked up once and kept by the handler below; one that is absent stays
        // null and is skipped at each change.
        var dash = Ui("aids/dash")?.GetComponent<RaceDash>();
        var ghost = canvas.Transform.FindDeep("ghostSetting")?.Object.GetComponent<GhostSetting>();
        var leave = scene.Find("teset")?.GetComponent<teset>();
        words.Changed += () =>
        {
            // The shop captions are looked up afresh at each change. For 金币 the path ends in
            // "金币/video/Text", and the pattern given here with 450 reads "看视频 +450".
            foreach (var (row, count) in offers)
                Caption(Ui(shop + row + "/video"))?.SetText(words.Word("watchFor", "看视频 +{0}", count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            foreach (var (row, price) in prices)
                Caption(Ui(shop + row + "/buy"))?.SetText(words.Count("coinsPrice", "{0}金币", price));
            // The metres pattern is handed over with its {0} unfilled, as no distance is known
            // here.
            dash?.SetWords(words.Word("raceCheckpoint", "检查点"), words.Word("raceBest", "最佳"), words.Word("unitMetres", "{0} 米"));
            ghost?.SetWords(words.Word("ghostShown", GhostSetting.Shown), words.Word("ghostHidden", GhostSetting.Hidden));
            if (leave != null) leave.Tip = words.Word("holdToLeave", teset.HoldTip);
        };
        // RaceScene passes this same object on to the settings pages.
        return words;
    }

    /// <summary>
    /// Gives null when the button, its direct child "Text" or the UiText on it is missing, so
    /// callers must check before use.
    /// </summary>
    static UiText? Caption(SceneObject? button) => button?.Transform.Find("Text")?.Object.GetComponent<UiText>();
}
