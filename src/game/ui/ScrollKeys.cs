using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Ui;

/// <summary>
/// Scrolls a long text from the keyboard: Page Up / Page Down by most of a view, Home / End to either end, and,
/// where nothing else takes them, ↑/↓ (and the d-pad) by a wheel step.
/// </summary>
public sealed class ScrollKeys : Component
{
    public ScrollView? View;

    /// <summary>True where the arrows are free (a page whose only button is its close).</summary>
    public bool Arrows;

    protected override void EveryFrame()
    {
        var view = View;
        if (view == null) return;
        float page = (view.GetComponent<UiRect>()?.Size.Y ?? 300) * 0.85f;
        if (Input.WentDown(Key.PageDown)) view.ScrollBy(page);
        if (Input.WentDown(Key.PageUp)) view.ScrollBy(-page);
        if (Input.WentDown(Key.Home)) view.ScrollBy(-view.MaxScroll);
        if (Input.WentDown(Key.End)) view.ScrollBy(view.MaxScroll);
        if (!Arrows) return;
        if (Input.WentDown(Key.Down) || Input.WentDown(PadButton.DpadDown)) view.ScrollBy(view.WheelStep);
        if (Input.WentDown(Key.Up) || Input.WentDown(PadButton.DpadUp)) view.ScrollBy(-view.WheelStep);
    }
}
