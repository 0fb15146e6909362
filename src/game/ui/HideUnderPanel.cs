using System.Numerics;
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
        // Hidden, the element keeps the place it was last laid out in: what lies there now decides. Its middle and
        // its corners: a card reaching over one corner (the two-player panel) would leave the rest peeking out.
        var r = rect.Screen;
        bool show = Clear(r.Center) && Clear(new(r.X + Inset, r.Y + Inset)) && Clear(new(r.Right - Inset, r.Y + Inset))
            && Clear(new(r.X + Inset, r.Bottom - Inset)) && Clear(new(r.Right - Inset, r.Bottom - Inset));
        if (Target.ActiveSelf != show) Target.SetActive(show);
    }

    const float Inset = 2;

    bool Clear(Vector2 at)
    {
        var over = Engine.Ui.HitTest(at);
        if (over == null || Dims(over)) return true;
        for (var t = over.Transform; t != null; t = t.Parent)
            if (t == Target!.Transform) return true;
        return false;
    }

    bool Dims(UiRect r) => r.Screen.W >= Engine.Ui.ScreenSize.X - 1 && r.Screen.H >= Engine.Ui.ScreenSize.Y - 1;
}
