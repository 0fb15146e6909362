/*
 * Checks how buttons, keys, stick and tilt become steering and pedalling, and how stamina, drinks,
 * the race clock and pausing behave. Build assembles a scene with the ride controls, the hub they
 * write to, the key handler and the HUD objects, stores the preferences, activates the scene and
 * declares go by hand. The tests then press or hold something, let time run in steps of 0.05 s,
 * and read the result from the hub, the labels or the preferences. Scene numbers matter, since
 * pausing acts differently in scene 22.
 */
using PedalPeak.Countdown;
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Platform.Audio;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Services;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Saved;
using PedalPeak.Sound;
using PedalPeak.Startup;
using Xunit;
using PedalPeak.Words;

namespace PedalPeak.Tests.Ride;

public class RideInputTests
{
    const float Dt = 0.05f;

    /// <summary>
    /// Gathers what the tests act on and read from. Buttons keeps the order of creation: left,
    /// right, then the two pitch buttons.
    /// </summary>
    sealed record Rig(Engine E, keyboardControls Ride, controlHub Hub, RideKeys Keys, gerisay Count, AudioSource Tired,
        AudioSource Gulp, SceneObject[] Buttons, SceneObject Stick, SceneObject Pause, UiText Clock, UiText Percent, UiText Drinks);

    /// <summary>
    /// The ride input with its HUD objects as plain stand-ins; the countdown is told by hand when go is (by default
    /// at once, since the ride controls do nothing before go).
    /// </summary>
    static Rig Build(int? scheme = null, int drinks = 0, int scene = 3, bool go = true)
    {
        Rig? rig = null;
        var e = TestEngine.With((scene, s =>
        {
            var canvas = s.CreateObject("canvas");
            // Basla is off so that the countdown does not run by itself, and Basladi changes only
            // when a test sets it.
            var count = canvas.Add(new gerisay { Basla = false });
            var scenario = s.CreateObject("gameScenario");
            var hub = scenario.Add(new controlHub());
            var keys = scenario.Add(new RideKeys());
            var gulp = scenario.Add(new AudioSource { Clip = RaceSounds.Drink });
            var tired = s.CreateObject("tired", scenario.Transform).Add(new AudioSource { Clip = RaceSounds.Exhausted });
            var buttons = new[] { "SolBut", "SagBut", "YukariBut", "AsagiBut" }.Select(n => s.CreateObject(n, canvas.Transform)).ToArray();
            var stick = s.CreateObject("JoyStick", canvas.Transform);
            var pause = s.CreateObject("PausePanel", canvas.Transform);
            pause.SetActive(false);
            UiText Text(string name) => s.CreateObject(name, canvas.Transform).Add(new UiText());
            var ride = scenario.Add(new keyboardControls
            {
                SolBut = buttons[0], SagBut = buttons[1], YukariBut = buttons[2], AsagiBut = buttons[3], JoyStick = stick,
                İcecekSayisi = Text("drinks"), te = Text("te"), zaman = Text("zaman"),
                StamiaBar = s.CreateObject("StamiaBar", canvas.Transform).Transform,
                Canvas = canvas.Transform, PausePanel = pause,
            });
            keys.Ride = ride;
            keys.Pause = pause.Add(new resettt { PuasePanel = pause });
            // The engine variable cannot be used inside the lambda that initialises it, so E is
            // null here and is filled in by the copy that Build returns.
            rig = new Rig(null!, ride, hub, keys, count, tired, gulp, buttons, stick, pause, ride.zaman!, ride.te!, ride.İcecekSayisi!);
        }));
        // Preferences go in before the scene is activated, so the controls find them at their
        // start. With no scheme given, the key stays unset, which is the case of a player who has
        // never chosen.
        if (scheme is int k) e.Prefs.SetInt(PrefKeys.Control, k);
        e.Prefs.SetInt(PrefKeys.Drinks, drinks);
        e.ActivateNow(scene);
        rig!.Count.Basladi = go;
        // One step lets the controls run their start and take in the go flag before a test does
        // anything.
        e.Step(Dt);
        return rig with { E = e };
    }

    /// <summary>
    /// Unlike the countdown tests, this adds no extra frame, because Build has already taken the
    /// first step. 0.25 s is exactly 5 steps.
    /// </summary>
    static void RunFor(Engine e, float seconds) => e.Frames((int)MathF.Round(seconds / Dt), Dt);

