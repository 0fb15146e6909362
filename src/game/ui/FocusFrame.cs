using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Ui;

/// <summary>
/// The keyboard and gamepad highlight of interface buttons: a bright frame drawn just outside the focused button,
/// so its own colour and caption stay as they are and readable. Lives on its own object and moves from
/// button to button.
/// </summary>
public sealed class FocusFrame : Component
{
    public static readonly Rgba Colour = Rgba.Hex(0xFFD84D), Edge = Rgba.Hex(0x1E2A38);
    public const float Gap = 8, Width = 4, EdgeWidth = 3;

    UiButton? _on;

    /// <summary>Makes a frame object under <paramref name="parent"/> (hidden until something is focused).</summary>
    public static FocusFrame Create(SceneObject parent, string name = "focusFrame")
    {
        var o = parent.Scene.CreateObject(name, parent.Transform);
        // A bright ring with a dark edge round it: it shows on dark panels and on light ones alike.
        o.Add(new UiRect().Stretch(-Gap));
        o.Add(new UiImage { Color = Rgba.Clear, Outline = Edge, OutlineWidth = EdgeWidth, RaycastTarget = false });
        var ring = parent.Scene.CreateObject("ring", o.Transform);
        ring.Add(new UiRect().Stretch(EdgeWidth));
        ring.Add(new UiImage { Color = Rgba.Clear, Outline = Colour, OutlineWidth = Width, RaycastTarget = false });
        var f = o.Add(new FocusFrame());
        o.SetActive(false);
        return f;
    }

    public UiButton? On => _on;

    /// <summary>Frames <paramref name="button"/>, or nothing for null.</summary>
    public void Show(UiButton? button)
    {
        if (button == _on && (button == null || Object.ActiveSelf)) return;
        _on = button;
        if (button == null || !button.IsLive) { Object.SetActive(false); _on = null; return; }
        Transform.SetParent(button.Transform, false);
        Object.SetActive(true);
    }
}
