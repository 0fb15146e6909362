using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;

namespace PedalPeak.Ads;

/// <summary>Opens the advert service's privacy-policy and customer-service pages.</summary>
public sealed class BtnOnClick : Component
{
    public void YinSi() => Engine.Ads.ShowPrivacyPage();

    public void KeFu() => Engine.Ads.ShowCustomerServicePage();
}
