using System.Globalization;
using System.Numerics;
using PedalPeak.Ads;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Course;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Startup;
using PedalPeak.Ui;

namespace PedalPeak.Race;

/// <summary>
/// The race rules' screens on the race canvas: slow motion with its bar, the drink and slow-motion offers beside
/// their counters, the coin balance, the respawn button, the tip line, the continue panel after a fall, the
/// result panel with its level picker, and the restart, menu and shop parts of the pause panel.
/// </summary>
public static class RaceRulesHud
{
    static readonly Rgba ButtonColor = new(20, 30, 44, 150);
    static readonly Rgba OfferColor = new(242, 153, 74, 210);
    static readonly Rgba BarBack = new(0, 0, 0, 120);
    static readonly Rgba SlowBar = Rgba.Hex(0x56CCF2);
    static readonly Rgba Locked = new(10, 14, 22, 190);
    const float Margin = 28;

    public sealed record Parts(SceneObject ContinuePanel, SceneObject ResultPanel, zaman Slow, levelSon Picker,
        TipText Tip, SceneObject RespawnButton, heyzapp[] Offers);

    public static Parts Build(Scene scene, RaceHud.Parts hud, keyboardControls ride, ZerbikTest bike, finish finishLine, LevelRecord level)
    {
        var canvas = hud.Canvas;

        // Slow motion under the drink button, each counter with its offer beside it.
        var slowButton = canvas.Button("slowMotion", "慢动作", Anchor.TopLeft, new(Margin, 162), new(110, 56), ButtonColor, null, 24);
        var slowCount = canvas.Label("Slow", "x0", Anchor.TopLeft, new(Margin + 120, 162), new(80, 56), 28, align: TextAlign.Left);
        slowCount.Add(new money { iccek = false, isslow = true });
        var barBack = canvas.Panel("slowBack", Anchor.TopLeft, new(Margin, 226), new(264, 10), BarBack, 4);
        var bar = barBack.Panel("slowBar", Anchor.Left, Vector2.Zero, new(264, 10), SlowBar, 4);
        bar.Get<UiImage>().Fill = 0;
        var slow = slowButton.Add(new zaman { te = slowCount.Get<UiText>(), image = bar.Transform });
        slowButton.Get<UiButton>().Clicked += slow.SlowMotion;
        ride.İcecekSayisi?.Object.Add(new money { iccek = false, isslow = false });

        var drinkOffer = canvas.Button("drinkOffer", "+", Anchor.TopLeft, new(Margin + 208, 96), new(56, 56), OfferColor, null, 36);
        var slowOffer = canvas.Button("slowOffer", "+", Anchor.TopLeft, new(Margin + 208, 162), new(56, 56), OfferColor, null, 36);
        var offers = new List<heyzapp>
        {
            drinkOffer.Add(new heyzapp { degerr = 1 }),
            slowOffer.Add(new heyzapp { degerr = 2 }),
        };

        var coins = canvas.Panel("coins", Anchor.TopRight, new(-150, 20), new(170, 56), ButtonColor, 16);
        coins.Label("caption", "金币", Anchor.Left, new(14, 0), new(60, 40), 24, Palette.Accent, TextAlign.Left);
        coins.Label("monney", "0", Anchor.Right, new(-14, 0), new(100, 40), 28, align: TextAlign.Right).Add(new monney());

        var respawn = canvas.Button("respawn", "复位", Anchor.Bottom, new(0, -40), new(240, 76), Palette.Accent, null, 32);
        // Enter, A (or Tab then Enter) press it as soon as it shows; R does the same through the checkpoint key.
        respawn.Add(new PedalPeak.Ui.PanelKeys { Buttons = new[] { respawn.Get<UiButton>() }, FocusFirst = true });
        respawn.SetActive(false);

        var result = ResultPanel(canvas, ride, finishLine, level, offers);
        var continuePanel = ContinuePanel(canvas, bike, offers);
        var watch = scene.CreateObject("fallWatch").Add(new FallRespawn { Bike = bike, Button = respawn, Panel = continuePanel, Pause = ride.PausePanel });
        respawn.Get<UiButton>().Clicked += watch.Respawn;

        PausePanel(ride, hud.Pause, bike, result, continuePanel, offers);

        // Keyboard and gamepad on the race's panels: arrows or Tab move a highlight, Enter or A presses.
        KeysOn(continuePanel, "ChecktenBasla", "Back");
        KeysOn(result.Panel, "again", "menu", "Yukle", "unlock", "Sol", "Sag", "freeCoins");
        if (ride.PausePanel != null)
            KeysOn(ride.PausePanel, "Play", "settingsButton", "PlayerRes", "MainMenu",
                "shop/能量饮料/video", "shop/能量饮料/buy", "shop/慢动作/video", "shop/慢动作/buy", "shop/金币/video");

        // Under the clock, clear of every panel's buttons: between the drink buttons and the speed panel, a long tip
        // (the stamina tip in English) wraps onto a second line instead of running under them.
        // The pause covers the tips that were up when it opened, like the rest of the HUD; the shop's show over it.
        var tip = canvas.Label("tip", "", Anchor.Top, new(0, 86), new(600, 90), 34, Palette.Accent, TextAlign.Top, wrap: true).Add(new TipText { Cover = ride.PausePanel });
        // On a dark plate the size of its lines: orange on the pale sky was hard to read.
        var tipPlate = canvas.Panel("tipPlate", Anchor.Top, new(0, 82), new(600, 50), Palette.Shade, 12).Inactive();
        tipPlate.Get<UiImage>().RaycastTarget = false;
        tip.Object.Add(new TextBacking { Plate = tipPlate.Get<UiRect>() });

        // Drawn last, over everything the race adds: the pause panel, then the tips.
        Reparent(ride.PausePanel, canvas);
        Reparent(tipPlate, canvas);
        Reparent(tip.Object, canvas);

        foreach (var o in offers) { o.Zerbiktest = bike.Transform; o.ReklamPan = continuePanel.Transform; }
        return new Parts(continuePanel, result.Panel, slow, result.Picker, tip, respawn, offers.ToArray());
    }

