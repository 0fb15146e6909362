/*
 * Gives the base class stored value 1 and the two other labels to grey on a tap.
 */
using PedalPeak.Platform.Ui;

namespace PedalPeak.Controls;

/// <summary>The tilt option (scheme 1).</summary>
public sealed class aceloo : SchemeOption
{
    public UiText? button;
    public UiText? button1;

    protected override int Value => 1;
    protected override UiText? OtherA => button;
    protected override UiText? OtherB => button1;
}
