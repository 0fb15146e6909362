/*
 * Checks how long a slow-motion charge lasts and that a pause suspends it. Rig builds a small
 * canvas with the label, bar and pause panel, adds the ride input, stores the charge count and
 * runs one step before a test acts. Time then advances in fixed frames of 1/60 s, and the tests
 * read the clock's scale on both sides of the expected end. The countdown runs in game time, so at
 * scale 0.4 it takes 2.5 times as long in real time.
 */
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;

namespace PedalPeak.Tests.Race;

public class SlowMotionTests
{
    const float Frame = 1f / 60;

    static (Engine E, zaman Slow, UiText Label, UiImage Bar, keyboardControls Ride, resettt Pause) Rig(int charges)
    {
        zaman z = null!; UiText label = null!; UiImage bar = null!; keyboardControls ride = null!; resettt pause = null!;
        var e = TestEngine.Start(s =>
        {
            var canvas = s.Canvas("canvas");
            label = canvas.Label("Slow", "", Anchor.TopLeft, default, new(80, 40)).Get<UiText>();
            var barObject = canvas.Panel("slowBar", Anchor.TopLeft, default, new(200, 10), Rgba.White);
            bar = barObject.Get<UiImage>();
            z = canvas.Add(new zaman { te = label, image = barObject.Transform });
            var panel = canvas.Backdrop("PausePanel", Rgba.Black);
            panel.SetActive(false);
            ride = s.CreateObject("gameScenario").Add(new keyboardControls { PausePanel = panel });
            pause = panel.Add(new resettt { PuasePanel = panel, Slow = z });
        });
        e.Prefs.SetInt("Slow", charges);
        e.Step();
        return (e, z, label, bar, ride, pause);
    }

    [Theory]
    [InlineData(0, 1, "x0", 0f)]          // no charge: nothing happens
    [InlineData(1, 1, "x0", 12.5f)]       // 5 game seconds at 0.4 last 12.5 real seconds
    [InlineData(2, 2, "x0", 12.5f + 3)]   // the second charge, 3 real seconds in, starts the five seconds again
    public void A_charge_slows_the_game_for_five_game_seconds(int charges, int uses, string label, float slowFor)
    {
        var (e, slow, text, bar, _, _) = Rig(charges);
        slow.SlowMotion();
        if (uses == 2)
        {
            e.Frames(180, Frame);
            Assert.Equal(0.4f, e.Clock.Scale);
            slow.SlowMotion();
        }
        Assert.Equal(label, text.Text);
        if (slowFor == 0)
        {
            Assert.Equal((1f, false), (e.Clock.Scale, slow.basla));
            return;
        }
        // The run stops 10 frames before the expected end, then takes 20 to cross it, which leaves
        // room for rounding. One charge: 12.5 s is 750 frames, so 740 and then 20. Two charges:
        // 15.5 s is 930 frames, of which 180 are done, so again 740.
        int total = (int)MathF.Round(slowFor / Frame), done = uses == 2 ? 180 : 0;
        e.Frames(total - done - 10, Frame);
        Assert.Equal(0.4f, e.Clock.Scale);
        // The ten frames left are 10 / 60 * 0.4 = 0.067 game seconds, about 0.013 of the five.
        Assert.InRange(bar.Fill, 0f, 0.02f);
        e.Frames(20, Frame);
        Assert.Equal((1f, false), (e.Clock.Scale, slow.basla));
        Assert.True(bar.Fill <= 0);
    }

    [Fact]
    public void Pausing_holds_slow_motion_and_resuming_goes_back_to_it()
    {
        var (e, slow, _, _, ride, pause) = Rig(1);
        slow.SlowMotion();
        e.Frames(300, Frame);                           // 2 of its 5 game seconds
        ride.Pausee();
        float left = slow.Zamann;
        // Ten real seconds, more than the 7.5 that the remaining 3 game seconds take at 0.4, so a
        // countdown that ignored the pause would have run out.
        e.Frames(600, Frame);
        Assert.Equal((0f, left, true), (e.Clock.Scale, slow.Zamann, slow.basla));

        pause.Play();
        Assert.Equal(0.4f, e.Clock.Scale);
        e.Frames(440, Frame);                           // the other 3 game seconds, less a little
        Assert.Equal(0.4f, e.Clock.Scale);
        e.Frames(20, Frame);
        Assert.Equal(1f, e.Clock.Scale);
    }
}
