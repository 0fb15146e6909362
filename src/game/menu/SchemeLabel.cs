using PedalPeak.Platform.Core;
using PedalPeak.Saved;

namespace PedalPeak.Menu;

/// <summary>
/// The tap target over a control scheme's name on the settings board: a tap (or Enter on its frame) makes it
/// the scheme of the next race; <see cref="ControlSchemeShow"/> marks it.
/// </summary>
public sealed class SchemeLabel : Component
{
    /// <summary>The "kontrol" value: 0 buttons, 1 tilt, 2 joystick.</summary>
    public int Value;

    protected override void Tapped()
    {
        SettingLook.Click(this);
        Prefs.SetInt(PrefKeys.Control, Value);
    }
}
