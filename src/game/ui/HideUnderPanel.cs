using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Ui;

/// <summary>
/// Hides a corner element (the menu's coin count) while another panel's card lies over it: a wide panel (the
/// settings pages) would otherwise leave a piece of it peeking out at its corner. A backdrop that only dims the
/// whole screen leaves it. Lives on an object of its own, so it keeps running while the element is hidden.
/// </summary>
public sealed class HideUnderPanel : Component
{
    public SceneObject? Target;

    protected override void EveryFrame()
    {
        if (Target?.GetComponent<UiRect>() is not { } rect) return;
        // Hidden, the element keeps the place it was last laid out in: what lies there now decides.
        var over = Engine.Ui.HitTest(rect.Screen.Center);
        bool show = over == null || Dims(over);
        for (var t = over?.Transform; t != null && !show; t = t.Parent)
            show = t == Target.Transform;
        if (Target.ActiveSelf != show) Target.SetActive(show);
    }

    bool Dims(UiRect r) => r.Screen.W >= Engine.Ui.ScreenSize.X - 1 && r.Screen.H >= Engine.Ui.ScreenSize.Y - 1;
}
