using System.Numerics;
using PedalPeak.Platform.Core;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Tests.Rendering;

public class FrustumTests
{
    [Theory]
    [InlineData(0, 0, 10, true)]      // straight ahead
    [InlineData(0, 0, -10, false)]    // behind
    [InlineData(30, 0, 10, false)]    // far to the right of a 60° view
    [InlineData(8, 0, 10, true)]      // inside the right edge (aspect 16:9)
    [InlineData(0, 0, 2000, false)]   // past the far plane
    [InlineData(0, 0, 0.1, true)]     // a box reaching past the near plane still counts
    public void Boxes_outside_the_view_are_skipped(float x, float y, float z, bool visible)
    {
        var f = new Frustum(Vector3.Zero, Quaternion.Identity, 60, 16f / 9, 0.3f, 1000);
        Assert.Equal(visible, f.MayContain(new Vector3(x, y, z), new Vector3(0.5f)));
    }

    [Fact]
    public void The_view_turns_with_the_camera()
    {
        var f = new Frustum(Vector3.Zero, Rotations.FromEuler(0, 90, 0), 60, 1, 0.3f, 1000); // looking along +X
        Assert.True(f.MayContain(new Vector3(10, 0, 0), new Vector3(0.5f)));
        Assert.False(f.MayContain(new Vector3(0, 0, 10), new Vector3(0.5f)));
    }
}
