using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Ui;

/// <summary>Keyboard and gamepad for screens made of buttons: Enter / A confirms, Esc / B goes back.</summary>
public sealed class MenuKeys : Component
{
    public UiButton? Confirm;
    public UiButton? Back;

    protected override void EveryFrame()
    {
        if (Confirm != null && Confirm.IsLive && (Input.WentDown(Key.Enter) || Input.WentDown(PadButton.South))) Confirm.Click();
        else if (Back != null && Back.IsLive && (Input.WentDown(Key.Escape) || Input.WentDown(PadButton.East))) Back.Click();
    }
}
