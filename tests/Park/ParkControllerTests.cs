/*
 * Checks the park's rides at two levels. The per-step formulas for lean, spin, steering lock,
 * field of view and yaw torque are static, so they are called directly with chosen numbers and
 * step times. Whole rides are built in a PhysicsRig, which holds just the lean bike on a ground,
 * or in a ParkRig, which holds the full scene; those tests set axes or hold keys, run for some
 * time and then read positions, angles and controller state.
 */
using System.Numerics;
using PedalPeak.Bike;
using PedalPeak.Park;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Platform.Physics;
using PedalPeak.Tests.Physics;

namespace PedalPeak.Tests.Park;

/// <summary>The lean bike, the joint-steered bike and the cart: their rules, alone and in the park.</summary>
[Collection(PedalPeak.Tests.Ride.BikeSpeedCollection.Name)] // the race bike's speed is one number for all
public class ParkControllerTests
{
    /// <summary>
    /// Builds the lean bike inside the rig's setup callback, which runs before the constructor
    /// returns, so the bike variable is set by the time it is handed out. Input is bound afterwards
    /// because it needs the finished engine. The caller owns the rig and must dispose it.
    /// </summary>
    static (PhysicsRig Rig, zerbikBike Bike) LeanBikeOnGround()
    {
        zerbikBike bike = null!;
        var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s);
            bike = SecondBikeFactory.Build(s, new Vector3(0, 0.05f, 0), Quaternion.Identity);
        });
        GameSetup.BindInput(rig.Engine.Input);
        ParkRides.BindLeanAxes(rig.Engine.Input);
        return (rig, bike);
    }

    /// <summary>
    /// The wheel turns 30° times the axis, and the handlebar stands at that angle minus 90, read
    /// back in the range 0 to 360: 30 − 90 = −60 gives 300, and −30 − 90 = −120 gives 240.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f, 300f)]    // handlebar at −60
    [InlineData(-1f, -30f, 240f)]  // handlebar at −120
    [InlineData(0f, 0f, 270f)]
    public void The_horizontal_axis_steers_the_front_wheel_and_turns_the_handlebar_a_quarter_back(float axis, float steer, float barYaw)
    {
        var (rig, bike) = LeanBikeOnGround();
        using var owner = rig;
        rig.Engine.Input.SetAxisOverride("Horizontal", axis);
        rig.Steps(2);
        Assert.Equal(steer, bike.FrontWheelCollider!.SteerAngle, 1e-3f);
        Assert.Equal(barYaw, bike.gidon!.LocalEulerAngles.Y, 0.05f);
    }

    [Theory]
    [InlineData(2f, 1f, -1)]   // riding forward, turning one way leans the chassis to the other side
    [InlineData(2f, -1f, 1)]   // riding backwards the sign flips
    [InlineData(-2f, 1f, 1)]
    public void The_sideways_lean_follows_the_yaw_rate_with_its_sign_set_by_the_direction_of_travel(float yawRate, float forward, int sign)
    {
        float h = 0;
        // The sideways angle is fed back in for ten steps while the other angle restarts at 0, so
        // the sign comes from the yaw rate and the direction of travel alone.
        for (int i = 0; i < 10; i++) (_, h) = zerbikBike.NextLean(0, h, new Vector3(0, yawRate, 0), forward, 4, 4, 0.02f);
        Assert.Equal(sign, MathF.Sign(h));
    }

    [Theory]
    [InlineData(1e6f)]
    [InlineData(-1e6f)]
    [InlineData(50f)]
    public void The_lean_angles_stay_within_their_bounds_however_fast_the_body_turns(float rate)
    {
        float v = 0, h = 0;
        // Each result is the next input, so the bounds are checked at every step and not just at
        // the end. The closing assertion shows the sideways angle really reaches its limit, even
        // at the lowest rate of 50.
        for (int i = 0; i < 500; i++)
        {
            (v, h) = zerbikBike.NextLean(v, h, new Vector3(rate, rate, 0), 3, 4, 4, 0.05f);
            Assert.InRange(v, -zerbikBike.VerticalLeanLimit, zerbikBike.VerticalLeanLimit);
            Assert.InRange(h, -zerbikBike.HorizontalLeanLimit, zerbikBike.HorizontalLeanLimit);
        }
        Assert.Equal(zerbikBike.HorizontalLeanLimit, MathF.Abs(h), 1e-3f);
    }

    [Theory]
    [InlineData(true)]   // the ray lands on the wheel's own hub on the "Bike" layer: the collider's pose stays
    [InlineData(false)]  // without the hub it lands on the ground: the wheel sits a radius above the hit
    public void A_wheel_alignment_ray_on_the_bike_layer_leaves_the_wheel_where_its_collider_puts_it(bool hub)
    {
        var (rig, bike) = LeanBikeOnGround();
        using var owner = rig;
        // A disabled collider is skipped by rays, so the ray passes through the hub and reaches
        // the ground.
        if (!hub) bike.FrontWheelTransform!.Object.GetComponent<SphereCollider>()!.Enabled = false;
        rig.Steps(30);
        var wheel = bike.FrontWheelCollider!;
        wheel.GetWorldPose(out var pose, out _);
        var at = bike.FrontWheelTransform!.Position;
        if (hub) Assert.True(Vector3.Distance(pose, at) < 1e-4f, $"{at} is not the collider's {pose}");
        else
        {
            // Casts the same kind of ray, from the wheel's centre down along its own axis, to get
            // the expected height independently.
            Assert.True(rig.World.Raycast(wheel.Transform.TransformPoint(wheel.Center), -wheel.Transform.Up, 2, out var ground));
            Assert.Equal(ground.Point.Y + wheel.Radius, at.Y, 1e-3f);
        }
    }

    [Fact]
    public void Spin_angles_keep_growing_past_a_turn_without_wrapping()
    {
        float spin = 0;
        // 120 turns a minute is 720° a second, or 14.4° in a step of 0.02 s; 1000 steps give
        // 14400°, which is 40 × 360.
        for (int i = 0; i < 1000; i++) spin = zerbikBike.NextSpin(spin, 120, 0.02f); // 2 turns a second for 20 s
        Assert.Equal(40 * 360f, spin, 1f);

        var (rig, bike) = LeanBikeOnGround();
        using var owner = rig;
        rig.Engine.Input.SetAxisOverride("Vertical", 1);
        rig.Steps(200);
        // An angle wrapped at 360 could never pass 720, so this also proves that the running bike
        // keeps the full sum.
        Assert.True(bike.FrontSpin > 720 && bike.RearSpin > 720, $"spins {bike.FrontSpin}, {bike.RearSpin}");
    }

    /// <summary>
    /// 8.2 × 3.06 is about 25.1 and 8.1 × 3.06 about 24.8, one on each side of 25. The range is 3°
    /// to 30°: closing from 10 would reach −5 but stops at 3, and opening from 25 would reach 40
    /// but stops at 30.
    /// </summary>
    [Theory]
    [InlineData(8.2f, 30f, 15f)]   // just above 25 (× 3.06): the lock closes at 15° a second…
    [InlineData(8.2f, 10f, 3f)]    // …down to 3°
    [InlineData(8.1f, 3f, 18f)]    // …and opens again below
    [InlineData(0f, 25f, 30f)]
    public void The_steering_lock_moves_at_15_degrees_a_second_across_25_speed_units(float speed, float from, float after1s)
    {
        float lockAngle = from;
        // 50 steps of 0.02 s make the one second in the parameter's name.
        for (int i = 0; i < 50; i++) lockAngle = bike.NextLock(lockAngle, speed, 0.02f);
        Assert.Equal(after1s, lockAngle, 1e-3f);
    }

    [Fact]
    public void The_field_of_view_settles_at_60_at_rest_and_widens_with_speed()
    {
        float fov = 85;
        // Starting at 85 makes the view narrow to its resting value; the second loop then widens
        // it to 60 + 10 × 3.06 × 0.5 = 75.3. Each gets 2 s to settle.
        for (int i = 0; i < 100; i++) fov = bike.NextFieldOfView(fov, 0, 0.02f);
        Assert.Equal(60, fov, 1e-3f);
        for (int i = 0; i < 100; i++) fov = bike.NextFieldOfView(fov, 10, 0.02f);
        Assert.Equal(60 + 10 * 3.06f * 0.5f, fov, 1e-3f);
    }

    /// <summary>
    /// Torque is a constant times speed times step time: 5.5e7 × 4 × 0.02 = 4.4e6 when no steering
    /// is held. A yaw of 340 counts as −20, so the restoring torque changes sign there.
    /// </summary>
    [Theory]
    [InlineData(bike.Steer.None, 5f, 4f, 0f, true)]                 // inside ±10: yaw frozen
    [InlineData(bike.Steer.None, 20f, 4f, -5.5e7f * 4 * 0.02f, false)] // restoring torque
    [InlineData(bike.Steer.None, 340f, 4f, 5.5e7f * 4 * 0.02f, false)]
    [InlineData(bike.Steer.None, 185f, 4f, 0f, true)]
    [InlineData(bike.Steer.None, 20f, 0f, 0f, false)]               // none at all at rest
    [InlineData(bike.Steer.Right, 20f, 4f, 6.5e8f * 4 * 0.02f, false)]
    [InlineData(bike.Steer.Right, 40f, 4f, 0f, true)]               // past 30°: frozen
    [InlineData(bike.Steer.Left, 340f, 4f, -6.5e8f * 4 * 0.02f, false)]
    [InlineData(bike.Steer.Left, 320f, 4f, 0f, true)]
    public void Yaw_torque_acts_only_inside_its_window(bike.Steer steer, float yaw, float speed, float torque, bool frozen)
    {
        var (t, f) = bike.YawTorque(steer, yaw, speed, 0.02f);
        // The tolerance is relative because a float can't hold fixed decimals at these sizes;
        // where 0 is expected it shrinks to 0 and the match must be exact.
        Assert.Equal(torque, t, MathF.Abs(torque) * 1e-5f);
        Assert.Equal(frozen, f);
    }

    [Fact]
    public void Holding_A_and_D_together_steers_the_joint_bike_left()
    {
        using var park = new ParkRig();
        park.Rides.Select(ParkRides.JointBike);
        var frame = park.Find(JointBikeFactory.Name);
        var controller = park.Find("jointBike").Object.GetComponent<bike>()!;
        float startX = frame.Position.X;
        // The bike has to be moving before it can turn, since the yaw torque is proportional to
        // speed and is zero at rest.
        park.Run(1.5f, f => park.Hold(Key.W, true));
        park.Run(2.5f, f => { park.Hold(Key.A, true); park.Hold(Key.D, true); });
        Assert.Equal(bike.Steer.Left, controller.Steering);
        // Signed turns a yaw such as 330 into −30, so a left turn can be checked as one negative
        // range.
        float yaw = Rotations.Signed(frame.LocalEulerAngles.Y);
        Assert.InRange(yaw, -33f, -5f); // turned left, and no further than the window
        Assert.True(frame.Position.X < startX - 0.5f, $"went {frame.Position.X - startX:F2} m to the side");
    }

    [Fact]
    public void The_cart_starts_at_the_first_press_of_Space_and_keeps_driving_after_release()
    {
        using var park = new ParkRig();
        var cart = park.Find(CartFactory.Name);
        var driver = cart.Object.GetComponent<carScript>()!;
        var start = cart.Position;
        // A second without any key shows that the cart stays put on its own; 0.2 m is allowed for
        // small movement.
        park.Run(1);
        Assert.False(driver.Driving, "driving before Space");
        Assert.True(Vector3.Distance(start, cart.Position) < 0.2f);
        // Space is down for frames 0 to 2 only. The torque is read 5 s later, so it must have
        // outlasted the release.
        park.Run(0.1f, f => park.Hold(Key.Space, f < 3));
        park.Run(5);
        Assert.True(driver.Driving, "not driving after Space");
        Assert.Equal(CartFactory.EnginePower, driver.wheelRR!.MotorTorque);
        Assert.Equal(CartFactory.EnginePower, driver.wheelRL!.MotorTorque);
        Assert.True(Vector3.Distance(start, cart.Position) > 3, $"the cart went {Vector3.Distance(start, cart.Position):F1} m");
    }
}

