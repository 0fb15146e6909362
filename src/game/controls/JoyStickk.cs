/*
 * Hands its base, SchemeOption, the value 2 and two texts through overrides.
 */
using PedalPeak.Platform.Ui;

namespace PedalPeak.Controls;

/// <summary>The joystick option (scheme 2).</summary>
public sealed class JoyStickk : SchemeOption
{
    public UiText? button;
    public UiText? button1;

    protected override int Value => 2;
    /// <summary>
    /// Reads the field on each access, so null until button is set.
    /// </summary>
    protected override UiText? OtherA => button;
    protected override UiText? OtherB => button1;
}
