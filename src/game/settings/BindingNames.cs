/*
 * Turns bindings into the short texts that stand for them on screen. Of looks at the binding's
 * kind and passes its value to Key, Pad or Axis, which give a symbol or abbreviation for the
 * values they list and the enum's own name for the rest. Keys calls Of on an action's key slots
 * and joins the results into one hint.
 */
using PedalPeak.Platform.Input;

namespace PedalPeak.Settings;

/// <summary>Short names of keys and gamepad controls for the controls page and the race's hints.</summary>
public static class BindingNames
{
    public const string Unbound = "—";

    /// <summary>
    /// Code holds a button or an axis depending on Kind, so it is cast only after Kind is known. A
    /// kind without an arm gives the dash.
    /// </summary>
    public static string Of(Binding b) => b.Kind switch
    {
        BindingKind.Key => Key(b.Key),
        BindingKind.PadButton => Pad((PadButton)b.Code),
        BindingKind.PadAxisPlus or BindingKind.PadAxisMinus => Axis((PadAxis)b.Code, b.Kind == BindingKind.PadAxisPlus),
        _ => Unbound,
    };

    /// <summary>
    /// Digits are worked out from their distance to D0, so D7 gives "7"; this needs D0 to D9 to be
    /// consecutive in the enum. The arms spell out Platform.Input.Key because plain Key means this
    /// method here.
    /// </summary>
    public static string Key(Key k) => k switch
    {
        >= Platform.Input.Key.D0 and <= Platform.Input.Key.D9 => ((char)('0' + (k - Platform.Input.Key.D0))).ToString(),
        Platform.Input.Key.Up => "↑",
        Platform.Input.Key.Down => "↓",
        Platform.Input.Key.Left => "←",
        Platform.Input.Key.Right => "→",
        Platform.Input.Key.Escape => "Esc",
        Platform.Input.Key.Backspace => "Backspace",
        Platform.Input.Key.PageUp => "PgUp",
        Platform.Input.Key.PageDown => "PgDn",
        Platform.Input.Key.LeftShift => "L-Shift",
        Platform.Input.Key.RightShift => "R-Shift",
        Platform.Input.Key.LeftControl => "L-Ctrl",
        Platform.Input.Key.RightControl => "R-Ctrl",
        Platform.Input.Key.LeftAlt => "L-Alt",
        Platform.Input.Key.RightAlt => "R-Alt",
        Platform.Input.Key.Apostrophe => "'",
        Platform.Input.Key.Comma => ",",
        Platform.Input.Key.Minus => "-",
        Platform.Input.Key.Period => ".",
        Platform.Input.Key.Slash => "/",
        _ => k.ToString(),
    };

    public static string Pad(PadButton b) => b switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        PadButton.DpadUp => "D↑",
        PadButton.DpadDown => "D↓",
        PadButton.DpadLeft => "D←",
        PadButton.DpadRight => "D→",
        _ => b.ToString(),
    };

    /// <summary>
    /// Plus on a Y axis reads as down, so LeftY with plus gives "L↓". The triggers ignore the sign.
    /// </summary>
    public static string Axis(PadAxis a, bool plus) => a switch
    {
        PadAxis.LeftTrigger => "LT",
        PadAxis.RightTrigger => "RT",
        PadAxis.LeftX => plus ? "L→" : "L←",
        PadAxis.LeftY => plus ? "L↓" : "L↑",
        PadAxis.RightX => plus ? "R→" : "R←",
        PadAxis.RightY => plus ? "R↓" : "R↑",
        _ => a.ToString(),
    };

    /// <summary>The keys of an action joined for a hint ("W/↑"), or the unbound mark.</summary>
    public static string Keys(InputAction a)
    {
        string? first = null, second = null;
        for (int s = 0; s < InputAction.KeySlots; s++)
        {
            // Skipping empty slots lets a key bound only in the second slot show alone, without a
            // slash.
            if (a[s].IsNone) continue;
            if (first == null) first = Of(a[s]); else second = Of(a[s]);
        }
        return first == null ? Unbound : second == null ? first : first + "/" + second;
    }
}
