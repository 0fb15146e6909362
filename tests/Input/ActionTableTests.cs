/*
 * Checks the table that maps actions to key and gamepad bindings: defaults, press and release
 * edges, rebinding, conflicts, saving, repeats and the on-screen key hint. A test builds an engine
 * with Game, feeds device states through Frame and then asks the engine's input about an action.
 * Device states persist from frame to frame until a poll changes them, so a later Frame without a
 * poll means the key is still held. The saving test reopens one preference directory several
 * times, each time with a new engine, to see what the table reads back.
 */
using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Services;
using Xunit;

namespace PedalPeak.Tests.Input;

public class ActionTableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random name keeps cases
    /// from sharing a save.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pp-actions-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that open no store here may have no directory, and deleting a missing one would
        // throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    static Engine Game(PreferenceStore? store = null)
    {
        var e = TestEngine.For(new SceneList(), store, ads: AdService.AdMode.On);
        return e;
    }

    /// <summary>One frame in which <paramref name="poll"/> sets what the devices report.</summary>
    static void Frame(Engine e, Action<InputState>? poll = null, float dt = 1f / 60)
    {
        e.BeginFrame(dt, poll);
        e.EndFrame();
    }

    /// <summary>
    /// Sets the binding's control to its pressed state and leaves it there; nothing here releases
    /// it. The pad is reported as connected even for a key, because a gamepad control counts only
    /// then. Axes go to 0.9 in the binding's direction, well past the press point.
    /// </summary>
    static void Press(InputState i, Binding b)
    {
        i.SetGamepadConnected(true);
        switch (b.Kind)
        {
            case BindingKind.Key: i.SetKey((Key)b.Code, true); break;
            case BindingKind.PadButton: i.SetPadButton((PadButton)b.Code, true); break;
            case BindingKind.PadAxisPlus: i.SetPadAxis((PadAxis)b.Code, 0.9f); break;
            case BindingKind.PadAxisMinus: i.SetPadAxis((PadAxis)b.Code, -0.9f); break;
        }
    }

    [Theory]
    [InlineData("pedal", "W")] [InlineData("pedal", "Up")] [InlineData("pedal", "PadRightTrigger+")]
    [InlineData("brake", "S")] [InlineData("brake", "PadLeftTrigger+")]
    [InlineData("steer-left", "A")] [InlineData("steer-left", "PadLeftX-")] [InlineData("steer-right", "Right")]
    [InlineData("lift-front", "E")] [InlineData("lift-front", "PadRightY-")] [InlineData("push-front", "Q")]
    [InlineData("hand-brake", "Space")] [InlineData("pedal-hold", "2")] [InlineData("checkpoint", "R")]
    [InlineData("restart-request", "L")] [InlineData("full-restart-request", "RightShift")]
    [InlineData("leave", "Backspace")] [InlineData("leave", "PadNorth")] [InlineData("pause", "Escape")] [InlineData("pause", "PadStart")]
    [InlineData("confirm", "Enter")] [InlineData("confirm", "PadSouth")] [InlineData("back", "PadEast")]
    [InlineData("down", "PadLeftY+")] [InlineData("next", "Tab")] [InlineData("page-down", "PageDown")] [InlineData("fullscreen", "F11")]
    public void The_default_bindings_are_the_games_keys_and_each_sets_its_action_off(string action, string binding)
    {
        var e = Game();
        var a = e.Input.Actions[action];
        // The binding's text picks the control: "PadLeftX-" becomes the minus side of that axis,
        // so Press sets it to -0.9, while "W" sets a key.
        Frame(e, i => Press(i, Binding.Parse(binding)));
        Assert.True(e.Input.WentDown(a));
        Assert.True(e.Input.IsDown(a));
        Frame(e);
        Assert.False(e.Input.WentDown(a)); // held: no second press
        Assert.True(e.Input.IsDown(a));
    }

    [Fact]
    public void A_gamepad_axis_counts_only_past_its_press_point_and_only_from_a_connected_pad()
    {
        var e = Game();
        var pedal = RideActions.Of(e.Input).Pedal;
        // The press point lies between 0.4 and 0.6. Below it the action is not down, yet its
        // analog value still reads 0.4.
        Frame(e, i => { i.SetGamepadConnected(true); i.SetPadAxis(PadAxis.RightTrigger, 0.4f); });
        Assert.False(e.Input.IsDown(pedal));
        Assert.Equal(0.4f, e.Input.Actions.Value(pedal), 3);
        Frame(e, i => i.SetPadAxis(PadAxis.RightTrigger, 0.6f));
        Assert.True(e.Input.WentDown(pedal));
        // The trigger is not moved back from 0.6, so losing the connection alone has to release
        // the action and report the release.
        Frame(e, i => i.SetGamepadConnected(false));
        Assert.False(e.Input.IsDown(pedal));
        Assert.True(e.Input.WentUp(pedal));
    }

    [Fact]
    public void A_rebound_key_takes_over_and_the_old_one_does_nothing()
    {
        var e = Game();
        var t = e.Input.Actions;
        var ride = RideActions.Of(e.Input);
        // Slots 0 and 1 take keys and slot 2 takes a gamepad control, as the two refused rebinds
        // further down show.
        t.Rebind(ride.Pedal, 0, Binding.Of(Key.K));
        Frame(e, i => i.SetKey(Key.W, true));
        Assert.False(e.Input.IsDown(ride.Pedal));
        Frame(e, i => { i.SetKey(Key.W, false); i.SetKey(Key.K, true); });
        Assert.True(e.Input.WentDown(ride.Pedal));

        // The same key put into the other slot moves there instead of sitting twice.
        t.Rebind(ride.Pedal, 1, Binding.Of(Key.K));
        Assert.Equal(Binding.None, ride.Pedal[0]);
        Assert.Equal(Binding.Of(Key.K), ride.Pedal[1]);

        // A key does not go into a gamepad slot, nor a gamepad button into a key slot.
        Assert.Throws<ArgumentException>(() => t.Rebind(ride.Pedal, 2, Binding.Of(Key.J)));
        Assert.Throws<ArgumentException>(() => t.Rebind(ride.Pedal, 0, Binding.Of(PadButton.South)));

        // The steering axis follows its actions' bindings.
        t.Rebind(ride.SteerLeft, 0, Binding.Of(Key.J));
        // K is let go in the same frame, so J alone is down when the axis is read.
        Frame(e, i => { i.SetKey(Key.K, false); i.SetKey(Key.J, true); });
        Assert.Equal(-1f, e.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_binding_shared_by_actions_read_at_the_same_time_is_a_conflict_on_both()
    {
        var e = Game();
        var t = e.Input.Actions;
        var ride = RideActions.Of(e.Input);
        // The defaults must start without a conflict in any slot, or the conflicts found below
        // could not be put down to the rebinds.
        Assert.DoesNotContain(t.All, a => Enumerable.Range(0, InputAction.SlotCount).Any(s => t.InConflict(a, s)));

        t.Rebind(ride.Pedal, 0, Binding.Of(Key.Space));
        // The result names the other actions that hold the binding, not the one asked about,
        // whereas InConflict is true on both sides.
        Assert.Equal(new[] { ride.HandBrake }, t.Conflicts(ride.Pedal, Binding.Of(Key.Space)));
        Assert.True(t.InConflict(ride.Pedal, 0));
        Assert.True(t.InConflict(ride.HandBrake, 0));

        // Navigation and the ride are never read together: Enter on pedal is no conflict; F11 is read everywhere.
        t.Rebind(ride.Pedal, 0, Binding.Of(Key.Enter));
        Assert.False(t.InConflict(ride.Pedal, 0));
        Assert.False(t.InConflict(t.Confirm, 0));
        // Replacing the binding in slot 0 also ends the earlier clash, so the Fullscreen action is
        // the single one listed here.
        t.Rebind(ride.Pedal, 0, Binding.Of(Key.F11));
        Assert.Equal(new[] { t.Fullscreen }, t.Conflicts(ride.Pedal, Binding.Of(Key.F11)));
        Assert.True(t.InConflict(t.Fullscreen, 0));
    }

    [Fact]
    public void Rebinds_stay_in_the_save_reset_and_erase_bring_the_defaults_back()
    {
        // The block disposes of the store before the next one opens the same directory, so the
        // values read later come from the save and not from memory.
        using (var store = PreferenceStore.Open(_dir, _ => { }))
        {
            var e = Game(store);
            var ride = RideActions.Of(e.Input);
            e.Input.Actions.Rebind(ride.Brake, 0, Binding.Of(Key.X));
            // An emptied slot has to be saved as empty; if it were merely left out, the default
            // trigger would come back on the next start.
            e.Input.Actions.Rebind(ride.Brake, 2, Binding.None);
            e.Input.Actions.Rebind(e.Input.Actions.Confirm, 2, Binding.Of(PadButton.West));
            Assert.Equal(0, store.GetInt("kontrol")); // nothing of the game's own keys is touched
        }
        using (var store = PreferenceStore.Open(_dir, _ => { }))
        {
            var e = Game(store);
            var t = e.Input.Actions;
            var ride = RideActions.Of(e.Input);
            Assert.Equal(Binding.Of(Key.X), ride.Brake[0]);
            // Slot 1 was never rebound and keeps its default beside the saved slot 0, so slots are
            // stored one by one.
            Assert.Equal(Binding.Of(Key.Down), ride.Brake[1]);
            Assert.Equal(Binding.None, ride.Brake[2]);
            Assert.Equal(Binding.Of(PadButton.West), t.Confirm[2]);
            Assert.False(ride.Brake.IsDefault);

            t.ResetToDefaults();
            Assert.All(t.All, a => Assert.True(a.IsDefault));
            t.Rebind(ride.Pedal, 0, Binding.Of(Key.P));
            // Erasing the store has to reach the table already in use: pedal goes from P back to W
            // without a new engine.
            store.DeleteAll(); // erase all data
            Assert.Equal(Binding.Of(Key.W), ride.Pedal[0]);
        }
        using (var store = PreferenceStore.Open(_dir, _ => { }))
        {
            // A damaged number falls back to the default instead of binding nonsense.
            store.SetInt("bind.brake.0", 9999);
            var e = Game(store);
            var t = e.Input.Actions;
            Assert.All(t.All, a => Assert.True(a.IsDefault));
        }
    }

    [Fact]
    public void A_held_navigation_action_repeats_after_a_pause_then_steadily_and_a_ride_action_never_does()
    {
        var e = Game();
        var down = e.Input.Actions.Down;
        var pedal = RideActions.Of(e.Input).Pedal;
        var fired = new List<int>();
        var pedalled = 0;
        for (int f = 0; f < 10; f++)
        {
            // Frame f comes at f × 0.125 s, and repeats are due at 0.4, 0.58, 0.76, 0.94 and 1.12
            // s. Each fires at the first frame not before it: 4 (0.5), 5 (0.625), 7 (0.875), 8
            // (1.0) and 9 (1.125). The next due time counts from the last due time, not from the
            // frame that fired; otherwise frame 6 would fire instead of 7.
            Frame(e, i => { i.SetKey(Key.Down, true); i.SetKey(Key.W, true); }, dt: 0.125f);
            if (e.Input.Pressed(down)) fired.Add(f);
            if (e.Input.Pressed(pedal)) pedalled++;
        }
        // Down at frame 0, again once 0.4 s have passed, then every 0.18 s (frames of 0.125 s).
        Assert.Equal(new[] { 0, 4, 5, 7, 8, 9 }, fired);
        // W is held for the same ten frames, but the ride action reports its first press and no
        // repeat.
        Assert.Equal(1, pedalled);
    }

    [Fact]
    public void Under_an_advert_every_action_reads_released_and_a_key_held_through_is_no_new_press()
    {
        var e = Game();
        var pause = RideActions.Of(e.Input).Pause;
        Frame(e, i => i.SetKey(Key.Escape, true));
        // The mask takes effect at once, without a frame in between, and the device's own key
        // state stays as it was underneath.
        e.Input.Masked = true;
        Assert.False(e.Input.IsDown(pause));
        e.Input.Masked = false;
        Frame(e);
        Assert.True(e.Input.IsDown(pause));
        // Escape was down before the mask and still is, so lifting the mask must not look like a
        // fresh press, which would open the pause panel.
        Assert.False(e.Input.WentDown(pause));
    }

    [Fact]
    public void The_first_races_key_hint_names_the_keys_bound_now()
    {
        var e = Game();
        var ride = RideActions.Of(e.Input);
        // With the default bindings the composed hint equals the fixed text, apart from the name
        // of the space key, which is swapped in before comparing.
        Assert.Equal(PedalPeak.Race.KeyHint.Text, PedalPeak.Race.KeyHint.Compose(ride, PedalPeak.Race.KeyHint.Template).Replace("Space", "空格"));
        e.Input.Actions.Rebind(ride.Pedal, 0, Binding.Of(Key.K));
        // An action with no key left shows a dash in the hint, so the sentence keeps its shape.
        e.Input.Actions.Rebind(ride.Checkpoint, 0, Binding.None);
        var hint = PedalPeak.Race.KeyHint.Compose(ride, PedalPeak.Race.KeyHint.Template);
        Assert.StartsWith("K/↑ 踩踏", hint);
        Assert.EndsWith("— 回检查点", hint);
    }

    [Fact]
    public void Alt_with_Enter_is_the_desktops_full_screen_not_a_menus_confirm()
    {
        var e = Game();
        Frame(e, i => { i.SetKey(Key.LeftAlt, true); i.SetKey(Key.Enter, true); });
        Assert.False(e.Input.WentDown(e.Input.Actions.Confirm));
        // Both keys go up first, because Enter has to be pressed anew for WentDown to report it.
        Frame(e, i => { i.SetKey(Key.LeftAlt, false); i.SetKey(Key.Enter, false); });
        Frame(e, i => i.SetKey(Key.Enter, true));
        Assert.True(e.Input.WentDown(e.Input.Actions.Confirm));
    }
}
