using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Input;
using PedalPeak.Saved;
using Xunit;

namespace PedalPeak.Tests.Ride;

/// <summary>The bike's speed is shared by every bike; tests that set it or ride run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class BikeSpeedCollection { public const string Name = "bike speed"; }

[Collection(BikeSpeedCollection.Name)]
public class BikeDriveTests
{
    const float Mark = 7f;                 // a torque no step sets
    const float Drive = BikeStub.EngineTorque * 20;
    const float Brake = BikeStub.BrakeTorque;
    const float Rest = 1e15f;
    const float Reverse = -0.3f * Drive / 20;

    public enum Before { Held, Riding }

    [Theory]
    //          state          vertical  km/h   air    space  → front motor, front brake, rear motor, rear brake
    [InlineData(Before.Held,    1f,      0f,    false, false,   Mark, 0,     Drive, Mark)]   // the first pedal lets go of the rest brake
    [InlineData(Before.Riding,  1f,      20f,   false, false,   Mark, 0,     Drive, Mark)]   // pedalling clears only the front brake
    [InlineData(Before.Riding,  -0.3f,   1f,    false, false,   0,    Brake, 0,     Brake)]  // backward at 1 km/h brakes both wheels
    [InlineData(Before.Riding,  -0.3f,   0.9f,  false, false,   Mark, Mark,  Reverse, Mark)] // below it, a slow reverse drive
    [InlineData(Before.Riding,  -0.3f,   -1.9f, false, false,   Mark, Mark,  Reverse, Mark)]
    [InlineData(Before.Riding,  -0.3f,   -2f,   false, false,   Mark, Mark,  0,     Mark)]   // …that stops pushing at 2 km/h backwards
    [InlineData(Before.Riding,  -0.3f,   15f,   true,  false,   0,    0,     0,     0)]      // backward with the front wheel up coasts
    [InlineData(Before.Riding,  0f,      15f,   false, false,   0,    0,     0,     0)]      // no input: coast
    [InlineData(Before.Held,    0f,      0f,    false, false,   0,    Rest,  0,     0)]      // held: coasting, then the rest brake
    [InlineData(Before.Held,    -0.3f,   0f,    false, false,   Mark, Rest,  Reverse, Mark)] // backward input never frees the rest brake
    [InlineData(Before.Riding,  1f,      20f,   false, true,    0,    Brake, 0,     Brake)]  // Space: motors off, both brakes on
    [InlineData(Before.Held,    0f,      0f,    false, true,    0,    Rest,  0,     Brake)]
    public void Torques_follow_the_input(Before state, float vertical, float kmh, bool frontInAir, bool space,
        float frontMotor, float frontBrake, float rearMotor, float rearBrake)
    {
        var b = BikeStub.Build();
        if (state == Before.Riding) { b.Hub.Vertical = 1; b.Step(10); }
        b.MarkTorques(Mark);
        b.Bike.isFrontWheelInAir = frontInAir;
        b.E.Input.SetKey(Key.Space, space);
        b.Hub.Vertical = vertical;

        b.Step(kmh);

        Assert.Equal((frontMotor, frontBrake, rearMotor, rearBrake), b.Torques);
        Assert.Equal(space, b.Bike.frenActive);
    }

    [Fact]
    public void Pedal_input_while_reverse_is_on_neither_drives_nor_frees_the_rest_brake()
    {
        var b = BikeStub.Build();
        b.Bike.isReverseOn = true;
        b.MarkTorques(Mark);
        b.Hub.Vertical = 1;
        b.Step(0);
        Assert.Equal((Mark, Rest, Mark, Mark), b.Torques);
        Assert.True(b.Bike.RestBrakeEngaged);
    }

    [Theory]
    [InlineData(50f, 0.5f, false, 5.25f)]
    [InlineData(-5f, -1f, false, -20f)]   // a negative speed (front wheel not turning) gets the full 20°
    [InlineData(50f, 0f, false, 0f)]
    [InlineData(50f, 1f, true, 0f)]       // crashed: wheel straight
    public void Steer_angle_is_the_speed_limit_times_the_input(float kmh, float horizontal, bool crashed, float angle)
    {
        var b = BikeStub.Build();
        b.Bike.crashed = crashed;
        b.Hub.Horizontal = horizontal;
        b.Step(kmh);
        Assert.Equal(angle, b.Front.SteerAngle, 4);
    }

