using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Platform.Hosting;

/// <summary>
/// A small banner over every scene while the preference store is not saving (full disk, read-only folder),
/// so the player knows progress made now may be lost. Also the store's clock for retrying: every few seconds
/// of real time it asks the store to try again, and the banner goes once a write gets through; every second it
/// asks the store to take in what another game on the same save has written.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string DefaultText = "Progress is not being saved: the save folder refuses writes.\nIt saves again as soon as it can.";

    /// <summary>Seconds of real time between retries while not saving.</summary>
    public float RetryEvery = 5f;

    /// <summary>The banner, shown while not saving.</summary>
    public SceneObject? Banner;

    /// <summary>Seconds of real time between looks for another game's changes to the same save.</summary>
    public float RefreshEvery = 1f;

    float _nextRetry, _nextRefresh;
    bool _shown;

    /// <summary>Builds the banner on its own canvas above everything, kept across scene loads.</summary>
    public static SaveNotice Create(Engine engine, string? text = null)
    {
        var root = engine.ActiveScene.Canvas("SaveNotice", sortOrder: 1000);
        var notice = root.Add(new SaveNotice());
        // Below the top row of a race's HUD (clock, coins), between its side panels.
        var banner = root.Panel("banner", Anchor.Top, new(0, 104), new(700, 50), new Rgba(150, 28, 28, 215), 10);
        banner.Get<UiImage>().RaycastTarget = false;   // never in the way of a button beneath
        banner.Label("text", text ?? DefaultText, Anchor.Center, Vector2.Zero, new(690, 48), 16);
        notice.Banner = banner;
        engine.KeepAcrossLoads(root);
        banner.SetActive(false);
        return notice;
    }

    protected override void EveryFrame()
    {
        var prefs = Prefs;
        if (Clock.RealTime >= _nextRefresh)
        {
            // Another window on the same save (a race's coins) shows here too; a deleted save folder is noticed.
            _nextRefresh = Clock.RealTime + RefreshEvery;
            prefs.Refresh();
        }
        bool notSaving = prefs.NotSaving != null;
        if (notSaving && Clock.RealTime >= _nextRetry)
        {
            _nextRetry = Clock.RealTime + RetryEvery;
            prefs.RetryUnsaved();
            notSaving = prefs.NotSaving != null;
        }
        if (notSaving == _shown) return;
        _shown = notSaving;
        Banner?.SetActive(notSaving);
    }
}
