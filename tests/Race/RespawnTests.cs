/*
 * Checks how a fallen bike gets back on the course, on small scenes built by hand without ground
 * or wheels. The first test drives the continue panel directly, through Back or a rewarded video,
 * and compares the bike's place and the stored number afterwards. The second steps the fall watch
 * through two falls, one without an offer and one with it, to see which of the respawn button and
 * the panel is shown. Both set the crashed flag themselves instead of riding into something.
 */
using PedalPeak.Course;
using System.Numerics;
using PedalPeak.Ads;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Services;
using PedalPeak.Race;
using PedalPeak.Tests.Ride;

namespace PedalPeak.Tests.Race;

[Collection(BikeSpeedCollection.Name)]
public class RespawnTests
{
    /// <summary>
    /// Valid stored numbers run from 0 to 4, so the cases below use the last valid one and one
    /// beyond each end.
    /// </summary>
    const int Points = 5;

    /// <summary>
    /// The landing point and the number left in the save are separate expectations: a stored 9 puts
    /// the bike on point 0 but stays 9.
    /// </summary>
    [Theory]
    [InlineData("Back", 4, 0, 0)]       // start over: "check" 0, the bike on the start
    [InlineData("video", 4, 4, 4)]      // a watched video: back on the stored checkpoint
    [InlineData("video", 9, 0, 9)]      // a stored number the course doesn't have: the start, no failure
    [InlineData("video", -1, 0, -1)]
    public void The_continue_panel_respawns_on_the_stored_checkpoint_or_the_start(string choice, int stored, int point, int checkAfter)
    {
        heyzapp offer = null!; ZerbikTest bike = null!; SceneObject panel = null!;
        var gates = new checkpoint[Points];
        var e = TestEngine.Start(s =>
        {
            var scenario = s.CreateObject("gameScenario");
            scenario.Add(new controlHub());
            var ride = scenario.Add(new keyboardControls());
            var points = new Transform[Points];
            for (int k = 0; k < Points; k++)
            {
                var p = s.CreateObject("checkpoint" + k);
                // Place and heading both differ per point, so either tells which was used: point 4
                // is at (12, 1, 200), turned 40°.
                p.Transform.Position = new Vector3(3 * k, 1, 50 * k);
                p.Transform.Rotation = Rotations.FromEuler(0, 10 * k, 0);
                // Starts false so the last check can see the respawn set it on all the gates, not
                // just the one used.
                gates[k] = p.Add(new checkpoint { Check = k, once = false });
                points[k] = p.Transform;
            }
            var root = s.CreateObject("rigid_bike");
            // Away from all the points, so a bike that was never moved can't pass.
            root.Transform.Position = new Vector3(100, 5, 100);
            bike = root.Add(new ZerbikTest { cheacPoints = points, gameSenario = scenario, crashed = true });
            panel = s.CreateObject("Checkkk");
            offer = panel.Add(new heyzapp { degerr = -1, Zerbiktest = root.Transform, ReklamPan = panel.Transform });
        });
        e.Ads.Mode = AdService.AdMode.Instant;
        e.Prefs.SetInt("check", stored);
        e.Step();

        // Back respawns within the call, so no step follows it; the video's reward arrives only in
        // the next step.
        if (choice == "Back") offer.Back();
        else
        {
            offer.ChecktenBasla();
            Assert.False(panel.ActiveSelf);
            Assert.True(bike.crashed);      // the bike waits for the video's reward
            e.Step();
        }

        Assert.Equal(new Vector3(3 * point, 1, 50 * point), bike.Transform.Position);
        Assert.Equal(10f * point, bike.Transform.EulerAngles.Y, 3);
        Assert.False(bike.crashed);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(checkAfter, e.Prefs.GetInt("check"));
        Assert.All(gates, g => Assert.True(g.once));
    }

    [Fact]
    public void After_a_fall_the_offer_stays_until_decided_and_any_other_fall_gets_the_respawn_button()
    {
        FallRespawn watch = null!; ZerbikTest bike = null!; SceneObject panel = null!, button = null!, pause = null!;
        var e = TestEngine.Start(s =>
        {
            var start = s.CreateObject("checkpoint0");
            bike = s.CreateObject("rigid_bike").Add(new ZerbikTest { cheacPoints = new[] { start.Transform } });
            panel = s.CreateObject("Checkkk");
            panel.SetActive(false);
            button = s.CreateObject("respawn");
            pause = s.CreateObject("PausePanel");
            pause.SetActive(false);
            watch = s.CreateObject("fallWatch").Add(new FallRespawn { Bike = bike, Button = button, Panel = panel, Pause = pause });
        });
        // The button was created active; one step with the bike upright must hide it.
        e.Step();
        Assert.False(button.ActiveSelf);

        bike.crashed = true;                        // a fall that offered nothing
        // The 80 and 100 frame checks bracket the delay, so the button has to appear somewhere
        // between them.
        e.Frames(80);
        Assert.False(button.ActiveSelf);            // the rider lies a moment first
        e.Frames(20);
        Assert.True(button.ActiveSelf);
        pause.SetActive(true);                      // it waits under the pause panel, and is back after it
        e.Step();
        Assert.False(button.ActiveSelf);
        pause.SetActive(false);
        e.Step();
        Assert.True(button.ActiveSelf);
        // This clears the fall; the step after it lets the watch take the button away.
        watch.Respawn();
        e.Step();
        Assert.False(bike.crashed);
        Assert.False(button.ActiveSelf);

        bike.crashed = true;                        // a fall with the offer, whose video is closed early
        panel.SetActive(true);
        // One step with the panel up lets the watch see that this fall came with an offer before
        // the panel is hidden.
        e.Step();
        panel.SetActive(false);
        Assert.True(e.Ads.ShowRewardedVideo("1014"));
        // As long as the first fall needed to bring up the button, so its absence here comes from
        // the offer and not from a short wait.
        e.Frames(100);
        Assert.False(panel.ActiveSelf || button.ActiveSelf);
        // Closed without a reward, the video leaves the bike down and the offer has to come back.
        e.Ads.CloseVideo();
        e.Step();
        Assert.True(panel.ActiveSelf);
        Assert.False(button.ActiveSelf);
    }
}
