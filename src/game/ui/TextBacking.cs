using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Ui;

/// <summary>
/// A dark plate just behind a text, as wide and tall as the lines it shows (the race's tip line, readable on a pale
/// sky too). Lives on the text's object; the plate shows only while there is text.
/// </summary>
public sealed class TextBacking : Component
{
    public UiRect? Plate;
    public Vector2 Padding = new(24, 8);

    protected override void EveryFrame()
    {
        var text = GetComponent<UiText>();
        var rect = GetComponent<UiRect>();
        if (Plate == null || text == null || rect == null) return;
        var layout = Engine.Ui.LayoutText(text, rect.Screen.W);
        float widest = 0;
        foreach (var line in layout.Lines) widest = MathF.Max(widest, line.Width);
        bool on = widest > 0;
        if (Plate.Object.ActiveSelf != on) Plate.Object.SetActive(on);
        Plate.Size = new Vector2(widest + Padding.X, layout.Height + Padding.Y);
    }

    protected override void BecameDisabled() => Plate?.Object.SetActive(false);
}
