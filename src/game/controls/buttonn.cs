/*
 * Gives the base class stored value 0, with `tilt` and `button1` as the labels a tap greys.
 */
using PedalPeak.Platform.Ui;

namespace PedalPeak.Controls;

/// <summary>The on-screen buttons option (scheme 0).</summary>
public sealed class buttonn : SchemeOption
{
    public UiText? tilt;
    public UiText? button1;

    protected override int Value => 0;
    protected override UiText? OtherA => tilt;
    protected override UiText? OtherB => button1;
}
