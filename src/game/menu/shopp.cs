using PedalPeak.Platform.Core;

namespace PedalPeak.Menu;

/// <summary>Section button: to the shop. A tap made through an interface panel is ignored entirely.</summary>
public sealed class shopp : Component
{
    protected override void Tapped()
    {
        if (Engine.Ui.PointerOverUi) return;
        MenuNavigation.Go(this, MenuNavigation.Section.Shop);
        MenuNavigation.AskInterstitial(this);
    }
}