    /// <summary>After a fall past a checkpoint: a video to go on from there, or the start.</summary>
    static SceneObject ContinuePanel(SceneObject canvas, ZerbikTest bike, List<heyzapp> offers)
    {
        var panel = canvas.Backdrop("Checkkk", Palette.Shade);
        var offer = panel.Add(new heyzapp { degerr = -1 });
        offers.Add(offer);
        var card = panel.Panel("card", Anchor.Center, Vector2.Zero, new(640, 380), Palette.Paper, 20);
        card.Label("title", "摔倒了！", Anchor.Top, new(0, 30), new(560, 60), 44, Palette.Ink);
        card.Label("text", "观看一段视频，从最近的检查点继续比赛", Anchor.Top, new(0, 110), new(560, 80), 28, Palette.InkSoft, wrap: true);
        card.Button("ChecktenBasla", "看视频继续", Anchor.Bottom, new(-140, -40), new(250, 80), Palette.Go, offer.ChecktenBasla, 30);
        card.Button("Back", "从头开始", Anchor.Bottom, new(140, -40), new(250, 80), Palette.Link, offer.Back, 30);
        panel.SetActive(false);
        return panel;
    }

    sealed record Result(SceneObject Panel, levelSon Picker);

    /// <summary>
    /// The result panel: win text, time, coins, again and menu buttons, the level picker and a pulsing button to a
    /// coins offer. Its child 1 holds the win text, as the finish expects.
    /// </summary>
    static Result ResultPanel(SceneObject canvas, keyboardControls ride, finish finishLine, LevelRecord level, List<heyzapp> offers)
    {
        var panel = canvas.Backdrop("BitisPanel", Palette.Shade);
        var card = panel.Panel("card", Anchor.Center, new(0, 20), new(1040, 580), Palette.Paper, 24);
        var banner = panel.Group("banner", Anchor.Center, new(0, -220), new(700, 90));
        banner.Label("winText", "", Anchor.Center, Vector2.Zero, new(700, 90), 60, Palette.Accent);

        card.Label("timeCaption", "用时", Anchor.Center, new(-380, -150), new(240, 40), 28, Palette.InkSoft, TextAlign.Left);
        finishLine.zaman = card.Label("zaman", "00:00:00", Anchor.Center, new(-380, -105), new(240, 60), 52, Palette.Ink, TextAlign.Left).Get<UiText>();
        card.Label("coinCaption", "金币", Anchor.Center, new(-380, -40), new(240, 40), 28, Palette.InkSoft, TextAlign.Left);
        // The balance as it stands: unlocking the next course or free coins on this panel change it.
        var dollar = card.Label("Dollar", "0", Anchor.Center, new(-400, 5), new(200, 56), 44, Palette.Ink, TextAlign.Left);
        dollar.Add(new monney());
        finishLine.Dollar = dollar.Get<UiText>();
        finishLine.Kazanc = card.Label("Kazanc", "", Anchor.Center, new(-250, 5), new(100, 56), 32, Palette.Go, TextAlign.Left).Get<UiText>();

        var actions = ride.PausePanel?.GetComponent<resettt>();
        card.Button("again", "再来一次", Anchor.Center, new(-400, 200), new(200, 70), Palette.Go, () => actions?.Reserr(), 30);
        card.Button("menu", "主菜单", Anchor.Center, new(-180, 200), new(200, 70), Palette.Link, () => actions?.MainMenu(), 30);

        var picker = Picker(card, level);

        // The pulsing button opens a coins offer over the panel, closed again by its own button.
        var box = panel.Backdrop("offerShade", Palette.Shade);
        var offer = panel.Panel("coinsOffer", Anchor.Center, Vector2.Zero, new(520, 300), Palette.Paper, 20);
        offer.Label("title", "观看视频获得 450 金币", Anchor.Top, new(0, 30), new(480, 50), 32, Palette.Ink);
        var balance = offer.Group("balance", Anchor.Top, new(0, 96), new(300, 44));
        balance.Label("caption", "金币", Anchor.Left, Vector2.Zero, new(80, 44), 26, Palette.InkSoft, TextAlign.Left);
        balance.Label("monney", "0", Anchor.Right, Vector2.Zero, new(200, 44), 30, Palette.Ink, TextAlign.Right).Add(new monney());
        var watch = offer.Button("watchCoins", "观看视频", Anchor.Bottom, new(-120, -36), new(210, 70), Palette.Go, null, 28);
        offers.Add(watch.Add(new heyzapp { degerr = 0 }));
        var close = offer.Button("close", "关闭", Anchor.Bottom, new(120, -36), new(210, 70), Palette.Link, null, 28);
        var closer = close.Add(new kapat { Panel = offer.Transform, box = box.Transform });
        close.Get<UiButton>().Clicked += closer.Kapa;
        box.SetActive(false);
        offer.SetActive(false);

        var pulse = card.Button("freeCoins", "免费金币", Anchor.Center, new(-150, -90), new(buyuKucul.Small, buyuKucul.Small), Palette.Accent, null, 30);
        var pulsing = pulse.Add(new buyuKucul { Panel = offer.Transform, box = box.Transform });
        pulse.Get<UiButton>().Clicked += pulsing.Ac;

        panel.Add(new ShowAdOnEnable());
        panel.SetActive(false);
        finishLine.BitisPanel = panel.Transform;
        return new Result(panel, picker);
    }

