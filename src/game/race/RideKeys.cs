using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Controls;
using PedalPeak.Ui;

namespace PedalPeak.Race;

/// <summary>
/// Keyboard and gamepad for the race HUD, through the ride actions and the bindings in force: pedal, brake and
/// steering hold the on-screen button each stands for, through the same press and release handlers; pause pauses
/// and resumes, the checkpoint action puts the bike back on its last checkpoint, drink drinks.
/// Sits before the ride input so both see the same frame.
/// </summary>
public sealed class RideKeys : Component
{
    public keyboardControls? Ride;
    public ZerbikTest? Bike;
    public resettt? Pause;

    /// <summary>The HUD's slow-motion button: the slow-motion action presses it.</summary>
    public Platform.Ui.UiButton? SlowMotion;

    bool _pedal, _brake, _left, _right;
    RideActions? _actions;

    protected override void EveryFrame()
    {
        var ride = Ride;
        var act = _actions ??= RideActions.Of(Input);
        if (ride == null) return;
        if (Changed(ref _pedal, Input.IsDown(act.Pedal)))
        {
            if (_pedal) ride.ileri(); else ride.ileriKalk();
        }
        if (Changed(ref _brake, Input.IsDown(act.Brake)))
        {
            if (_brake) ride.Geri(); else ride.GeriKalk();
        }
        if (Changed(ref _left, Input.IsDown(act.SteerLeft)))
        {
            if (_left) ride.Sol(); else ride.SolKalk();
        }
        if (Changed(ref _right, Input.IsDown(act.SteerRight)))
        {
            if (_right) ride.Sag(); else ride.SagKalk();
        }

        bool paused = ride.PausePanel != null && ride.PausePanel.ActiveSelf;
        if (Input.WentDown(act.Pause))
        {
            // Esc is also "back": on the pause panel and what opens over it, each press closes one level.
            if (!paused) { if (!BackOut.TookBack(Engine)) ride.Pausee(); }
            else if (!Input.WentDown(Input.Actions.Back) && !BackOut.AnyBusy(Engine)) Pause?.Play();
            return;
        }
        // Under the pause panel the ride keys rest (a key being rebound there must not move the bike).
        if (paused) return;
        if (Input.WentDown(act.Checkpoint)) Bike?.Restart();
        if (Input.WentDown(act.Drink)) ride.icecek();
        if (Input.WentDown(act.SlowMotion) && SlowMotion is { IsLive: true } slow) slow.Click();
    }

    /// <summary>Whether a held key went down or came up this frame (then press or release its button).</summary>
    static bool Changed(ref bool held, bool down)
    {
        if (down == held) return false;
        held = down;
        return true;
    }
}
