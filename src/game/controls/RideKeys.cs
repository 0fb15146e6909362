using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Race;

namespace PedalPeak.Controls;

/// <summary>
/// Keyboard and gamepad for the race HUD: each key holds the on-screen button it stands for, through the same
/// press and release handlers (W/Up pedal, S/Down brake, A/Left and D/Right steer); Esc pauses and resumes,
/// R puts the bike back on its last checkpoint. Sits before the ride input so both see the same frame.
/// </summary>
public sealed class RideKeys : Component
{
    public const float TriggerPressed = 0.5f;

    public keyboardControls? Ride;
    public ZerbikTest? Bike;
    public resettt? Pause;

    bool _pedal, _brake, _left, _right;

    protected override void EveryFrame()
    {
        var ride = Ride;
        if (ride == null) return;
        if (Changed(ref _pedal, Input.IsDown(Key.W) || Input.IsDown(Key.Up) || Trigger(PadAxis.RightTrigger)))
        {
            if (_pedal) ride.ileri(); else ride.ileriKalk();
        }
        if (Changed(ref _brake, Input.IsDown(Key.S) || Input.IsDown(Key.Down) || Trigger(PadAxis.LeftTrigger)))
        {
            if (_brake) ride.Geri(); else ride.GeriKalk();
        }
        if (Changed(ref _left, Input.IsDown(Key.A) || Input.IsDown(Key.Left)))
        {
            if (_left) ride.Sol(); else ride.SolKalk();
        }
        if (Changed(ref _right, Input.IsDown(Key.D) || Input.IsDown(Key.Right)))
        {
            if (_right) ride.Sag(); else ride.SagKalk();
        }

        if (Input.WentDown(Key.Escape) || Input.WentDown(PadButton.Start))
        {
            bool paused = ride.PausePanel != null && ride.PausePanel.ActiveSelf;
            if (paused) Pause?.Play();
            else ride.Pausee();
        }
        if (Input.WentDown(Key.R)) Bike?.Restart();
    }

    bool Trigger(PadAxis axis) => Input.GamepadConnected && Input.PadAxisValue(axis) > TriggerPressed;

    /// <summary>Whether a held key went down or came up this frame (then press or release its button).</summary>
    static bool Changed(ref bool held, bool down)
    {
        if (down == held) return false;
        held = down;
        return true;
    }
}
