/*
 * Prints how two overlapping bodies moving at the same velocity behave, with and without
 * ContinuousCollision on the small one and with and without an ignore rule between them. It
 * asserts nothing: the four combinations are compared by reading their lines in the test output.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;
using Xunit;
using Xunit.Abstractions;

namespace PedalPeak.Tests.Rider;

public class ScratchCcd(ITestOutputHelper o)
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Probe(bool ccd, bool ignore)
    {
        RigidBody bike = null!, limb = null!;
        var e = TestEngine.Start(s =>
        {
            var b = s.CreateObject("bike");
            b.Transform.Position = new Vector3(0, 5, 0);
            bike = b.Add(new RigidBody { Mass = 90, UseGravity = false });
            b.Add(new BoxCollider { Size = new Vector3(0.5f, 1, 1.3f) });
            var l = s.CreateObject("limb");
            // The capsule's centre lies inside the bike's box, so the two shapes overlap from the
            // start.
            l.Transform.Position = new Vector3(0, 5, 0.2f);
            limb = l.Add(new RigidBody { Mass = 4, UseGravity = false });
            l.Add(new CapsuleCollider { Radius = 0.06f, Height = 0.5f });
            if (ccd) l.Add(new ContinuousCollision());
        });
        // This step runs before the ignore rule exists. The velocities are set after it, so both
        // bodies start the measured 30 steps at exactly 7 along Z.
        e.Step();
        if (ignore) CollisionRules.Ignore(bike, limb);
        bike.Velocity = new Vector3(0, 0, 7); limb.Velocity = new Vector3(0, 0, 7);
        for (int i = 0; i < 30; i++) e.Step();
        // Without any push between the bodies both should still show about 7 along Z; a difference
        // shows that the contact acted.
        o.WriteLine($"ccd {ccd} ignore {ignore}: bike {bike.Velocity} limb {limb.Velocity}");
    }
}