    [Theory]
    //          kontrol  joy    tilt   steer buttons  pitch buttons  stick
    [InlineData(null,    false, false, true,          true,          false)]  // never chosen: the buttons
    [InlineData(0,       false, false, true,          true,          false)]
    [InlineData(1,       false, true,  false,         true,          false)]
    [InlineData(2,       true,  false, false,         false,         true)]
    [InlineData(7,       false, false, true,          true,          true)]   // unknown: as the scene left it
    public void The_stored_scheme_picks_flags_and_controls(int? scheme, bool joy, bool tilt, bool steerButtons, bool pitchButtons, bool stick)
    {
        var r = Build(scheme);
        Assert.Equal((joy, tilt), (r.Ride.joy, r.Ride.Accelo));
        // The first two entries are the steering buttons and the last two the pitch buttons, so
        // each expected value appears twice.
        Assert.Equal(new[] { steerButtons, steerButtons, pitchButtons, pitchButtons }, r.Buttons.Select(b => b.ActiveSelf));
        Assert.Equal(stick, r.Stick.ActiveSelf);
    }

    public enum Hold { LeftAndRight, Right, StickAt07, MouseRightOfCentre, MouseAtRightEdge }

    /// <summary>
    /// Button steering builds up at 2 units a second: 0.25 s gives 0.5, and a full second would
    /// give 2 but stops at 1. Stick and tilt reach their value within one step of 0.05 s.
    /// </summary>
    [Theory]
    [InlineData(0, Hold.LeftAndRight, 0.25f, -0.5f)]    // left wins; 2 units a second
    [InlineData(0, Hold.Right, 1f, 1f)]
    [InlineData(0, Hold.StickAt07, 1f, 0f)]             // the buttons scheme ignores the stick
    [InlineData(2, Hold.StickAt07, 0.05f, 0.7f)]        // joystick: the axis as it stands
    [InlineData(2, Hold.Right, 1f, 0f)]                 // …and not the buttons
    [InlineData(1, Hold.MouseRightOfCentre, 0.05f, 0.3f)]
    [InlineData(1, Hold.MouseAtRightEdge, 0.05f, 1f)]   // tilt is clamped to full lock
    public void Steering_follows_the_scheme(int scheme, Hold hold, float seconds, float horizontal)
    {
        var r = Build(scheme);
        var input = r.E.Input;
        float half = input.ScreenSize.X / 2;
        switch (hold)
        {
            case Hold.LeftAndRight: r.Ride.Sol(); r.Ride.Sag(); break;
            case Hold.Right: r.Ride.Sag(); break;
            case Hold.StickAt07: input.SetAxisOverride("Horizontal", 0.7f); break;
            // Tilt is imitated with the pointer's distance from the screen centre, where
            // FullTiltShare of the half width means full lock. Multiplying by it makes 0.3 come
            // out as a tilt of 0.3.
            case Hold.MouseRightOfCentre: input.SetPointer(new Vector2(half + 0.3f * half * DeviceTilt.FullTiltShare, 300)); break;
            case Hold.MouseAtRightEdge: input.SetPointer(new Vector2(2 * half, 300)); break;
        }
        RunFor(r.E, seconds);
        Assert.Equal(horizontal, r.Hub.Horizontal, 3);
    }

    /// <summary>
    /// The bar holds 8 units. Pedalling drains 1 a second, and the refill gives back 0.25 a second,
    /// hence 8 s down and 32 s up.
    /// </summary>
    [Fact]
    public void A_full_bar_lasts_eight_seconds_of_pedalling_and_refills_in_thirty_two()
    {
        var r = Build();
        r.Ride.ileri();
        RunFor(r.E, 7.9f);
        Assert.Equal(1f, r.Hub.Vertical);
        Assert.False(r.Tired.IsPlaying);
        // The total is now 8.1 s, just past empty. Checking at 7.9 s and again here brackets the
        // moment without depending on the exact frame.
        RunFor(r.E, 0.2f);
        Assert.True(r.Tired.IsPlaying);
        Assert.Equal(0f, r.Hub.Vertical);      // forced off, though the pedal button is still held
        Assert.Equal(0f, r.Ride.Stamia, 1);
        // Four seconds of refill give 4 * 0.25 = 1 unit, an eighth of the bar. That is 12.5 per
        // cent, which the label shows as 12.
        RunFor(r.E, 4f);
        Assert.Equal(1f, r.Ride.Stamia, 1);
        Assert.Equal("12", r.Percent.Text);
        Assert.Equal(1f / 8, r.Ride.StamiaBar!.LocalScale.X, 1);
        // Another 30 s would add 7.5 units and reach 8.5, so the exact 8 below shows that the bar
        // is capped.
        RunFor(r.E, 30f);
        Assert.Equal(8f, r.Ride.Stamia);
        Assert.Equal("100", r.Percent.Text);
    }

