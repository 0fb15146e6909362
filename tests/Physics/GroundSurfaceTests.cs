using System.Numerics;
using PedalPeak.Course;
using PedalPeak.Platform.Physics;

namespace PedalPeak.Tests.Physics;

/// <summary>What each kind of course ground does to a rolling and to a sliding cart, through its wheels.</summary>
public class GroundSurfaceTests
{
    const float G = 9.81f;

    [Theory]
    //          ground             coast decel beyond the road's (m/s²)  sideways slide decel (m/s²)
    [InlineData(GroundKind.Road,    0f,                 7.36f)]   // the road's loss is in the bike's drag; full grip
    [InlineData(GroundKind.WetRoad, 0f,                 5.30f)]   // as fast, far less grip
    [InlineData(GroundKind.Verge,   0.20f,              5.89f)]
    [InlineData(GroundKind.Grass,   0.69f,              4.41f)]
    [InlineData(GroundKind.Snow,    0.88f,              3.31f)]
    public void Each_ground_holds_the_rolling_back_and_lets_a_slide_go_by_its_own_measure(GroundKind kind, float coast, float slide)
    {
        Assert.Equal(coast, Coast(kind) - Coast(GroundKind.Road), 0.02f + coast * 0.1f); // the cart's own damping eases with its speed
        Assert.Equal(slide, Slide(kind), slide * 0.06f);
    }

    /// <summary>Mean deceleration of a cart rolling freely at 6 m/s, over a second.</summary>
    static float Coast(GroundKind kind) => Deceleration(kind, Vector3.UnitZ * 6, settle: 10, over: 50);

    /// <summary>Mean deceleration of a cart shoved sideways at 4 m/s, over its first fifth of a second.</summary>
    static float Slide(GroundKind kind) => Deceleration(kind, Vector3.UnitX * 4, settle: 1, over: 10);

    /// <summary>A cart on its wheels on one kind of ground, set moving: how fast it loses speed along that way.</summary>
    static float Deceleration(GroundKind kind, Vector3 velocity, int settle, int over)
    {
        RigidBody body = null!;
        WheelCollider[] wheels = null!;
        using var rig = new PhysicsRig(s =>
        {
            PhysicsRig.Ground(s).GetComponent<BoxCollider>()!.Surface = RoadSurfaces.Of(kind);
            (body, wheels) = PhysicsRig.Cart(s, new Vector3(0, 0.6f, 0), 100);
        });
        foreach (var w in wheels) w.Mass = 3; // light, bicycle-like wheels spin up at once
        rig.Steps(50);
        body.Velocity = velocity;
        rig.Steps(settle);
        var way = Vector3.Normalize(velocity);
        float v0 = Vector3.Dot(body.Velocity, way);
        rig.Steps(over);
        return (v0 - Vector3.Dot(body.Velocity, way)) / (over * PedalPeak.Platform.Core.Clock.PhysicsStep);
    }

    [Theory]
    //   metres from the centre  weather          ground
    [InlineData(0f,     Weather.Sunny, GroundKind.Road)]
    [InlineData(3.1f,   Weather.Sunny, GroundKind.Road)]     // on the edge line
    [InlineData(3.1f,   Weather.Rain,  GroundKind.WetRoad)]
    [InlineData(4f,     Weather.Rain,  GroundKind.Verge)]
    [InlineData(6.1f,   Weather.Snow,  GroundKind.Verge)]   // the ploughed shoulder
    [InlineData(6.3f,   Weather.Sunny, GroundKind.Grass)]
    [InlineData(20f,    Weather.Snow,  GroundKind.Snow)]
    public void The_ground_kind_follows_the_distance_from_the_road(float fromCentre, Weather weather, GroundKind kind) =>
        Assert.Equal(kind, RoadSurfaces.KindAt(fromCentre, RoadSpline.DefaultWidth, weather));

    [Fact]
    public void A_course_knows_its_road_from_its_grass_under_the_wheel()
    {
        var data = CourseGenerator.Generate(LevelTable.Level(1));
        var at = RoadSurfaces.Resolver(data.Road, data.Proximity!, data.Level.Weather);
        float s = 300;
        var centre = data.Road.PositionAt(s);
        var right = data.Road.RightAt(s);
        Assert.Equal(RoadSurfaces.Of(GroundKind.Road), at(centre + right * 2.5f));
        Assert.Equal(RoadSurfaces.Of(GroundKind.Verge), at(centre - right * 4.5f));
        Assert.Equal(RoadSurfaces.Of(GroundKind.Grass), at(centre + right * 12f));
    }
}