    /// <summary>The level picker on the right half of the result card, showing the next level first.</summary>
    static levelSon Picker(SceneObject card, LevelRecord level)
    {
        int count = LevelTable.SoloLevels;
        var pictures = new Texture[count];
        var prices = new int[count];
        for (int k = 0; k < count; k++)
        {
            var l = LevelTable.Level(k + 1);
            pictures[k] = CourseThumbnails.For(l);
            prices[k] = l.Price;
        }
        int next = level.Number < count ? level.Number : 0;

        card.Label("pickTitle", "下一关", Anchor.Center, new(260, -200), new(400, 50), 34, Palette.Ink);
        var pictureSize = new Vector2(CourseThumbnails.Width * 2, CourseThumbnails.Height * 2);
        var picture = card.Panel("Tiklanacak", Anchor.Center, new(260, -40), pictureSize, Rgba.White);
        var image = picture.Get<UiImage>();
        image.Texture = pictures[next];
        var position = card.Label("position", levelSon.PositionText(next, count), Anchor.Center, new(260, 95), new(200, 44), 30, Palette.Ink);

        var overlay = picture.Panel("lock", Anchor.Center, Vector2.Zero, pictureSize, Locked);
        overlay.Label("locked", "未解锁", Anchor.Center, new(0, -60), new(300, 50), 34);
        var price = overlay.Group("price", Anchor.Center, new(0, -10), new(220, 44));
        price.Label("caption", "金币", Anchor.Left, Vector2.Zero, new(70, 44), 26, Palette.Accent, TextAlign.Left);
        var dollar = price.Label("dollar", prices[next].ToString(CultureInfo.InvariantCulture), Anchor.Right, Vector2.Zero, new(150, 44), 32, align: TextAlign.Right);
        var picker = overlay.Add(new levelSon
        {
            deger = next,
            image = pictures,
            Tiklanacak = image,
            text = position.Get<UiText>(),
            dollar = dollar.Get<UiText>(),
            leveldeger = prices,
        });
        overlay.Button("unlock", "解锁", Anchor.Center, new(0, 56), new(160, 56), Palette.Go, picker.KilitAc, 28);
        overlay.SetActive(!levelSon.IsOpen(card.Engine.Prefs, next));

        card.Button("Sol", "←", Anchor.Center, new(30, -40), new(60, 90), Palette.Link, picker.Sol, 36);
        card.Button("Sag", "→", Anchor.Center, new(490, -40), new(60, 90), Palette.Link, picker.Sag, 36);
        card.Button("Yukle", "开始", Anchor.Center, new(260, 200), new(220, 70), Palette.Go, picker.Yukle, 30);
        return picker;
    }

