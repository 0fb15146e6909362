using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Ui;

/// <summary>
/// Keyboard and gamepad on an interface panel: up and down (arrows, d-pad, stick) or next and previous (Tab,
/// bumpers) move a highlight over the panel's buttons (in the given order), left and right to the nearest button
/// beside it on the same row as it shows on screen (so mirrored on a right-to-left screen), confirm (Enter, A)
/// presses it. A text field under the
/// highlight takes the typing; Enter then confirms the field. Hidden buttons are skipped; nothing happens
/// while <see cref="Above"/> (a screen over the panel, such as the leaderboard) shows.
/// </summary>
public sealed class PanelKeys : Component
{
    public UiButton[] Buttons = Array.Empty<UiButton>();
    public SceneObject? Above;
    /// <summary>The first live button is framed from the start (a one-button prompt: Enter presses it at once).</summary>
    public bool FocusFirst;

    int _index = -1;
    FocusFrame? _frame;

    protected override void EveryFrame()
    {
        if (Above is { ActiveSelf: true } || Covered()) { Light(null); return; }
        int step = Step(), side = step == 0 ? Side() : 0;
        if (step != 0) Move(step);
        else if (side != 0) { if (Current == null) Move(1); else Beside(side); }
        else if (FocusFirst && Current == null) Move(1);
        var current = Current;
        if (current == null) { Light(null); return; }
        Light(current);
        var field = current.GetComponent<TypedField>();
        if (field != null && !field.Focused && (step != 0 || side != 0)) field.Focus();
        // Moved on to a button: the field left behind stops taking the typing (and its Enter).
        if (field == null && (step != 0 || side != 0)) LeaveFields();
        if (field == null && Input.WentDown(Input.Actions.Confirm))
        {
            // As a click does: the button's handlers, then the tap targets on its object.
            current.Click();
            Engine.Ui.RaiseTapped(current.Object);
        }
    }

    protected override void BecameDisabled() => Light(null);

    void LeaveFields()
    {
        foreach (var b in Buttons)
            if (b.GetComponent<TypedField>() is { Focused: true } f) f.Focused = false;
    }

    /// <summary>
    /// Another panel (a chooser, a notice) lies over the middle of the screen: it takes the keys. A panel with
    /// keys of its own inside this one (the pause's settings strip) covers it too.
    /// </summary>
    bool Covered()
    {
        var top = Engine.Ui.HitTest(Engine.Ui.ScreenSize / 2)?.Transform;
        for (var t = top; t != null; t = t.Parent)
        {
            if (t == Transform) return false;
            if (t.Object.GetComponent<PanelKeys>() is { IsLive: true }) return true;
        }
        return top != null;
    }

    UiButton? Current => _index >= 0 && _index < Buttons.Length && Buttons[_index].IsLive ? Buttons[_index] : null;

    int Step()
    {
        var nav = Input.Actions;
        if (Input.Pressed(nav.Down) || Input.Pressed(nav.Next)) return 1;
        if (Input.Pressed(nav.Up) || Input.Pressed(nav.Previous)) return -1;
        return 0;
    }

    int Side()
    {
        var nav = Input.Actions;
        if (Input.Pressed(nav.Right)) return 1;
        if (Input.Pressed(nav.Left)) return -1;
        return 0;
    }

    /// <summary>To the nearest live button on the framed one's row, on its right (1) or left (-1) on screen; none there, the frame stays.</summary>
    void Beside(int side)
    {
        var from = Rect(Buttons[_index]);
        int best = -1;
        float bestGap = float.MaxValue;
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (i == _index || !Buttons[i].IsLive) continue;
            var r = Rect(Buttons[i]);
            // On the same row: each one's middle lies within the other's height.
            if (MathF.Abs(r.Center.Y - from.Center.Y) > MathF.Max(r.H, from.H) / 2) continue;
            float gap = (r.Center.X - from.Center.X) * side;
            if (gap > 0.5f && gap < bestGap) { bestGap = gap; best = i; }
        }
        if (best >= 0) _index = best;
    }

    static Rect Rect(UiButton b) => b.GetComponent<UiRect>()?.Screen ?? default;

    void Move(int step)
    {
        for (int tries = 0; tries < Buttons.Length; tries++)
        {
            _index = ((_index < 0 && step < 0 ? 0 : _index) + step + Buttons.Length) % Buttons.Length;
            if (Buttons[_index].IsLive) return;
        }
        _index = -1;
    }

    /// <summary>Frames the highlighted button (its own colour and caption stay as they are).</summary>
    void Light(UiButton? b)
    {
        if (b == null && _frame == null) return;
        _frame ??= FocusFrame.Create(Object);
        _frame.Show(b);
    }
}