[Collection(PedalPeak.Tests.Ride.BikeSpeedCollection.Name)] // the race bike's speed is one number for all
public class ParkRidesTests
{
    [Fact]
    public void Keys_1_2_3_put_the_controls_and_the_camera_on_a_ride_and_Esc_then_M_leaves_for_the_menu()
    {
        using var park = new ParkRig();
        var rides = park.Rides;
        var camera = park.Find("ParkCamera").Object.GetComponent<RidingCamera>()!;
        var lean = park.Find(SecondBikeFactory.Name).Object.GetComponent<zerbikBike>()!;
        var joint = park.Find("jointBike").Object.GetComponent<bike>()!;
        Assert.Equal(ParkRides.RaceBike, rides.Active);
        Assert.Equal(BikeFactory.Name, camera.Target!.Name);

        // The order 2, 3, 1 starts from the race bike, so each press is a real change and the last
        // one leads back to the first ride.
        foreach (var (key, ride, target) in new[] { (Key.D2, ParkRides.LeanBike, SecondBikeFactory.Name), (Key.D3, ParkRides.JointBike, JointBikeFactory.Name), (Key.D1, ParkRides.RaceBike, BikeFactory.Name) })
        {
            // The key is down in the first frame only, which makes it a single press and not a
            // hold.
            park.Run(0.06f, f => park.Hold(key, f == 0));
            Assert.Equal(ride, rides.Active);
            Assert.Equal(target, camera.Target!.Name);
            // On the race bike both of these controllers must be off, or keys meant for it would
            // move the other bikes too.
            Assert.Equal(ride == ParkRides.LeanBike, lean.Enabled);
            Assert.Equal(ride == ParkRides.JointBike, joint.Enabled);
        }

        park.Run(0.06f, f => park.Hold(Key.Escape, f == 0));
        Assert.True(rides.Paused);
        Assert.Equal(0, park.Engine.Clock.Scale);
        // M has to work while the clock's scale is 0. The scale must be back at 1 afterwards, or
        // the menu would open with time standing still.
        park.Run(0.06f, f => park.Hold(Key.M, f == 0));
        Assert.Equal(PedalPeak.Scenes.SceneCatalog.Menu, park.Engine.ActiveScene.BuildIndex);
        Assert.Equal(1, park.Engine.Clock.Scale);
    }