    [Theory]
    [InlineData(2, true, "x1")]
    [InlineData(0, false, "x0")]
    public void A_drink_refills_the_bar_while_there_are_drinks(int drinks, bool refills, string label)
    {
        var r = Build(drinks: drinks);
        r.Ride.ileri();
        // The bar has to be empty first, otherwise a refill could not be told from a bar that was
        // still full.
        RunFor(r.E, 8.1f);                     // exhausted
        r.Ride.icecek();
        r.E.Step(Dt);
        Assert.Equal(refills, r.Ride.Stamia > 7.9f);
        Assert.Equal(refills, r.Gulp.IsPlaying);
        Assert.Equal(label, r.Drinks.Text);
        // A drink is taken off the stored count, which stays at 0 when there was none to take.
        Assert.Equal(Math.Max(0, drinks - 1), r.E.Prefs.GetInt(PrefKeys.Drinks));
        if (refills) Assert.Equal("100", r.Percent.Text);
    }

    [Fact]
    public void The_clock_runs_on_scaled_time_from_go_until_the_finish_stops_it()
    {
        // Without go the timer must stay at 0, even though a full second passes.
        var r = Build(go: false);
        RunFor(r.E, 1f);
        Assert.Equal(0f, r.Ride.Timer);
        r.Count.Basladi = true;
        r.E.Clock.Scale = 0.4f;
        // Two real seconds at scale 0.4 add 0.8 s to the race clock.
        RunFor(r.E, 2f);
        Assert.Equal(0.8f, r.Ride.Timer, 2);
        Assert.Equal(TimeText.Format(r.Ride.Timer), r.Clock.Text);
        // Clearing this flag is how the finish stops the clock. The further second would otherwise
        // add 0.4 s.
        r.Ride.Baslaaa = false;
        RunFor(r.E, 1f);
        Assert.Equal(0.8f, r.Ride.Timer, 2);
    }

    /// <summary>
    /// In scene 3 a pause sets the clock scale to 0, while in scene 22 it stays at 1. Play hides
    /// the panel and leaves the scale at 1 in both.
    /// </summary>
    [Theory]
    [InlineData(3, 0f)]
    [InlineData(22, 1f)]    // the two-player race goes on behind the panel
    public void Pause_shows_the_panel_asks_for_an_advert_and_stops_time_in_a_solo_race(int scene, float scale)
    {
        var r = Build(scene: scene);
        r.Ride.Pausee();
        Assert.True(r.Pause.ActiveSelf);
        Assert.Equal(scale, r.E.Clock.Scale);
        Assert.Equal(1, r.E.Ads.InterstitialRequests);
        r.Keys.Pause!.Play();
        Assert.False(r.Pause.ActiveSelf);
        Assert.Equal(1f, r.E.Clock.Scale);
    }

    [Theory]
    //          key              after it went down  after it came up
    [InlineData(Key.W,          "pedal",            "nothing")]
    [InlineData(Key.Up,         "pedal",            "nothing")]
    [InlineData(Key.D2,         "pedal",            "pedal")]     // the digit key only ever sets the pedal
    [InlineData(Key.S,          "brake",            "nothing")]
    [InlineData(Key.A,          "left",             "nothing")]
    [InlineData(Key.Right,      "right",            "nothing")]
    [InlineData(Key.L,          "restart",          "nothing")]
    [InlineData(Key.RightShift, "full restart",     "nothing")]
    [InlineData(Key.Escape,     "paused",           "paused")]
    public void Desktop_keys_hold_the_buttons_they_stand_for(Key key, string down, string up)
    {
        var r = Build();
        // Script lines are tied to frame numbers, so the key goes down in the next frame and comes
        // up in the one after. Each Step below plays one of them.
        long next = r.E.Clock.FrameCount + 1;
        r.E.UseScript(InputScript.Parse($"{next} key-down {key}\n{next + 1} key-up {key}"));
        r.E.Step(Dt);
        Assert.Equal(down, Shown(r));
        r.E.Step(Dt);
        Assert.Equal(up, Shown(r));
    }

    /// <summary>
    /// Turns the state into one word for the table of keys. The first match wins, so pedal or brake
    /// would hide a steering or restart flag held at the same time.
    /// </summary>
    static string Shown(Rig r) =>
        r.Hub.Vertical > 0 ? "pedal" : r.Hub.Vertical < 0 ? "brake" : r.Ride.sol ? "left" : r.Ride.sag ? "right"
        : r.Hub.restartBike ? "restart" : r.Hub.fullRestartBike ? "full restart" : r.Pause.ActiveSelf ? "paused" : "nothing";
}
