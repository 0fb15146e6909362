/*
 * Builds one canvas of hidden panels above the game and keeps it in step with the advert service,
 * which holds the real state. Create makes the panels and fills the fields; after that the
 * service's Changed event runs Refresh for the loading panel, log, pages and card, while
 * EveryFrame handles closing keys, the card's countdown and the video. The private fields remember
 * what was last shown, so elements are touched only on a change. Words come from the label file in
 * the current language, with built-in Chinese text as fallback.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Saved;
using PedalPeak.Ui;
using PedalPeak.Words;

namespace PedalPeak.Ads;

/// <summary>
/// Draws the local advert service over every scene: its loading panel, its log canvas and its two pages
/// (privacy policy, customer service). Lives across scene loads.
/// </summary>
public sealed class AdServiceOverlay : Component
{
    /// <summary>
    /// Create fills these fields after the component has been added, and Created already calls
    /// Refresh, so the code using them allows for null.
    /// </summary>
    public SceneObject? LoadingPanel;
    public SceneObject? LogCanvas;
    public UiText? LogText;
    public SceneObject? PagePanel;
    public UiText? PageTitle;
    public SceneObject? PageContent;
    public ScrollView? PageScroll;
    public SceneObject? Card;
    public UiText? CardTitle;
    public UiImage? CardArt;
    public SceneObject? CardClose;
    public UiText? CardWait;
    public UiText? CardCall, CardTag;
    public UiText? VideoTitle, VideoClose;
    public UiText? LoadingText;
    public SceneObject? Video;
    public UiImage? VideoBar;
    public UiText? VideoCount;

    /// <summary>
    /// Runs parallel to HouseWords and HouseColours: one index picks title, label key and colour,
    /// so an advert added here needs an entry in both others.
    /// </summary>
    static readonly string[] HouseAdverts =
    {
        "第 3 关 · 松林弯道", "第 7 关 · 雨中山口", "第 12 关 · 黄昏长坡", "第 16 关 · 雪岭冲刺",
    };
    static readonly string[] HouseWords = { "adHouse1", "adHouse2", "adHouse3", "adHouse4" };
    const string CallText = "新赛道等你挑战！", TagText = "广告", VideoTitleText = "观看视频获得奖励",
        VideoCloseText = "关闭（放弃奖励）", VideoCountText = "{0} 秒后获得奖励", LoadingWord = "加载中";

    /// <summary>How long the wait count of a card lights up after a close it refused.</summary>
    const float RefusedFlash = 0.5f;
    static readonly Rgba[] HouseColours = { Rgba.Hex(0x2E7D32), Rgba.Hex(0x1565C0), Rgba.Hex(0xE65100), Rgba.Hex(0x546E7A) };

    /// <summary>
    /// What the panels currently show, compared with the service to find changes. The false
    /// starting values match the state Create leaves the card and video in.
    /// </summary>
    bool _cardShown, _videoShown, _closeShown, _pageWasOpen, _flashing;
    /// <summary>
    /// No count is ever -1, so that value forces the next text to be written.
    /// </summary>
    int _countShown = -1, _waitShown = -1, _language = -1;
    Words.ItemContainer? _labels;
    IReadOnlyDictionary<string, string> _words = new Dictionary<string, string>();

    public static SceneObject Create(Engine engine)
    {
        var scene = engine.ActiveScene;
        var root = scene.Canvas("AdService", sortOrder: 100);
        var overlay = root.Add(new AdServiceOverlay());

        var loading = root.Backdrop("loadingPanel", new Rgba(10, 14, 22, 200));
        overlay.LoadingText = loading.Label("text", LoadingWord, Anchor.Center, Vector2.Zero, new(400, 60), 34).Get<UiText>();
        overlay.LoadingPanel = loading;

        var log = root.Panel("logCanvas", Anchor.BottomLeft, new(12, -12), new(420, 160), new Rgba(0, 0, 0, 150), 8);
        // Lets presses through to whatever lies under the log.
        log.Get<UiImage>().RaycastTarget = false;
        overlay.LogText = log.Label("lines", "", Anchor.TopLeft, new(10, 8), new(400, 144), 16, align: TextAlign.TopLeft, wrap: true).Get<UiText>();
        overlay.LogCanvas = log;

        var page = root.Backdrop("page", new Rgba(8, 12, 20, 230));
        var card = page.Panel("card", Anchor.Center, Vector2.Zero, new(980, 620), Palette.Paper, 18);
        overlay.PageTitle = card.Label("title", "", Anchor.Top, new(0, 22), new(900, 50), 32, Palette.Ink).Get<UiText>();
        var content = card.ScrollText("scroll", "", Anchor.Top, new(0, 84), new(920, 440), 22, Rgba.Hex(0x27313D));
        overlay.PageContent = content;
        // ScrollText hands back the text object; the ScrollView sits on its parent.
        overlay.PageScroll = content.Transform.Parent!.Object.GetComponent<ScrollView>();
        card.Button("close", "关闭", Anchor.Bottom, new(0, -20), new(220, 60), Palette.Link, () => engine.Ads.ClosePage());
        overlay.PagePanel = page;
        page.Add(new PedalPeak.Ui.ScrollKeys { View = overlay.PageScroll, Arrows = true });

        // Interstitial: a house advert for one of our own courses.
        var inter = root.Backdrop("interstitial", new Rgba(0, 0, 0, 235));
        var art = inter.Panel("art", Anchor.Center, new(0, -20), new(900, 520), HouseColours[0], 24);
        overlay.CardArt = art.Get<UiImage>();
        art.Label("brand", "Pedal Peak", Anchor.Top, new(0, 40), new(800, 80), 64, Rgba.Hex(0xFFE0B2));
        overlay.CardTitle = art.Label("title", "", Anchor.Center, new(0, 0), new(800, 70), 46).Get<UiText>();
        overlay.CardCall = art.Label("call", CallText, Anchor.Bottom, new(0, -60), new(800, 50), 32, Rgba.Hex(0xFFF3E0)).Get<UiText>();
        // Until the card may close, its corner counts the seconds; a close asked for too soon lights the count up.
        overlay.CardWait = inter.Label("interstitialWait", "2", Anchor.TopRight, new(-24, 24), new(64, 64), 34, new Rgba(255, 255, 255, 170)).Get<UiText>();
        overlay.CardClose = inter.Button("interstitialClose", "×", Anchor.TopRight, new(-24, 24), new(64, 64), new Rgba(255, 255, 255, 60), () => engine.Ads.CloseInterstitial(), 34);
        overlay.CardClose.Label("key", "Esc", Anchor.Bottom, new(0, 30), new(80, 24), 18, new Rgba(255, 255, 255, 170));
        overlay.CardTag = inter.Label("tag", TagText, Anchor.TopLeft, new(24, 24), new(120, 40), 24, new Rgba(255, 255, 255, 160), TextAlign.Left).Get<UiText>();
        overlay.Card = inter;

        // Rewarded video: a progress bar over a moving picture; closing early forfeits the reward.
        var video = root.Backdrop("rewardedVideo", new Rgba(6, 8, 14, 245));
        overlay.VideoTitle = video.Label("title", VideoTitleText, Anchor.Center, new(0, -120), new(800, 60), 40).Get<UiText>();
        video.Label("course", "Pedal Peak · 山地自行车竞速", Anchor.Center, new(0, -50), new(800, 50), 28, Palette.Accent);
        var track = video.Panel("track", Anchor.Center, new(0, 40), new(700, 24), new Rgba(255, 255, 255, 40), 12);
        overlay.VideoBar = track.Panel("bar", Anchor.Left, new(0, 0), new(700, 24), Palette.Go, 12).Get<UiImage>();
        overlay.VideoBar.Object.Get<UiRect>().Pivot = new(0, 0.5f);
        overlay.VideoCount = video.Label("count", "", Anchor.Center, new(0, 90), new(600, 40), 26).Get<UiText>();
        var videoClose = video.Button("videoClose", VideoCloseText, Anchor.TopRight, new(-24, 24), new(260, 56), new Rgba(255, 255, 255, 60), () => engine.Ads.CloseVideo(), 22);
        // The button's caption is a child named "Text". If it isn't found the field stays null and
        // the caption keeps its built-in words.
        overlay.VideoClose = videoClose.Transform.Find("Text")?.Object.GetComponent<UiText>();
        overlay.Video = video;

        // The canvas was made in the active scene and would go with it at the next load.
        engine.KeepAcrossLoads(root);
        // These states must agree with _cardShown, _closeShown and _videoShown, all false at
        // first: SyncCard and EveryFrame act only on a difference. The Refresh that follows then
        // applies the service's present state to the finished panels.
        inter.SetActive(false);
        overlay.CardClose.SetActive(false);
        overlay.CardWait.Object.SetActive(true);
        video.SetActive(false);
        overlay.Refresh();
        return root;
    }

    protected override void Created()
    {
        // Paired with the removal in Destroyed; without that the service would go on calling a
        // destroyed overlay.
        Engine.Ads.Changed += Refresh;
        Refresh();
    }

    protected override void Destroyed() => Engine.Ads.Changed -= Refresh;

    protected override void EveryFrame()
    {
        var ads = Engine.Ads;
        // A page has one button, its close: back or confirm (Esc, Enter, B, A) press it too (not the press that opened it).
        bool pageOpen = ads.OpenPage != AdService.Page.None;
        // On the frame a page is first seen, _pageWasOpen is still false and the press is ignored;
        // from the next frame on, a press closes it.
        if (pageOpen && _pageWasOpen && (Input.WentDown(Input.Actions.Back) || Input.WentDown(Input.Actions.Confirm)))
            ads.ClosePage();
        _pageWasOpen = pageOpen;
        // Refresh calls this too, but the countdown and the flash change with time alone, so they
        // need a look every frame.
        SyncCard();

        // The video is followed only here, not in Refresh. Its words are set before it is shown,
        // and the count is reset so that it is written again in the current language.
        if (ads.VideoShowing != _videoShown)
        {
            _videoShown = ads.VideoShowing;
            if (_videoShown) FollowLanguage();
            Video?.SetActive(_videoShown);
            _countShown = -1;
        }
        if (_videoShown)
        {
            if (VideoBar != null) VideoBar.Fill = ads.VideoProgress;
            // Rounded up so the count reaches 0 only when the video is done: for a length of 10
            // seconds, progress 0.75 leaves 2.5 and shows 3.
            int left = (int)MathF.Ceiling((1 - ads.VideoProgress) * AdService.VideoLength);
            if (left != _countShown && VideoCount != null)
            {
                _countShown = left;
                // Replace, unlike string.Format, accepts a translation with stray braces or
                // without "{0}"; the latter just shows no number.
                VideoCount.Text = Word("adVideoCount", VideoCountText).Replace("{0}", left.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>Card on or off, its close button or wait count; at once when the service changes, so a card that
    /// gave way to a press is gone before the press reaches the screen below.</summary>
    void SyncCard()
    {
        var ads = Engine.Ads;
        if (ads.InterstitialShowing != _cardShown)
        {
            _cardShown = ads.InterstitialShowing;
            if (_cardShown)
            {
                // Has to come before the title is set, since Word reads the dictionary this call
                // loads.
                FollowLanguage();
                // Seed 6 gives index 2: the third title, key and colour. The seed must not be
                // negative, because % keeps the sign and the index would fall outside the arrays.
                int i = ads.InterstitialSeed % HouseAdverts.Length;
                if (CardTitle != null) CardTitle.Text = Word(HouseWords[i], HouseAdverts[i]);
                if (CardArt != null) CardArt.Color = HouseColours[i];
                _waitShown = -1;
            }
            Card?.SetActive(_cardShown);
        }
        if (!_cardShown) return;
        bool canClose = ads.InterstitialCanClose;
        if (canClose != _closeShown) { _closeShown = canClose; CardClose?.SetActive(canClose); CardWait?.Object.SetActive(!canClose); }
        // Once the card can close, the count is hidden and needs no more updates.
        if (canClose || CardWait == null) return;
        // Rounded up, so 1.3 seconds left shows 2 and the last part of a second shows 1.
        int wait = (int)MathF.Ceiling(ads.CloseIn);
        if (wait != _waitShown) { _waitShown = wait; CardWait.Text = wait.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        // A close refused at 10.0 keeps the count lit until 10.5. If the card becomes closable
        // sooner, the lit look stays on the hidden count and is put right during the next card's
        // wait.
        bool flash = ads.Now - ads.EarlyCloseAt < RefusedFlash;
        if (flash != _flashing)
        {
            _flashing = flash;
            CardWait.Color = flash ? Rgba.Hex(0xFFD54F) : new Rgba(255, 255, 255, 170);
            CardWait.FontSize = flash ? 46 : 34;
        }
    }

    /// <summary>
    /// The card's and the video's words in the stored language (the labels' record of it), or the one a run
    /// forces with --language, as the screens under the card show.
    /// </summary>
    void FollowLanguage()
    {
        int language = Words.Languages.AtStart(Prefs.GetInt(PrefKeys.Language));
        // The dictionary is rebuilt only when the language changes, while the texts below are set
        // on every call. The label file is loaded on first need and then kept.
        if (language != _language)
        {
            _language = language;
            _labels ??= Words.ItemContainer.Load(Words.ItemLoader.path, Engine.Services.Find<Platform.Content.TextResources>());
            var name = Words.Languages.NameOf(language);
            // A missing file or language gives an empty dictionary, so each text falls back to its
            // built-in words.
            _words = _labels?.items.FirstOrDefault(i => i.name == name)?.words ?? new Dictionary<string, string>();
            if (GetComponent<Canvas>() is { } canvas) canvas.RightToLeft = Words.Languages.RightToLeft(name); // Arabic cards read from the right
        }
        if (CardCall != null) CardCall.Text = Word("adCall", CallText);
        if (CardTag != null) CardTag.Text = Word("adTag", TagText);
        if (VideoTitle != null) VideoTitle.Text = Word("adVideoTitle", VideoTitleText);
        if (VideoClose != null) VideoClose.Text = Word("adVideoClose", VideoCloseText);
        if (LoadingText != null) LoadingText.Text = Word("adLoading", LoadingWord);
    }

    /// <summary>
    /// An empty translation counts as missing, so a blank label never blanks a button or title.
    /// </summary>
    string Word(string key, string fallback) => _words.TryGetValue(key, out var w) && w.Length > 0 ? w : fallback;

    internal void Refresh()
    {
        var ads = Engine.Ads;
        SyncCard();
        // Language first, so the panel never appears with the previous language's word.
        if (ads.LoadingPanelVisible) FollowLanguage();
        LoadingPanel?.SetActive(ads.LoadingPanelVisible);
        LogCanvas?.SetActive(ads.LogVisible);
        // Only the six newest lines are shown; a shorter log is shown whole.
        if (LogText != null) LogText.Text = string.Join("\n", ads.LogLines.TakeLast(6));
        bool open = ads.OpenPage != AdService.Page.None;
        PagePanel?.SetActive(open);
        // A closed page keeps its old text, hidden, until the next opening overwrites it.
        if (!open) return;
        // Any open page other than the privacy policy is treated as customer service, here and for
        // the text below; a third page would need its own case in both.
        if (PageTitle != null) PageTitle.Text = ads.OpenPage == AdService.Page.PrivacyPolicy ? "隐私政策" : "客服中心";
        var text = PageContent?.GetComponent<UiText>();
        if (text != null) text.Text = ads.OpenPage == AdService.Page.PrivacyPolicy ? GameContent.PrivacyText : GameContent.CustomerServiceText;
        // Starts a newly opened page at the top, not where the last one was left. Any other
        // Changed event during reading scrolls back up too.
        if (PageScroll != null) PageScroll.Scroll = 0;
    }
}
