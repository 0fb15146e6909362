using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Ui;

/// <summary>
/// Scrolls a long text from the keyboard: the page actions (Page Up / Page Down) by most of a view, first and last
/// (Home / End) to either end, and, where nothing else takes them, up and down (arrows, d-pad) by a wheel step.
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
        var nav = Input.Actions;
        if (Input.Pressed(nav.PageDown)) view.ScrollBy(page);
        if (Input.Pressed(nav.PageUp)) view.ScrollBy(-page);
        if (Input.WentDown(nav.First)) view.ScrollBy(-view.MaxScroll);
        if (Input.WentDown(nav.Last)) view.ScrollBy(view.MaxScroll);
        if (!Arrows) return;
        if (Input.Pressed(nav.Down)) view.ScrollBy(view.WheelStep);
        if (Input.Pressed(nav.Up)) view.ScrollBy(-view.WheelStep);
    }
}
