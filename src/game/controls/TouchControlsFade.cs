using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Ui;

namespace PedalPeak.Controls;

/// <summary>
/// On a desktop the on-screen ride controls are for the mouse: they fade out while the player rides with the
/// keyboard or a gamepad, and come back as soon as the mouse moves or clicks. Faded, they still take a click.
/// Before go they stay dim, since they do nothing yet.
/// </summary>
public sealed class TouchControlsFade : Component
{
    /// <summary>Seconds for a full fade either way, and the share of their colour left when faded.</summary>
    public float FadeSeconds = 0.35f, FadedShare = 0f;

    public SceneObject[] Controls = Array.Empty<SceneObject>();

    /// <summary>Until go the controls do nothing, and look it: dimmed to this share.</summary>
    public keyboardControls? Ride;
    public float HeldShare = 0.35f;

    readonly List<(UiGraphic Graphic, byte Alpha)> _graphics = new();
    float _shown = 1, _drawn = -1;
    bool _wanted = true;

    public bool Faded => _shown <= FadedShare + 1e-3f;

    RideActions? _actions;

    protected override void BeforeFirstFrame()
    {
        foreach (var c in Controls) Collect(c.Transform);
    }

    void Collect(Transform t)
    {
        foreach (var comp in t.Object.Components)
            if (comp is UiGraphic g) _graphics.Add((g, g.Color.A));
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    protected override void EveryFrame()
    {
        var input = Input;
        if (input.PointerDelta != System.Numerics.Vector2.Zero || input.IsDown(MouseButton.Left)) _wanted = true;
        else if (KeysOrPad(input)) _wanted = false;
        float step = FadeSeconds > 0 ? Clock.RealDelta / FadeSeconds : 1;
        float most = Ride != null && Ride.ControlsHeld ? HeldShare : 1;
        _shown = Math.Clamp(_shown + (_wanted ? step : -step), FadedShare, 1);
        if (_shown > most) _shown = most;
        if (_shown == _drawn) return;
        _drawn = _shown;
        foreach (var (g, alpha) in _graphics) g.Color = g.Color with { A = (byte)(alpha * _shown) };
    }

    bool KeysOrPad(InputState input)
    {
        var act = _actions ??= RideActions.Of(input);
        foreach (var a in act.All)
            if (a != act.Pause && input.IsDown(a)) return true;
        if (!input.GamepadConnected) return false;
        for (int a = 0; a < (int)PadAxis.Count; a++)
        {
            float v = input.PadAxisValue((PadAxis)a);
            if (a >= (int)PadAxis.LeftTrigger ? v > 0.3f : MathF.Abs(v) > 0.3f) return true;
        }
        for (int b = 0; b < (int)PadButton.Count; b++) if (input.IsDown((PadButton)b)) return true;
        return false;
    }
}
