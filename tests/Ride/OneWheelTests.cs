using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Controls;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Saves;
using PedalPeak.Race;
using PedalPeak.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace PedalPeak.Tests.Ride;

/// <summary>A bike stood on one wheel comes down on both or falls within a moment; it never stays up.</summary>
[Collection(BikeSpeedCollection.Name)]
public class OneWheelTests(ITestOutputHelper output)
{
    const float Dt = 1f / 50;

    [Theory]
    [InlineData(18f, Key.Q)]  // braking hard with the weight pushed forward: onto the front wheel
    [InlineData(25f, Key.Q)]
    [InlineData(40f, Key.Q)]
    [InlineData(2f, Key.E)]   // the front lifted and held up while nearly still
    public void A_bike_on_one_wheel_comes_down_or_falls_within_a_moment(float kmh, Key pitch)
    {
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: false));
        using var e = TestEngine.For(scenes);
        e.ActivateNow(SceneCatalog.FirstLevel);
        var ride = e.FindObject(RaceScene.HubObject)!.GetComponent<keyboardControls>()!;
        var bikeObject = e.FindObject(BikeFactory.Name)!;
        var bike = bikeObject.GetComponent<ZerbikTest>()!;
        var body = bikeObject.GetComponent<Platform.Physics.RigidBody>()!;
        e.Step(Dt);
        while (ride.ControlsHeld) e.Step(Dt);
        ride.ileri(); e.Step(Dt); ride.ileriKalk(); // off the rest brake
        for (int i = 0; i < 30; i++) { body.Velocity = bike.Transform.Forward * (kmh / 3.6f); e.Step(Dt); }
        e.Input.SetKey(pitch, true);
        if (pitch == Key.Q) e.Input.SetKey(Key.S, true);

        float up = 0, longest = 0;
        for (int i = 0; i < 8f / Dt && !bike.crashed; i++)
        {
            e.Step(Dt);
            float p = MathF.Abs(Rotations.Signed(bike.Transform.EulerAngles.X));
            bool oneWheel = p > 30;   // on the front or the rear wheel, or resting on the frame
            up = oneWheel ? up + Dt : 0;
            longest = MathF.Max(longest, up);
        }
        output.WriteLine($"longest on end past 30 deg: {longest:F2} s, crashed {bike.crashed}, pitch at the end {Rotations.Signed(bike.Transform.EulerAngles.X):F0} deg");
        Assert.True(longest < 1f, $"stood on one wheel for {longest:F1} s");
        Assert.True(bike.crashed || MathF.Abs(Rotations.Signed(bike.Transform.EulerAngles.X)) < 5, "still on one wheel at the end");
    }

    [Theory]
    [InlineData(80f)]    // on its nose
    [InlineData(100f)]   // past upright: its forward axis now points back and down
    [InlineData(-85f)]   // on its tail
    public void The_riding_camera_stays_behind_a_bike_stood_on_end(float pitch)
    {
        var scenes = new SceneList().Add(SceneCatalog.FirstLevel, () => new RaceScene(1, autopilot: false));
        using var e = TestEngine.For(scenes);
        e.ActivateNow(SceneCatalog.FirstLevel);
        var bike = e.FindObject(BikeFactory.Name)!.GetComponent<ZerbikTest>()!;
        var camera = e.FindObject("RaceCamera")!.Transform;
        e.Frames(10, Dt);
        var t = bike.Transform;
        var facing = Vector3.Normalize(t.Forward with { Y = 0 });
        var body = bike.GetComponent<Platform.Physics.RigidBody>()!;
        bike.GetComponent<HardFall>()!.Enabled = false;   // held there by hand for a second, not thrown
        for (int i = 0; i < 1f / Dt; i++)
        {
            t.SetPositionAndRotation(t.Position, Rotations.FromEuler(pitch, Rotations.Signed(MathF.Atan2(facing.X, facing.Z) * 180 / MathF.PI), 0));
            body.AngularVelocity = Vector3.Zero;
            e.Step(Dt);
        }
        var look = Vector3.Normalize(camera.Forward with { Y = 0 });
        Assert.True(Vector3.Dot(look, facing) > 0.8f, $"camera looks {look}, the bike faces {facing}");
    }
}
