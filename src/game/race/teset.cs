using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Ui;

namespace PedalPeak.Race;

/// <summary>
/// The leave action (Backspace, the gamepad's north button) leaves the race for the first scene, at normal speed. It must be held for
/// <see cref="HoldSeconds"/> of real time (paused or not), so a stray press in the middle of a race does nothing.
/// </summary>
public sealed class teset : Component
{
    public const float HoldSeconds = 1f;
    public const string HoldTip = "按住 1 秒返回开始界面";

    /// <summary>The tip shown on a press, in the race's language.</summary>
    public string Tip = HoldTip;

    float _held;
    RideActions? _actions;

    // Runs every frame.
    protected override void EveryFrame()
    {
        var leave = (_actions ??= RideActions.Of(Input)).Leave;
        if (Input.WentDown(leave)) TipText.Instance?.ShowTip(Tip, 1.5f);
        if (!Input.IsDown(leave)) { _held = 0; return; }
        bool wasShort = _held < HoldSeconds;
        _held += Clock.RealDelta;
        if (!wasShort || _held < HoldSeconds) return;
        Clock.Scale = 1;
        Engine.LoadScene(Scenes.SceneCatalog.Consent);
    }
}
