using PedalPeak.Leaderboard;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Ui;

/// <summary>
/// Keyboard and gamepad on an interface panel: arrows, the d-pad or the stick move a highlight over the
/// panel's buttons (in the given order), Enter or A presses the highlighted one. A text field under the
/// highlight takes the typing; Enter then confirms the field. Hidden buttons are skipped; nothing happens
/// while <see cref="Above"/> (a screen over the panel) shows.
/// </summary>
public sealed class PanelKeys : Component
{
    public UiButton[] Dugmeler = Array.Empty<UiButton>();
    public SkorTahtasi? Above;
    public Rgba Highlight = Rgba.Hex(0xF2C94C);

    int _index = -1;
    Rgba _was;
    UiGraphic? _lit;
    float _stick;

    protected override void EveryFrame()
    {
        if (Above is { Acik: true } || Covered()) { Light(null); return; }
        int step = Step();
        if (step != 0) Move(step);
        var current = Current;
        if (current == null) { Light(null); return; }
        Light(current.GetComponent<UiGraphic>());
        var field = current.GetComponent<TypedField>();
        if (field != null && !field.Focused && step != 0) field.Focus();
        if (field == null && (Input.WentDown(Key.Enter) || Input.WentDown(PadButton.South)))
        {
            // As a click does: the button's handlers, then the tap targets on its object.
            current.Click();
            Engine.Ui.RaiseTapped(current.Object);
        }
    }

    protected override void BecameDisabled() => Light(null);

    /// <summary>Another panel (a chooser, a notice) lies over the middle of the screen: it takes the keys.</summary>
    bool Covered()
    {
        var top = Engine.Ui.HitTest(Engine.Ui.ScreenSize / 2)?.Transform;
        for (var t = top; t != null; t = t.Parent)
            if (t == Transform) return false;
        return top != null;
    }

    UiButton? Current => _index >= 0 && _index < Dugmeler.Length && Dugmeler[_index].IsLive ? Dugmeler[_index] : null;

    int Step()
    {
        if (Input.WentDown(Key.Down) || Input.WentDown(PadButton.DpadDown) || Input.WentDown(Key.Tab)) return 1;
        if (Input.WentDown(Key.Up) || Input.WentDown(PadButton.DpadUp)) return -1;
        if (!Input.GamepadConnected) return 0;
        float y = Input.PadAxisValue(PadAxis.LeftY);
        if (MathF.Abs(y) < 0.5f) { _stick = 0; return 0; }
        _stick -= Clock.RealDelta;
        if (_stick > 0) return 0;
        _stick = 0.25f;
        return y > 0 ? 1 : -1;
    }

    void Move(int step)
    {
        for (int tries = 0; tries < Dugmeler.Length; tries++)
        {
            _index = ((_index < 0 && step < 0 ? 0 : _index) + step + Dugmeler.Length) % Dugmeler.Length;
            if (Dugmeler[_index].IsLive) return;
        }
        _index = -1;
    }

    void Light(UiGraphic? g)
    {
        if (g == _lit) return;
        if (_lit != null) _lit.Color = _was;
        _lit = g;
        if (g == null) return;
        _was = g.Color;
        g.Color = Highlight;
    }
}
