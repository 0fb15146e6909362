using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;

namespace PedalPeak.Ads;

/// <summary>Asks for an interstitial when its panel is shown and, unless it is the pause panel, when it is hidden.</summary>
public sealed class ShowAdOnEnable : Component
{
    public bool IsWhiteAD;
    public bool IsPauseAD;

    protected override void BecameEnabled() => Engine.Ads.ShowInterstitial();

    protected override void BecameDisabled()
    {
        if (!IsPauseAD) Engine.Ads.ShowInterstitial();
    }
}
