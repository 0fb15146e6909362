/*
 * Checks that crossing a trigger and landing on the ground are each reported once and name the
 * right colliders. The crossing test puts a TriggerProbe on every object involved and compares
 * their counts after the body has passed through. The landing test subscribes to the world's
 * ContactStarted before the first step and collects what it reports.
 */
using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Tests.Physics;

public class TriggerAndContactTests
{
    public enum Layout
    {
        /// <summary>The moving body's sphere sits on the body's own object.</summary>
        SphereOnBody,
        /// <summary>The sphere is on a child of the body's object.</summary>
        SphereOnChild,
        /// <summary>The trigger rides on the body (a crash sensor) and sweeps over a static solid box.</summary>
        SensorOnBody,
    }

    /// <summary>
    /// At 25 m/s the body moves 0.5 m a step, so only a few steps fall inside the 2 m deep box.
    /// </summary>
    [Theory]
    [InlineData(Layout.SphereOnBody, 5f)]
    [InlineData(Layout.SphereOnChild, 5f)]
    [InlineData(Layout.SensorOnBody, 5f)]
    [InlineData(Layout.SphereOnBody, 25f)]
    public void Crossing_a_trigger_volume_enters_and_leaves_once(Layout layout, float speed)
    {
        TriggerProbe atVolume = null!, atBody = null!, atShape = null!;
        RigidBody body = null!;
        Collider volume = null!, mover = null!;
        using var rig = new PhysicsRig(s =>
        {
            var box = s.CreateObject("checkpoint");
            box.Transform.LocalPosition = new Vector3(0, 1, 10);
            // Exactly one of the two shapes is a trigger: the box normally, the sphere in the
            // sensor layout, where the box turns solid.
            volume = box.Add(new BoxCollider { Size = new Vector3(4, 3, 2), IsTrigger = layout != Layout.SensorOnBody });
            atVolume = box.Add(new TriggerProbe());

            body = PhysicsRig.Body(s, "rider", new Vector3(0, 1, 0), 80);
            body.UseGravity = false;
            atBody = body.Object.Add(new TriggerProbe());
            var shapeObject = body.Object;
            if (layout != Layout.SphereOnBody)
            {
                shapeObject = s.CreateObject("part", body.Transform);
                shapeObject.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
                // Stays null when the sphere sits on the body's own object, since atBody already
                // counts there.
                atShape = shapeObject.Add(new TriggerProbe());
            }
            mover = shapeObject.Add(new SphereCollider { Radius = 0.4f, IsTrigger = layout == Layout.SensorOnBody });
        });
        body.Velocity = new Vector3(0, 0, speed);
        // Enough steps for about 20 m: 200 at 5 m/s and 40 at 25 m/s. The box ends at z = 11, so
        // the sphere is well clear of it by then.
        rig.Steps((int)(20 / speed / 0.02f));

        Assert.True(body.Position.Z > 15, "body didn't pass through");
        Assert.Equal((1, 1), (atVolume.Entered, atVolume.Left));
        // The volume's probe is handed the sphere's collider even when that sits on a child, and
        // the body's own probe must hear of the crossing too.
        Assert.Same(mover, atVolume.LastOther);
        Assert.Equal((1, 1), (atBody.Entered, atBody.Left));
        Assert.Same(volume, atBody.LastOther);
        if (atShape != null) Assert.Equal((1, 1), (atShape.Entered, atShape.Left));
    }

    [Fact]
    public void Landing_box_starts_one_contact_at_its_impact_speed()
    {
        var starts = new List<(Collider A, Collider B, Vector3 Point, float Speed)>();
        Collider ground = null!, box = null!;
        using var rig = new PhysicsRig(s =>
        {
            ground = PhysicsRig.Ground(s).GetComponent<BoxCollider>()!;
            var body = PhysicsRig.Body(s, "crate", new Vector3(0, 1.75f, 0), 20);
            box = body.Object.Add(new BoxCollider { Size = Vector3.One });
        });
        rig.World.ContactStarted += (a, b, p, v) => starts.Add((a, b, p, v));
        rig.Steps(150);

        // The fall takes about half a second and the run lasts three, so a contact that flickered
        // while the crate settled would show up as a second start.
        var only = Assert.Single(starts);
        // Comparing sets accepts the pair in either order.
        Assert.Equal(new HashSet<Collider> { ground, box }, new HashSet<Collider> { only.A, only.B });
        // The crate's lower face starts 1.25 m up, which gives about 4.95 m/s at impact. Gravity
        // adds about 0.2 m/s per step, so the tolerance spans two steps.
        Assert.Equal(MathF.Sqrt(2 * 9.81f * 1.25f), only.Speed, 0.4f);
        Assert.Equal(0f, only.Point.Y, 0.1f);
    }
}