    [Theory]
    [InlineData(ParkRides.RaceBike, BikeFactory.Name)]
    [InlineData(ParkRides.LeanBike, SecondBikeFactory.Name)]
    [InlineData(ParkRides.JointBike, JointBikeFactory.Name)]
    public void R_puts_the_ride_back_where_it_started_and_it_rides_on_from_there(int ride, string name)
    {
        using var park = new ParkRig();
        park.Rides.Select(ride);
        var t = park.Find(name);
        // Position is a struct, so this keeps a copy of the starting point while the ride moves
        // away.
        var start = t.Position;
        park.Run(3, f => park.Hold(Key.W, true));
        Assert.True(Vector3.Distance(start, t.Position) > 2);
        // W is released in the same run, as a ride still under power could leave the 0.5 m circle
        // before the check.
        park.Run(0.5f, f => { park.Hold(Key.W, false); park.Hold(Key.R, f == 0); });
        Assert.True(Vector3.Distance(start, t.Position) < 0.5f, $"{name} is {Vector3.Distance(start, t.Position):F2} m from its start");
        park.Run(3, f => park.Hold(Key.W, true));
        Assert.True(Vector3.Distance(start, t.Position) > 2 && ParkRig.Finite(t), $"{name} did not ride on after the reset");
    }
}
