/*
 * Rides the park's bikes in a ParkRig and judges them by where they go. The first class selects
 * each ride, holds keys by a script of frame numbers and samples the pose after each frame. The
 * second closes a loop around the lean bike: it measures the bike's place on the road, steers
 * toward a point ahead through axis overrides, runs one frame and measures again. In both, the
 * ride must be selected before its object is looked up.
 */
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Park;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Physics;
using Xunit.Abstractions;

namespace PedalPeak.Tests.Park;

/// <summary>Each ride of the park, ridden for 20 s by held keys: it goes somewhere, stays on the ground and stays whole.</summary>
[Collection(PedalPeak.Tests.Ride.BikeSpeedCollection.Name)] // the race bike's speed is one number for all
public class ParkRideTests(ITestOutputHelper output)
{
    /// <summary>Pedal, then steer one way and the other while pedalling: a straight, then turns.</summary>
    static Action<int> Script(ParkRig rig, Key go, Key left, Key right) => f =>
    {
        // Frames last 1/50 s: pedalling starts at 0.1 s, the left key is held from 6 to 8 s and
        // the right one from 11 to 13 s.
        rig.Hold(go, f >= 5);
        rig.Hold(left, f is >= 300 and < 400);
        rig.Hold(right, f is >= 550 and < 650);
    };

    [Theory]
    [InlineData(ParkRides.RaceBike, "rigid_bike")]
    [InlineData(ParkRides.LeanBike, "zerbikBike")]
    [InlineData(ParkRides.JointBike, "bike")]
    public void A_ride_of_20_seconds_moves_stays_above_the_ground_and_stays_finite(int ride, string name)
    {
        using var rig = new ParkRig();
        rig.Rides.Select(ride);
        var t = rig.Find(name);
        var start = t.Position;
        var ground = rig.Engine.FindObject("Terrain")!.GetComponent<MeshCollider>()!;
        float lowest = float.MaxValue, highest = float.MinValue;
        var world = PhysicsWorld.Of(rig.Engine.ActiveScene);
        rig.Run(20, Script(rig, Key.W, Key.A, Key.D), () =>
        {
            Assert.True(ParkRig.Finite(t), $"{name} has a non-finite pose");
            // Height above the ground right under the bike.
            var p = t.Position;
            // The ray starts 30 m above the bike and reaches 30 m below it, so the ground is found
            // even when the bike has sunk under it.
            if (world.Raycast(p + new Vector3(0, 30, 0), -Vector3.UnitY, 60, out var hit, Layers.Mask(0)))
            {
                lowest = MathF.Min(lowest, p.Y - hit.Point.Y);
                highest = MathF.Max(highest, p.Y - hit.Point.Y);
            }
        });
        // Straight distance over the ground from start to end, without height: neither falling nor
        // riding in a circle counts as getting anywhere.
        var moved = Vector3.Distance(new Vector3(start.X, 0, start.Z), new Vector3(t.Position.X, 0, t.Position.Z));
        output.WriteLine($"{name}: moved {moved:F1} m, from {start} to {t.Position}; height over ground {lowest:F2} to {highest:F2} m");
        Assert.True(moved > 20, $"{name} moved only {moved:F1} m");
        Assert.True(lowest > -0.15f, $"{name} sank {lowest:F2} m into the ground");
        _ = ground;
    }
}

[Collection(PedalPeak.Tests.Ride.BikeSpeedCollection.Name)] // the race bike's speed is one number for all
public class LeanBikeLapTests(ITestOutputHelper output)
{
    [Fact]
    public void Steered_toward_the_road_ahead_the_lean_bike_rides_a_whole_lap_of_the_loop()
    {
        using var rig = new ParkRig();
        rig.Rides.Select(ParkRides.LeanBike);
        var road = PedalPeak.Park.ParkGenerator.Loop(PedalPeak.Park.ParkLayout.Default.Loop, 0);
        var t = rig.Find(SecondBikeFactory.Name);
        var input = rig.Engine.Input;
        float along = road.ClosestDistance(t.Position), travelled = 0, worst = 0;
        // At most 4500 frames, which is 90 s; the ride ends early once a full lap is done.
        for (int frame = 0; frame < 50 * 90 && travelled < road.Length; frame++)
        {
            // Ride against the loop's direction, as the bike stands: aim 8 m further back along the road.
            var p = t.Position;
            float here = road.ClosestDistance(new Vector3(p.X, 0, p.Z));
            // Riding against the loop makes the distance along it shrink, so old minus new is
            // progress, and riding the other way takes it off again.
            travelled += Wrapped(along - here, road.Length);
            along = here;
            var aim = road.PositionAt(Wrap(here - 8, road.Length)) - new Vector3(p.X, 0, p.Z);
            // Atan2 of X over Z gives a heading of 0 along +Z and 90 along +X, to be compared with
            // the bike's yaw.
            float off = Rotations.Signed(MathF.Atan2(aim.X, aim.Z) * 180 / MathF.PI - t.EulerAngles.Y);
            // Steering grows with the error: 15 degrees off gives half, 30 or more gives full.
            input.SetAxisOverride("Horizontal", Math.Clamp(off / 30, -1, 1));
            input.SetAxisOverride("Vertical", 0.6f);
            // One Dt rounds to exactly one frame, so the steering is worked out anew for each.
            rig.Run(ParkRig.Dt);
            worst = MathF.Max(worst, MathF.Abs(road.LateralOffset(new Vector3(t.Position.X, 0, t.Position.Z), here)));
            Assert.True(ParkRig.Finite(t));
        }
        output.WriteLine($"rode {travelled:F0} m of a {road.Length:F0} m loop, at most {worst:F1} m off the centre line");
        Assert.True(travelled >= road.Length, $"rode only {travelled:F0} m of {road.Length:F0}");
        Assert.True(worst < road.Width / 2, $"left the road by {worst - road.Width / 2:F1} m");
    }

    /// <summary>
    /// The % operator keeps the sign, so one round is added: on a 200 m loop, -3 becomes 197.
    /// </summary>
    static float Wrap(float s, float length) => ((s % length) + length) % length;

    /// <summary>
    /// Takes the short way over the seam: on a 200 m loop, from 1 to 199 is -198, which becomes 2 m
    /// of progress. It holds only for steps under half a loop.
    /// </summary>
    static float Wrapped(float ds, float length) => ds > length / 2 ? ds - length : ds < -length / 2 ? ds + length : ds;
}
