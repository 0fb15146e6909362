using System.Numerics;
using PedalPeak.Content;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Ads;

/// <summary>
/// Draws the local advert service over every scene: its loading panel, its log canvas and its two pages
/// (privacy policy, customer service). Lives across scene loads.
/// </summary>
public sealed class AdServiceOverlay : Component
{
    public SceneObject? LoadingPanel;
    public SceneObject? LogCanvas;
    public UiText? LogText;
    public SceneObject? PagePanel;
    public UiText? PageTitle;
    public SceneObject? PageContent;
    public ScrollView? PageScroll;

    public static SceneObject Create(Engine engine)
    {
        var scene = engine.ActiveScene;
        var root = scene.Canvas("AdService", sortOrder: 100);
        var overlay = root.Add(new AdServiceOverlay());

        var loading = root.Backdrop("loadingPanel", new Rgba(10, 14, 22, 200));
        loading.Label("text", "加载中", Anchor.Center, Vector2.Zero, new(400, 60), 34);
        overlay.LoadingPanel = loading;

        var log = root.Panel("logCanvas", Anchor.BottomLeft, new(12, -12), new(420, 160), new Rgba(0, 0, 0, 150), 8);
        log.Get<UiImage>().RaycastTarget = false;
        overlay.LogText = log.Label("lines", "", Anchor.TopLeft, new(10, 8), new(400, 144), 16, align: TextAlign.TopLeft, wrap: true).Get<UiText>();
        overlay.LogCanvas = log;

        var page = root.Backdrop("page", new Rgba(8, 12, 20, 230));
        var card = page.Panel("card", Anchor.Center, Vector2.Zero, new(980, 620), Rgba.Hex(0xF7F4EC), 18);
        overlay.PageTitle = card.Label("title", "", Anchor.Top, new(0, 22), new(900, 50), 32, Rgba.Hex(0x1E2A38)).Get<UiText>();
        var content = card.ScrollText("scroll", "", Anchor.Top, new(0, 84), new(920, 440), 22, Rgba.Hex(0x27313D));
        overlay.PageContent = content;
        overlay.PageScroll = content.Transform.Parent!.Object.GetComponent<ScrollView>();
        card.Button("close", "关闭", Anchor.Bottom, new(0, -20), new(220, 60), Rgba.Hex(0x2F80ED), () => engine.Ads.ClosePage());
        overlay.PagePanel = page;

        engine.KeepAcrossLoads(root);
        overlay.Refresh();
        return root;
    }

    protected override void Created()
    {
        Engine.Ads.Changed += Refresh;
        Refresh();
    }

    protected override void Destroyed() => Engine.Ads.Changed -= Refresh;

    internal void Refresh()
    {
        var ads = Engine.Ads;
        LoadingPanel?.SetActive(ads.LoadingPanelVisible);
        LogCanvas?.SetActive(ads.LogVisible);
        if (LogText != null) LogText.Text = string.Join("\n", ads.LogLines.TakeLast(6));
        bool open = ads.OpenPage != AdService.Page.None;
        PagePanel?.SetActive(open);
        if (!open) return;
        if (PageTitle != null) PageTitle.Text = ads.OpenPage == AdService.Page.PrivacyPolicy ? "隐私政策" : "客服中心";
        var text = PageContent?.GetComponent<UiText>();
        if (text != null) text.Text = ads.OpenPage == AdService.Page.PrivacyPolicy ? GameContent.PrivacyText : GameContent.CustomerServiceText;
        if (PageScroll != null) PageScroll.Scroll = 0;
    }
}
