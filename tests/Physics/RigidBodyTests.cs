/*
 * Checks how a rigid body's motion state answers to outside changes: a shifted centre of mass,
 * drag, a teleport and a direct write to its transform. Each test catches the body in a local
 * while the scene is built, then steps the rig by 0.02 s at a time. The first two switch gravity
 * off so that it doesn't disturb the velocities they compare; the teleport test needs it, to have
 * a falling crate to stop.
 */
using System.Numerics;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Tests.Physics;

public class RigidBodyTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Moving_the_centre_of_mass_keeps_inertia_and_the_object_where_it_was(float spin)
    {
        RigidBody body = null!;
        using var rig = new PhysicsRig(s =>
        {
            body = PhysicsRig.Body(s, "bike", new Vector3(0, 5, 0), 90);
            body.UseGravity = false;
            body.AngularDrag = 0;
            body.Object.Add(new BoxCollider { Center = new Vector3(0, 0.7f, 0), Size = new Vector3(0.3f, 0.7f, 1.3f) });
        });
        body.Velocity = new Vector3(1, 0, 3);
        body.AngularVelocity = new Vector3(0, spin, 0);
        rig.Steps(5);
        var inertia = body.InertiaTensor;
        Assert.Equal(0.7f, body.CenterOfMass.Y, 1e-4f); // the box's centre, until told otherwise

        var before = body.Transform.Position;
        var originVelocity = body.GetPointVelocity(before);
        // The centre drops by 1.52 m, from 0.7 to -0.82, while the object's origin must stay put.
        // Both centres lie on the spin axis, so the origin's velocity must stay the same too,
        // spinning or not.
        body.CenterOfMass = new Vector3(0, -0.82f, 0);
        Assert.Equal(before, body.Transform.Position);
        Assert.Equal(body.Transform.TransformPoint(new Vector3(0, -0.82f, 0)), body.WorldCenterOfMass);
        Assert.Equal(originVelocity.X, body.GetPointVelocity(before).X, 1e-3f);
        Assert.Equal(originVelocity.Z, body.GetPointVelocity(before).Z, 1e-3f);

        rig.Steps(1);
        var moved = body.Transform.Position - before;
        // One step at (1, 0, 3) m/s moves the origin by (0.02, 0, 0.06); a shift left over from
        // the new centre would go far past the 1 cm allowed.
        Assert.True(Vector3.Distance(moved, originVelocity * 0.02f) < 0.01f, $"object jumped by {moved}");
        Assert.Equal(inertia, body.InertiaTensor);
        Assert.Equal(spin, body.AngularVelocity.Y, 1e-3f);
    }

    [Fact]
    public void Drag_takes_its_share_per_second()
    {
        RigidBody body = null!;
        using var rig = new PhysicsRig(s =>
        {
            body = PhysicsRig.Body(s, "puck", Vector3.Zero, 1);
            body.UseGravity = false;
            body.Drag = 2;
            body.AngularDrag = 7;
        });
        body.Velocity = new Vector3(10, 0, 0);
        body.AngularVelocity = new Vector3(0, 1, 0);
        rig.Steps(50);
        // Each step divides the speed by 1 + drag * 0.02, so 50 steps leave 10 / 1.04^50, about
        // 1.407 m/s. Continuous decay would give 1.353, which the tolerance tells apart.
        Assert.Equal(10 * MathF.Pow(1f / (1 + 2 * 0.02f), 50), body.Velocity.X, 1e-3f);
        Assert.Equal(MathF.Pow(1f / (1 + 7 * 0.02f), 50), body.AngularVelocity.Y, 1e-4f);
    }

    [Fact]
    public void Teleport_places_the_body_at_rest_and_game_code_moves_carry_over()
    {
        RigidBody body = null!;
        using var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s);
            body = PhysicsRig.Body(s, "crate", new Vector3(0, 3, 0), 10);
            body.Object.Add(new BoxCollider { Size = Vector3.One });
        });
        // After 0.4 s the crate has fallen about 0.8 m, so it is still in the air when it is
        // teleported.
        rig.Steps(20);
        Assert.True(body.Velocity.Y < -1);
        var spot = new Vector3(5, 0.5f, 5);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1);
        body.Teleport(spot, yaw);
        // Velocity and transform are checked before the next step, so the teleport must act at
        // once.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(spot, body.Transform.Position);
        rig.Steps(10);
        Assert.Equal(spot.X, body.Position.X, 1e-3f);
        Assert.Equal(0.5f, body.Position.Y, 0.03f);

        // The step must take up the transform's new position, not write the body's old one back
        // over it.
        body.Transform.Position = new Vector3(-3, 0.5f, 0); // moved by game code
        rig.Steps(1);
        Assert.Equal(-3f, body.Position.X, 1e-3f);
    }
}
