using PedalPeak.Platform.Core;

namespace PedalPeak.Menu;

/// <summary>Back to the menu's home view.</summary>
public sealed class backk : Component
{
    protected override void Tapped()
    {
        MenuNavigation.Go(this, MenuNavigation.Section.Home);
        MenuNavigation.AskInterstitial(this);
    }
}
