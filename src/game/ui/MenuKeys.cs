using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Ui;

/// <summary>Keyboard and gamepad for screens made of buttons: the confirm action (Enter, A) presses one, back (Esc, B) the other.</summary>
public sealed class MenuKeys : Component
{
    public UiButton? Confirm;
    public UiButton? Back;

    protected override void EveryFrame()
    {
        var nav = Input.Actions;
        if (Confirm != null && Confirm.IsLive && Input.WentDown(nav.Confirm)) Confirm.Click();
        else if (Back != null && Back.IsLive && Input.WentDown(nav.Back)) Back.Click();
    }
}
