using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Menu;

/// <summary>Section button: to the shop. A tap made through an interface panel is ignored entirely.</summary>
public sealed class shopp : Component
{
    protected override void Tapped()
    {
        if (Engine.Ui.PointerOverUi) return;
        Open();
    }

    /// <summary>The tap's steps after the pointer guard; keys and gamepads press through here, having no pointer.</summary>
    public void Open()
    {
        MenuNavigation.Go(this, MenuNavigation.Section.Shop);
        MenuNavigation.AskInterstitial(this);
    }
}
