using PedalPeak.Platform.Input;

namespace PedalPeak.Bike;

/// <summary>
/// The race's actions in the input's action table, with today's keys and gamepad controls as defaults. Names key
/// the save and the captions ("action.NAME" in the label file), so they never change.
/// </summary>
public sealed class RideActions
{
    public readonly InputAction Pedal, Brake, SteerLeft, SteerRight, LiftFront, PushFront, HandBrake, PedalHold,
        RestartRequest, FullRestartRequest, Checkpoint, Leave, Pause, Camera, Drink, SlowMotion;

    RideActions(ActionTable t)
    {
        const ActionGroup R = ActionGroup.Ride;
        Pedal = t.Add("pedal", R, false, Binding.Of(Key.W), Binding.Of(Key.Up), Binding.Of(PadAxis.RightTrigger, true));
        Brake = t.Add("brake", R, false, Binding.Of(Key.S), Binding.Of(Key.Down), Binding.Of(PadAxis.LeftTrigger, true));
        SteerLeft = t.Add("steer-left", R, false, Binding.Of(Key.A), Binding.Of(Key.Left), Binding.Of(PadAxis.LeftX, false));
        SteerRight = t.Add("steer-right", R, false, Binding.Of(Key.D), Binding.Of(Key.Right), Binding.Of(PadAxis.LeftX, true));
        LiftFront = t.Add("lift-front", R, false, Binding.Of(Key.E), Binding.Of(PadAxis.RightY, false));
        PushFront = t.Add("push-front", R, false, Binding.Of(Key.Q), Binding.Of(PadAxis.RightY, true));
        HandBrake = t.Add("hand-brake", R, false, Binding.Of(Key.Space));
        PedalHold = t.Add("pedal-hold", R, false, Binding.Of(Key.D2));
        RestartRequest = t.Add("restart-request", R, false, Binding.Of(Key.L));
        FullRestartRequest = t.Add("full-restart-request", R, false, Binding.Of(Key.RightShift));
        Checkpoint = t.Add("checkpoint", R, false, Binding.Of(Key.R));
        Leave = t.Add("leave", R, false, Binding.Of(Key.Backspace), Binding.Of(PadButton.North));
        Pause = t.Add("pause", R, false, Binding.Of(Key.Escape), Binding.Of(PadButton.Start));
        Camera = t.Add("camera", R, false, Binding.Of(Key.C), Binding.Of(PadButton.RightStick));
        Drink = t.Add("drink", R, false, Binding.Of(Key.F), Binding.Of(PadButton.West));
        SlowMotion = t.Add("slow-motion", R, false, Binding.Of(Key.G), Binding.Of(PadButton.LeftBumper));
        All = new[] { Pedal, Brake, SteerLeft, SteerRight, LiftFront, PushFront, HandBrake, PedalHold,
            RestartRequest, FullRestartRequest, Checkpoint, Leave, Pause, Camera, Drink, SlowMotion };
    }

    /// <summary>The ride actions of this input (added to its table on first use; later calls find them there).</summary>
    public static RideActions Of(InputState input) => new(input.Actions);

    /// <summary>The steering and front-wheel axes, read from the ride actions (the race's binding; the park rebinds them for its rides).</summary>
    public static void BindAxes(InputState input)
    {
        var ride = Of(input);
        input.BindAxis("Horizontal", ride.SteerLeft, ride.SteerRight);
        input.BindAxis("Vertical", ride.PushFront, ride.LiftFront);
    }

    /// <summary>Every ride action, in the order of the controls page.</summary>
    public readonly InputAction[] All;

    /// <summary>A key that sets the action off (for the bot, which drives the bike through the keyboard).</summary>
    public static Key FirstKey(InputAction a)
    {
        for (int s = 0; s < InputAction.KeySlots; s++) if (a[s].Key != Key.None) return a[s].Key;
        for (int s = 0; s < InputAction.KeySlots; s++) if (a.Default(s).Key != Key.None) return a.Default(s).Key;
        return Key.None;
    }
}
