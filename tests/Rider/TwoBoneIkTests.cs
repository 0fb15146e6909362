/*
 * Checks TwoBoneIk.Solve on a two-bone arm whose shoulder sits at the origin. Arm builds the three
 * joints in a test scene and returns their transforms; Solve then turns them in place, and the
 * tests read the resulting world positions. Goals within reach, goals out of reach and a partial
 * weight are covered in turn.
 */
using System.Numerics;
using PedalPeak.Platform.Animation;
using PedalPeak.Platform.Core;
using Xunit;

namespace PedalPeak.Tests.Rider;

public class TwoBoneIkTests
{
    /// <summary>
    /// The bone lengths bound what can be reached: from 0.05, folded shut, to 0.75, stretched out.
    /// Goals in the tests are chosen against these two limits.
    /// </summary>
    const float Upper = 0.4f, Lower = 0.35f;

    /// <summary>A straight arm hanging from the origin, turned a little so no test starts from a lined-up chain.</summary>
    static (Transform Upper, Transform Lower, Transform End) Arm()
    {
        Transform[] t = null!;
        TestEngine.Start(s =>
        {
            var a = s.CreateObject("upper");
            a.Transform.Rotation = Rotations.FromEuler(10, 20, 5);
            var b = s.CreateObject("lower", a.Transform);
            b.Transform.LocalPosition = new Vector3(0, -Upper, 0);
            var c = s.CreateObject("end", b.Transform);
            c.Transform.LocalPosition = new Vector3(0, -Lower, 0);
            t = new[] { a.Transform, b.Transform, c.Transform };
        });
        return (t[0], t[1], t[2]);
    }

    [Theory]
    [InlineData(0.3f, -0.4f, 0.2f)]
    [InlineData(0f, 0.2f, 0.3f)]     // folded up over the shoulder
    [InlineData(-0.1f, -0.05f, 0f)]  // nearly folded shut
    public void A_reachable_goal_is_reached_with_the_bend_toward_the_hint(float x, float y, float z)
    {
        // With the shoulder at the origin a position is also the vector from the shoulder, which
        // is why goal and joint positions are used below without subtracting anything.
        var (upper, lower, end) = Arm();
        var goal = new Vector3(x, y, z);
        var hint = Vector3.UnitZ;
        TwoBoneIk.Solve(upper, lower, end, goal, hint);

        Assert.True(Vector3.Distance(end.Position, goal) < 1e-3f, $"end at {end.Position}, goal {goal}");
        Assert.Equal(Upper, Vector3.Distance(upper.Position, lower.Position), 4);   // bones keep their lengths
        Assert.Equal(Lower, Vector3.Distance(lower.Position, end.Position), 4);
        var line = Vector3.Normalize(goal);
        // Takes away the part along the shoulder-to-goal line, leaving only the sideways offset of
        // the elbow. The hint gets the same treatment, and a positive dot product means that both
        // point to the same side.
        var middle = lower.Position - line * Vector3.Dot(lower.Position, line);
        Assert.True(Vector3.Dot(middle, hint - line * Vector3.Dot(hint, line)) > 0, "the middle joint bends away from the hint");
    }

    [Theory]
    [InlineData(0f, 0f, 2f)]
    [InlineData(1f, -1f, 0f)]
    public void An_unreachable_goal_gets_the_chain_stretched_straight_toward_it(float x, float y, float z)
    {
        var (upper, lower, end) = Arm();
        var goal = new Vector3(x, y, z);
        TwoBoneIk.Solve(upper, lower, end, goal, Vector3.UnitZ);

        var dir = Vector3.Normalize(goal);
        // The goals lie 2 and about 1.41 away, beyond the reach of 0.75, so the end must stop at
        // full length. The elbow's direction is checked as well, since both joints have to lie on
        // the line.
        Assert.Equal(Upper + Lower, end.Position.Length(), 3);
        Assert.True(TwoBoneIk.Angle(end.Position, dir) < 1f);
        Assert.True(TwoBoneIk.Angle(lower.Position, dir) < 1f);
    }

    [Fact]
    public void Half_weight_goes_part_of_the_way()
    {
        var (upper, lower, end) = Arm();
        // Read before Solve, which moves the end joint.
        var from = end.Position;
        var goal = new Vector3(0.3f, -0.4f, 0.2f);
        TwoBoneIk.Solve(upper, lower, end, goal, Vector3.UnitZ, 0.5f);
        // Half weight means halfway in a straight line between the old end position and the goal,
        // not half of each joint's rotation.
        Assert.True(Vector3.Distance(end.Position, Vector3.Lerp(from, goal, 0.5f)) < 1e-3f);
    }
}
