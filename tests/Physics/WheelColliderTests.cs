/*
 * Checks wheel colliders under a four-wheeled cart and a two-wheeled bike: suspension, rolling,
 * braking, steering and balance. The tests share a pattern: build the vehicle just above flat
 * ground, let it settle, apply torque, brake or steering, then compare the motion with simple
 * physics. The settling comes first because a body still bouncing on its springs would blur what
 * is measured. Callbacks given to Steps run before each step, so they see the state the previous
 * step left.
 */
using System.Numerics;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Tests.Physics;

public class WheelColliderTests
{
    const float G = 9.81f;

    [Theory]
    [InlineData(100f, 20000f, 2000f)]
    [InlineData(60f, 35000f, 4500f)]
    [InlineData(400f, 15000f, 1000f)]
    public void Suspension_settles_at_load_over_spring_past_its_relaxed_point(float mass, float spring, float damper)
    {
        WheelCollider[] wheels = null!;
        RigidBody body = null!;
        using var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s);
            (body, wheels) = PhysicsRig.Cart(s, new Vector3(0, 0.7f, 0), mass, travel: 0.5f, spring: spring, damper: damper);
        });
        rig.Steps(250);

        // The spring relaxes halfway along its 0.5 m travel, at 0.25 m, and a quarter of the
        // weight presses it further. For 100 kg on 20000 N/m that adds 0.012 m, giving about 0.262
        // m.
        float expected = 0.5f * 0.5f + mass * G / 4 / spring;
        foreach (var w in wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.Equal(expected, w.Compression, 0.002f);
            Assert.True(w.GetGroundHit(out var hit));
            // At rest each wheel carries a quarter of the weight, here to within 2 percent.
            Assert.Equal(mass * G / 4, hit.Force, mass * G / 4 * 0.02f);
            Assert.Equal(Vector3.UnitY, hit.Normal);
        }
        Assert.True(MathF.Abs(body.GetPointVelocity(body.Position).Y) < 0.06f, "cart still moving vertically");
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(-60f)]
    public void Rolling_wheel_turns_at_ground_speed(float motorTorque)
    {
        WheelCollider[] wheels = null!;
        RigidBody body = null!;
        using var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s);
            (body, wheels) = PhysicsRig.Cart(s, new Vector3(0, 0.6f, 0), 100, radius: 0.35f);
        });
        rig.Steps(50);
        foreach (var w in wheels) w.MotorTorque = motorTorque;
        rig.Steps(100);
        // A driven wheel slips and turns faster than the ground passes, so the cart coasts for 0.4
        // s before the speeds are compared.
        foreach (var w in wheels) w.MotorTorque = 0;
        rig.Steps(20);

        float forwardSpeed = Vector3.Dot(body.Velocity, body.Transform.Forward);
        Assert.True(MathF.Abs(forwardSpeed) > 3, $"cart barely moves: {forwardSpeed} m/s");
        Assert.Equal(MathF.Sign(motorTorque), MathF.Sign(forwardSpeed));
        // Speed over circumference gives turns per second: at 3 m/s a 0.35 m wheel makes about
        // 1.36, or 82 a minute. The sign follows the direction of travel.
        float rpm = forwardSpeed / (2 * MathF.PI * 0.35f) * 60;
        foreach (var w in wheels) Assert.Equal(rpm, w.Rpm, MathF.Abs(rpm) * 0.01f);
    }

    [Theory]
    [InlineData(1e8f)]
    [InlineData(1e15f)]
    public void Huge_brake_torque_stops_wheel_and_body_calmly(float brake)
    {
        WheelCollider[] wheels = null!;
        RigidBody body = null!;
        using var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s);
            (body, wheels) = PhysicsRig.Cart(s, new Vector3(0, 0.6f, 0), 100);
        });
        rig.Steps(50);
        float restHeight = body.Position.Y;
        body.Velocity = new Vector3(0, 0, 10);
        // The speed was given to the body, not to the wheels, so they get two steps to start
        // rolling before the brakes close.
        rig.Steps(2);
        foreach (var w in wheels) w.BrakeTorque = brake;

        float lowest = float.MaxValue, highest = float.MinValue;
        // Torques this large must stop a wheel, not throw it into reverse or overflow. The pose is
        // watched throughout because a brief kick could die away before the final checks.
        rig.Steps(250, () =>
        {
            foreach (var w in wheels) Assert.True(float.IsFinite(w.Rpm));
            Assert.True(float.IsFinite(body.Velocity.X) && float.IsFinite(body.AngularVelocity.Length()));
            lowest = MathF.Min(lowest, body.Position.Y);
            highest = MathF.Max(highest, body.Position.Y);
        });

        // No tolerance here: a locked wheel must stand exactly still.
        foreach (var w in wheels) Assert.Equal(0f, w.Rpm);
        var v = body.Velocity;
        Assert.True(new Vector2(v.X, v.Z).Length() < 0.01f, $"still sliding at {v}");
        Assert.True(body.AngularVelocity.Length() < 0.05f, $"still turning at {body.AngularVelocity}");
        // The body may dip or rise by up to 0.15 m from its rest height, which leaves room for
        // pitching under braking but not for a hop.
        Assert.InRange(lowest, restHeight - 0.15f, restHeight + 0.05f);
        Assert.InRange(highest, restHeight - 0.05f, restHeight + 0.15f);
        // A locked tyre slides on its asymptote grip (0.5 g): 10 m/s takes about 10 m.
        Assert.InRange(body.Position.Z, 8f, 13f);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(-15f)]
    public void Positive_steer_angle_turns_right(float steer)
    {
        WheelCollider[] wheels = null!;
        RigidBody body = null!;
        using var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s);
            (body, wheels) = PhysicsRig.Cart(s, new Vector3(0, 0.6f, 0), 100);
        });
        rig.Steps(30);
        foreach (var w in wheels) w.MotorTorque = 40;
        rig.Steps(60);
        // The first two wheels of the cart are the ones at z = 0.8, so only the front pair steers,
        // once 1.2 s of drive has built up speed.
        wheels[0].SteerAngle = wheels[1].SteerAngle = steer;
        rig.Steps(60);

        var forward = body.Transform.Forward;
        // Turning right swings the nose from +Z toward +X (and the yaw rate is positive about +Y).
        Assert.Equal(MathF.Sign(steer), MathF.Sign(forward.X));
        // A sideways part of 0.3 means the nose has swung by at least 17 degrees.
        Assert.True(MathF.Abs(forward.X) > 0.3f, $"hardly turned: forward {forward}");
        Assert.Equal(MathF.Sign(steer), MathF.Sign(body.AngularVelocity.Y));
        Assert.Equal(MathF.Sign(steer), MathF.Sign(body.Position.X));
    }

    [Fact]
    public void Bike_on_two_wheels_with_a_low_centre_of_mass_stands_rides_and_turns_upright()
    {
        RigidBody body = null!;
        WheelCollider front = null!, rear = null!;
        using var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s);
            body = PhysicsRig.Body(s, "rigid_bike", new Vector3(0, 0.7f, 0), 90);
            body.InertiaTensor = new Vector3(12, 10, 4);
            body.AngularDrag = 7;
            front = PhysicsRig.Wheel(body, "coll_front_wheel", new Vector3(0, 0, 0.55f), 0.34f, 0.25f, 25000, 2000);
            rear = PhysicsRig.Wheel(body, "coll_rear_wheel", new Vector3(0, 0, -0.55f), 0.34f, 0.25f, 25000, 2000);
            // This puts the centre of mass below the ground line, and so below the tyres' contact
            // points. When the bike leans, gravity then swings it back upright, though its two
            // wheels stand in one line.
            body.CenterOfMass = new Vector3(0, -0.82f, 0);
        });
        front.BrakeTorque = 1e15f;
        rear.BrakeTorque = 1e9f;
        rig.Steps(250);
        // An up value of 0.999 allows a lean of about 2.6 degrees after five seconds on the
        // brakes.
        Assert.True(body.Transform.Up.Y > 0.999f, $"tipped while held: up {body.Transform.Up}");
        Assert.True(new Vector2(body.Position.X, body.Position.Z).Length() < 0.02f, $"crept to {body.Position}");

        // Both brakes must be released before the rear wheel can drive; the bike then gains speed
        // for 4 s before it steers.
        front.BrakeTorque = rear.BrakeTorque = 0;
        rear.MotorTorque = 120;
        rig.Steps(200);
        // A low centre of mass hangs outward like a keel, so the bike leans into the turn by about atan(v²/(R·g)).
        front.SteerAngle = 4;
        // Checked before every step of the turn, so a fall that later rights itself still fails.
        // The bound of 0.6 allows a lean of about 53 degrees.
        rig.Steps(150, () => Assert.True(body.Transform.Up.Y > 0.6f, $"fell over: up {body.Transform.Up}"));
        Assert.True(body.Velocity.Length() > 4);
        Assert.True(front.IsGrounded && rear.IsGrounded);
    }
}
