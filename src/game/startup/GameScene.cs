using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;

namespace PedalPeak.Startup;

/// <summary>At scene start, asks the advert service to hide its loading panel and its on-screen log.</summary>
public sealed class GameScene : Component
{
    protected override void BeforeFirstFrame()
    {
        Engine.Ads.SetLoadingPanel(false);
        Engine.Ads.SetLogVisible(false);
    }
}
