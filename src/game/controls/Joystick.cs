using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Controls;

/// <summary>
/// The on-screen stick: while the pointer holds it, its offset from the centre feeds the axes "Horizontal" and
/// "Vertical" (up is positive); let go, the axes go back to their keys and pads. The knob, its first child,
/// shows the axes either way.
/// </summary>
public sealed class Joystick : Component
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    /// <summary>Knob travel from the centre, in UI pixels, for a full axis.</summary>
    public float Radius = 70;

    bool _held;
    UiRect? _base, _knob;

    public Vector2 Value { get; private set; }

    protected override void BeforeFirstFrame()
    {
        _base = GetComponent<UiRect>();
        _knob = Transform.ChildCount > 0 ? Transform.GetChild(0).Object.GetComponent<UiRect>() : null;
    }

    protected override void EveryFrame()
    {
        if (_base == null) return;
        var p = Input.Pointer;
        if (!_held && Input.WentDown(MouseButton.Left) && _base.Screen.Contains(p)) _held = true;
        if (_held && !Input.IsDown(MouseButton.Left)) LetGo();
        if (_held)
        {
            var d = (p - _base.Screen.Center) / MathF.Max(1, Radius);
            if (d.LengthSquared() > 1) d = Vector2.Normalize(d);
            Value = new Vector2(d.X, -d.Y);
            Input.SetAxisOverride(HorizontalAxis, Value.X);
            Input.SetAxisOverride(VerticalAxis, Value.Y);
        }
        else Value = new Vector2(Input.GetAxis(HorizontalAxis), Input.GetAxis(VerticalAxis));
        if (_knob != null) _knob.Offset = new Vector2(Value.X, -Value.Y) * Radius;
    }

    protected override void BecameDisabled()
    {
        if (_held) LetGo();
    }

    void LetGo()
    {
        _held = false;
        Input.SetAxisOverride(HorizontalAxis, float.NaN);
        Input.SetAxisOverride(VerticalAxis, float.NaN);
    }
}