    /// <summary>
    /// The pause panel gains the counters, restart and main-menu buttons on its card and a shop beside it; the
    /// settings strip stays on top.
    /// </summary>
    static void PausePanel(keyboardControls ride, resettt actions, ZerbikTest bike, Result result, SceneObject continuePanel, List<heyzapp> offers)
    {
        var panel = ride.PausePanel;
        if (panel == null) return;
        panel.Add(new ShowAdOnEnable { IsPauseAD = true });

        var card = panel.Transform.Find("card")?.Object;
        if (card != null)
        {
            // Taller for a row of counters and a row of buttons, and lower, leaving the tip line free.
            var rect = card.Get<UiRect>();
            rect.Size = new Vector2(rect.Size.X, 540);
            rect.Offset += new Vector2(0, 40);
            // Three counters a little apart, so one's number doesn't run into the next one's name.
            var counters = card.Group("counters", Anchor.Center, new(0, -130), new(490, 44));
            Counter(counters, "金币", new(-170, 0), new monney());
            Counter(counters, "饮料", new(0, 0), new money { iccek = false });
            Counter(counters, "慢动作", new(170, 0), new money { iccek = false, isslow = true });

            void Restart()
            {
                actions.PlayerRes();
                actions.finisSifirla();
                result.Panel.SetActive(false);
                continuePanel.SetActive(false);
                bike.Restart();
            }
            card.Button("PlayerRes", "重新开始", Anchor.Center, new(-115, 180), new(210, 76), Palette.Accent, Restart, 30);
            card.Button("MainMenu", "主菜单", Anchor.Center, new(115, 180), new(210, 76), Palette.Stop, actions.MainMenu, 30);
        }

        var shop = panel.Panel("shop", Anchor.Right, new(-40, 0), new(300, 470), Palette.Paper, 20);
        shop.Label("title", "商店", Anchor.Top, new(0, 18), new(260, 50), 34, Palette.Ink);
        ShopItem(shop, "能量饮料", 80, new money { iccek = false }, 1, "看视频 +3", "100金币", offers);
        ShopItem(shop, "慢动作", 210, new money { iccek = false, isslow = true }, 2, "看视频 +3", "50金币", offers);
        ShopItem(shop, "金币", 340, new monney(), 0, "看视频 +450", null, offers);

        Reparent(panel.Transform.Find("settings")?.Object, panel);
    }

    static void KeysOn(SceneObject panel, params string[] order)
    {
        // A bare name is looked for anywhere under the panel, a path from the panel down.
        var buttons = order.Select(n => (n.Contains('/') ? panel.Transform.Find(n) : panel.Transform.FindDeep(n))?.Object.GetComponent<UiButton>())
            .OfType<UiButton>().ToArray();
        panel.Add(new PedalPeak.Ui.PanelKeys { Buttons = buttons });
    }

    static void Counter(SceneObject parent, string caption, Vector2 at, Component counter)
    {
        var g = parent.Group(caption, Anchor.Center, at, new(150, 44));
        g.Label("caption", caption, Anchor.Left, Vector2.Zero, new(80, 44), 24, Palette.InkSoft, TextAlign.Left);
        g.Label("value", "", Anchor.Right, Vector2.Zero, new(70, 44), 28, Palette.Ink, TextAlign.Right).Add(counter);
    }

    /// <summary>A shop row: name and count, a video offer, and a purchase with coins where the item has a price.</summary>
    static void ShopItem(SceneObject shop, string caption, float top, Component counter, int item, string video, string? price, List<heyzapp> offers)
    {
        var row = shop.Group(caption, Anchor.Top, new(0, top), new(260, 110));
        row.Label("caption", caption, Anchor.TopLeft, Vector2.Zero, new(160, 40), 26, Palette.Ink, TextAlign.Left);
        row.Label("count", "", Anchor.TopRight, Vector2.Zero, new(100, 40), 26, Palette.Ink, TextAlign.Right).Add(counter);
        var watch = row.Button("video", video, price == null ? Anchor.Bottom : Anchor.BottomLeft, Vector2.Zero, new(price == null ? 260 : 125, 56), OfferColor, null, 22);
        offers.Add(watch.Add(new heyzapp { degerr = item }));
        if (price == null) return;
        // The seller sits on the row, which takes no taps: a tap on an offer asks for a video, the button only buys.
        var seller = row.Add(new heyzapp { degerr = item });
        offers.Add(seller);
        row.Button("buy", price, Anchor.BottomRight, Vector2.Zero, new(125, 56), Palette.Go, seller.BuyItem, 22);
    }

    /// <summary>Moves an object to the end of its parent's children, so it draws over its siblings.</summary>
    static void Reparent(SceneObject? o, SceneObject parent)
    {
        if (o == null) return;
        o.Transform.SetParent(null);
        o.Transform.SetParent(parent.Transform);
    }
}
