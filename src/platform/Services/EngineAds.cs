using PedalPeak.Platform.Core;

namespace PedalPeak.Platform.Services;

/// <summary>The engine's advert service where this namespace is used: <c>engine.Ads</c>.</summary>
public static class EngineAds
{
    extension(Engine engine)
    {
        public AdService Ads => engine.Services.Require<AdService>();
    }
}
