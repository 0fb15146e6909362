using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Tests.Rider;

/// <summary>The plane the bike and rider cast their sun shadow onto follows the wheels' ground contacts.</summary>
public class ShadowPlaneTests
{
    [Fact]
    public void LiesOnTheGroundUnderTheWheelsAndStaysThereInTheAir()
    {
        var rig = RaceRig.Build();
        var plane = rig.Bike.Root.GetComponent<ShadowPlane>()!;
        Assert.True(plane.TryGetPlane(out var point, out var normal));
        Assert.InRange(point.Y, -0.02f, 0.02f);
        Assert.True(Vector3.Dot(normal, Vector3.UnitY) > 0.999f, $"normal {normal}");
        Assert.InRange(Vector3.Distance(new Vector3(point.X, 0, point.Z), rig.Bike.Root.Transform.Position with { Y = 0 }), 0, 1.2f);

        // Lifted clear of the ground, no wheel touches: the plane stays where they last touched.
        rig.Bike.Root.Transform.Position += new Vector3(0, 3, 0);
        rig.Bike.Body.Velocity = Vector3.Zero;
        rig.Frames(2);
        Assert.True(plane.TryGetPlane(out var held, out _));
        Assert.InRange(held.Y, -0.02f, 0.02f);
    }

    [Fact]
    public void WithoutWheelsItKnowsNoPlane()
    {
        var e = TestEngine.With((0, s => s.CreateObject("opponent").Add(new ShadowPlane())));
        e.ActivateNow(0);
        e.Frames(3, 1f / 60);
        var plane = e.ActiveScene.Find("opponent")!.GetComponent<ShadowPlane>()!;
        Assert.False(plane.TryGetPlane(out _, out _));
    }
}
