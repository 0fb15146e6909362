/*
 * Runs the real first-level race with a key held down and checks that the countdown keeps the
 * bike, the controls and the clock still until go, both at the first start and after a restart.
 * Race builds the engine without autopilot and hands back a Rig, which the tests advance in fixed
 * 1/50 s frames between checks. Each test owns its engine and disposes it through the Rig.
 */
using PedalPeak.Countdown;
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Saves;
using PedalPeak.Platform.Ui;
using PedalPeak.Race;
using PedalPeak.Scenes;
using PedalPeak.Tests.Ride;
using Xunit;

namespace PedalPeak.Tests.Race;

/// <summary>
/// xUnit runs classes of one collection one after another, so these races do not overlap with
/// others in the same collection.
/// </summary>
[Collection(BikeSpeedCollection.Name)]
public class FairStartTests
{
    const float Dt = 1f / 50;

    sealed record Rig(Engine E, ZerbikTest Bike, keyboardControls Ride, gerisay Count) : IDisposable
    {
        public void Dispose() => E.Dispose();
        /// <summary>
        /// Rounds, because a float quotient such as 4.3 / 0.02 can land just under 215 and a plain
        /// cast would drop a frame.
        /// </summary>
        public void Run(float seconds) => E.Frames((int)MathF.Round(seconds / Dt), Dt);
    }

    static Rig Race()
    {
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: false));
        var e = TestEngine.For(scenes);
        e.ActivateNow(SceneCatalog.FirstLevel);
        var hub = e.FindObject(RaceScene.HubObject)!;
        return new Rig(e, e.FindObject(BikeFactory.Name)!.GetComponent<ZerbikTest>()!, hub.GetComponent<keyboardControls>()!,
            e.FindObject("canvas")!.GetComponent<gerisay>()!);
    }

    /// <summary>
    /// Distance over the ground only; height is left out so that settling on the tyres does not
    /// count as creeping.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void Keys_held_from_the_first_frame_move_the_bike_only_from_go()
    {
        using var r = Race();
        r.E.Input.SetKey(Key.W, true);
        r.E.Input.SetKey(Key.D, true);
        r.Run(0.5f);
        var line = r.Bike.Transform.Position; // settled on its tyres
        // 0.5 + 4.3 = 4.8 s is still before go, and the 1.5 s run further down ends at 6.3 s, so
        // go must fall between the two.
        r.Run(4.3f);
        Assert.False(r.Count.Basladi);
        Assert.True(r.Ride.ControlsHeld);
        Assert.Equal(0, r.Bike.Hub!.Vertical);
        Assert.Equal(0, r.Bike.Hub.Horizontal);
        Assert.True(Flat(line, r.Bike.Transform.Position) < 0.05f, $"crept {Flat(line, r.Bike.Transform.Position):F2} m before go");
        Assert.Equal(0, r.Ride.Timer);

        r.Run(1.5f);
        Assert.True(r.Count.Basladi);
        Assert.False(r.Ride.ControlsHeld);
        Assert.Equal(1, r.Bike.Hub.Vertical);
        Assert.True(r.Bike.Hub.Horizontal > 0);
        Assert.True(Flat(line, r.Bike.Transform.Position) > 0.2f, "the held pedal did nothing at go");
    }

    [Theory]
    [InlineData("PlayerRes", 5f)]   // the pause panel's restart: the run starts over from 0, counted as the race opens
    [InlineData("Back", 3f)]        // the continue panel's start-over: a respawn, the clock runs on after a short count
    public void A_restart_counts_down_again_with_the_clock_and_controls_held(string button, float count)
    {
        using var r = Race();
        r.E.Input.SetKey(Key.W, true);
        r.Run(9f);
        float before = r.Ride.Timer;
        Assert.True(before > 3);

        if (button == "PlayerRes") { r.Ride.Pausee(); Assert.True(r.E.Ui.TapByName("PlayerRes")); }
        else { r.E.FindObject("canvas")!.Transform.Find("Checkkk")!.Object.SetActive(true); Assert.True(r.E.Ui.TapByName("Back")); }
        r.E.Step(Dt);
        // Taken one frame after the tap, because the restart itself may move the bike.
        var start = r.Bike.Transform.Position;
        float clock = r.Ride.Timer;
        Assert.True(clock <= (button == "PlayerRes" ? Dt : before + Dt));

        // Stops 0.2 s short of go, at 4.8 s or 2.8 s; the next 1.5 s carry the race past it.
        r.Run(count - 0.2f);
        Assert.True(r.Ride.ControlsHeld);
        Assert.Equal(clock, r.Ride.Timer);
        Assert.True(Flat(start, r.Bike.Transform.Position) < 0.05f);

        r.Run(1.5f);
        Assert.False(r.Ride.ControlsHeld);
        Assert.True(r.Ride.Timer > clock);
        Assert.True(Flat(start, r.Bike.Transform.Position) > 0.2f, "the held pedal did nothing at go");
    }
}
