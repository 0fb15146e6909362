/*
 * Checks that a hinge joint's drive turns a body to its target angle and that the hinge's limits
 * win over the drive. Rod builds one body hanging from a fixed point, and the test lets it settle
 * before reading the angle.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using Xunit;

namespace PedalPeak.Tests.Rider;

public class JointTests
{
    /// <summary>A rod hanging from the world on a hinge about x, its drive aiming at <paramref name="target"/> degrees.</summary>
    static (Engine E, ConfigurableJoint Joint, RigidBody Body) Rod(float target, float low, float high)
    {
        ConfigurableJoint joint = null!;
        RigidBody body = null!;
        var e = TestEngine.Start(s =>
        {
            var rod = s.CreateObject("rod");
            rod.Transform.Position = new Vector3(0, 5, 0);
            // Gravity is off, so only the drive and the limits decide where the rod comes to rest.
            body = rod.Add(new RigidBody { Mass = 2, UseGravity = false, AngularDrag = 1 });
            // The capsule's centre is half its height below the origin, so the rod hangs from its
            // anchor.
            rod.Add(new CapsuleCollider { Center = new Vector3(0, -0.25f, 0), Radius = 0.05f, Height = 0.5f });
            joint = rod.Add(new ConfigurableJoint
            {
                Hinge = true, Axis = Vector3.UnitX, LowAngle = low, HighAngle = high,
                TargetRotation = Rotations.FromEuler(target, 0, 0), TargetTorque = 40,
            });
        });
        return (e, joint, body);
    }

    [Theory]
    [InlineData(40f, -90f, 90f, 40f)]   // the drive turns it to its target…
    [InlineData(80f, -90f, 30f, 30f)]   // …but not past the hinge's limit
    public void A_driven_hinge_turns_to_its_target_within_its_limits(float target, float low, float high, float angle)
    {
        var (e, joint, body) = Rod(target, low, high);
        e.Frames(180);
        Assert.True(joint.IsMade);
        Assert.Equal(angle, joint.Angle, 0);
        // The body's own rotation must agree with the angle the joint reports, to the nearest
        // degree.
        Assert.Equal(angle, Rotations.Signed(body.Transform.EulerAngles.X), 0);
        Assert.True(Vector3.Distance(body.Transform.Position, new Vector3(0, 5, 0)) < 0.01f, "the anchor held");
    }
}