    [Fact]
    public void A_crash_request_crashes_with_the_weight_up_high_and_keeps_the_other_flags()
    {
        var b = BikeStub.Build();
        b.Status.LocalScale = new Vector3(1, 0, 1);
        b.Hub.Vertical = 1;
        b.Step(20);
        Assert.True(b.Bike.crashed);
        Assert.Equal(new Vector3(1, 1, 1), b.Status.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), b.CoM.LocalPosition);
        Assert.Equal(0, b.Rear.MotorTorque);    // crashed: pedalling no longer drives
    }

    [Theory]
    [InlineData(0f, false, true)]        // exactly the lower bound
    [InlineData(0f, true, false)]        // any roll with the front wheel up is no crash
    [InlineData(-0.01f, false, false)]
    [InlineData(120f, false, true)]
    [InlineData(240f, false, true)]      // exactly the upper bound
    [InlineData(240.01f, false, false)]
    public void Rolling_into_the_crash_window_crashes(float pastLowerBound, bool frontInAir, bool crashes)
    {
        var b = BikeStub.Build();
        // Bounds are compared with the roll as the transform reports it back.
        b.Bike.Transform.LocalRotation = Rotations.FromEuler(0, 40, 75);
        float roll = b.Bike.Transform.LocalEulerAngles.Z;
        b.Bike.crashAngle01 = roll - pastLowerBound;
        b.Bike.crashAngle02 = roll - pastLowerBound + 240f;
        b.Bike.isFrontWheelInAir = frontInAir;

        b.Step(20);

        Assert.Equal(crashes, b.Bike.crashed);
        Assert.Equal(crashes ? 1 : 0, b.Status.LocalScale.Y);
        if (crashes) Assert.Equal(new Vector3(0, b.Bike.CoMWhenCrahsed, 0), b.CoM.LocalPosition);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 0)]   // a number the course doesn't have: back to the start
    public void Restart_puts_the_bike_on_the_stored_checkpoint_upright_and_held(int? stored, int entry)
    {
        var b = BikeStub.Build(p => { if (stored is int n) p.SetInt(PrefKeys.Check, n); });
        b.Step(20);
        b.Bike.crashed = true;
        b.Status.LocalScale = Vector3.One;
        b.Hub.Vertical = 1; b.Hub.Horizontal = 0.5f; b.Hub.restartBike = true;
        b.Ride.Sol(); b.Ride.Sag();
        b.Ride.Stamia = 0;
        b.Ride.Enabled = false;

        b.Bike.Restart();

        var point = b.Points[entry].Transform;
        Assert.Equal(point.Position, b.Bike.Transform.Position);
        Assert.Equal(point.EulerAngles.Y, b.Bike.Transform.EulerAngles.Y, 3);
        Assert.Equal(0, b.Bike.Transform.EulerAngles.X, 3);
        Assert.Equal(0, b.Bike.Transform.EulerAngles.Z, 3);
        Assert.All(b.Points, p => Assert.True(p.once));
        Assert.False(b.Bike.crashed);
        Assert.Equal(Vector3.Zero, b.Status.LocalScale);
        Assert.Equal(new Vector3(0, -0.82f, 0), b.CoM.LocalPosition);
        Assert.Equal((0f, 1e8f, 0f, 1e9f), b.Torques);
        Assert.Equal((0f, 0f, false), (b.Hub.Vertical, b.Hub.Horizontal, b.Hub.restartBike));
        Assert.True(b.Bike.RestBrakeEngaged);
        Assert.True(b.Ride.Enabled);
        Assert.False(b.Ride.sol || b.Ride.sag);
        Assert.Equal(b.Ride.eski, b.Ride.Stamia);
        Assert.True(b.Third.ActiveSelf);

        // After a spawn the next step coasts, then holds the front wheel: the rear brake lasts one step.
        b.Hub.Vertical = 0;
        b.Step(0);
        Assert.Equal((0f, Rest, 0f, 0f), b.Torques);
    }
}
