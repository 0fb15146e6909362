using PedalPeak.Platform.Core;

namespace PedalPeak.Ads;

/// <summary>Advert placeholder that lives across scenes; interstitials go to the advert service directly.</summary>
public sealed class Reklam : Component
{
    // One per thread, like the tip display: the game's main thread holds the one live placeholder.
    [ThreadStatic] public static Reklam? instance;

    public string bannerID = "";
    public string interstitialID = "";
    public bool testMod;
    public string testDeviceID = "";

    protected override void Created()
    {
        var live = instance is { IsDestroyed: false } r && r.Engine == Engine ? r : null;
        if (live == null)
        {
            instance = this;
            Engine.KeepAcrossLoads(Object);
        }
        else if (live.Object != Object) Destroy(Object);
    }

    public void BannerReklamAl() { }
    public void InterstitialReklamAl() { }
    public void InterstitialDelegate(object? sender, EventArgs args) { }
    public static void BannerGoster() { }
    public static void BannerGizle() { }
    public static void InsterstitialGoster() { }

    /// <summary>Would return a routine for interstitials; there is none.</summary>
    public IEnumerator<Wait>? InterstitialRoutine() => null;
}
