using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Ads;

/// <summary>Hides a button the scenes carry but the desktop game never offers.</summary>
public sealed class AddIconBtn : Component
{
    public UiButton? addIcon_Btn;

    protected override void BeforeFirstFrame() => Object.SetActive(false);
}
