/*
 * Checks three limits on turning: axes frozen in the body's own frame, a cap on spin, and hinge
 * limits changed while the simulation runs. The first two tests use a free box without gravity or
 * angular drag, so its spin comes from what the test applies. The hinge test instead drives a rod
 * steadily against its limit, so that the angle it settles at shows which limit is in force.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Tests.Physics;

/// <summary>Holding a body's turn about some of its own axes, capping its spin, and hinge limits moved at run time.</summary>
public class RotationLimitTests
{
    static RigidBody FreeBox(Scene s, Quaternion rotation)
    {
        var body = PhysicsRig.Body(s, "box", new Vector3(0, 5, 0), 10);
        body.UseGravity = false;
        body.AngularDrag = 0;
        body.Transform.Rotation = rotation;
        body.Object.Add(new BoxCollider { Size = Vector3.One });
        return body;
    }

    [Fact]
    public void A_frozen_axis_takes_no_turn_from_a_torque_while_the_others_still_turn_and_release_restores_it()
    {
        RigidBody body = null!;
        // With the tilt, a freeze wrongly applied about the world's y would leave some turn about
        // the body's own y and fail the check below.
        var tilt = Rotations.FromEuler(30, 0, 0); // its own y is not the world's
        using var rig = new PhysicsRig(s => body = FreeBox(s, tilt));
        body.FrozenAxes = RotationAxes.Y;
        // The torque acts equally about x and y, so only the freeze can make the two differ. A
        // solid 10 kg cube of 1 m would gain about 0.6 rad/s in these 0.2 s, well over the 0.1
        // asked for.
        rig.Steps(10, () => body.AddRelativeTorque(new Vector3(5, 5, 0)));
        // Angular velocity is in world axes; the inverse rotation brings it into the body's own.
        var local = Vector3.Transform(body.AngularVelocity, Quaternion.Inverse(body.Rotation));
        Assert.Equal(0, local.Y, 1e-4f);
        Assert.True(local.X > 0.1f, $"the free axis should turn, got {local}");

        body.FrozenAxes = RotationAxes.None;
        rig.Steps(10, () => body.AddRelativeTorque(new Vector3(0, 5, 0)));
        local = Vector3.Transform(body.AngularVelocity, Quaternion.Inverse(body.Rotation));
        Assert.True(local.Y > 0.1f, $"released, the axis turns again: {local}");
    }

    [Fact]
    public void Spin_above_the_limit_is_cut_back_to_it()
    {
        RigidBody body = null!;
        using var rig = new PhysicsRig(s => body = FreeBox(s, Quaternion.Identity));
        body.MaxAngularVelocity = 100;
        body.AngularVelocity = new Vector3(300, 0, 400);
        rig.Steps(1);
        Assert.Equal(100, body.AngularVelocity.Length(), 0.01f);
        // The spin of (300, 0, 400) has length 500, so it must shrink to (60, 0, 80). The ratio of
        // 0.6 shows that the whole vector is scaled; capping each axis by itself would change its
        // direction.
        Assert.Equal(0.6f, body.AngularVelocity.X / 100, 1e-3f);
    }

    [Fact]
    public void A_hinge_whose_limits_close_at_run_time_holds_its_body_within_the_new_limits()
    {
        ConfigurableJoint joint = null!;
        using var rig = new PhysicsRig(s =>
        {
            var rod = s.CreateObject("rod");
            rod.Transform.Position = new Vector3(0, 5, 0);
            rod.Add(new RigidBody { Mass = 2, UseGravity = false, AngularDrag = 1 });
            rod.Add(new CapsuleCollider { Center = new Vector3(0, -0.25f, 0), Radius = 0.05f, Height = 0.5f });
            joint = rod.Add(new ConfigurableJoint
            {
                Hinge = true, Axis = Vector3.UnitY, LowAngle = -30, HighAngle = 30,
                TargetRotation = Rotations.AngleAxis(90, Vector3.UnitY), TargetTorque = 40,
            });
        });
        // The drive aims at 90 degrees, beyond the limits, so it keeps pressing the rod against
        // the upper one. The 0 in the check is a number of decimals: the angle must round to 30.
        rig.Steps(100);
        Assert.Equal(30, joint.Angle, 0);
        // The rod stands at 30 degrees, outside the new range, so the limit has to pull it back
        // against the drive.
        joint.SetHingeLimits(-3, 3);
        rig.Steps(100);
        Assert.Equal(3, joint.Angle, 0);
        joint.SetHingeLimits(-30, 30);
        rig.Steps(100);
        Assert.Equal(30, joint.Angle, 0);
    }
}
