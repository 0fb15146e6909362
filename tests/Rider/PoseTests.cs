using PedalPeak.Bike;
using PedalPeak.Tests.Ride;
using Xunit;

namespace PedalPeak.Tests.Rider;

[Collection(BikeSpeedCollection.Name)]
public class PoseTests
{
    const float Dt = PoseRig.Dt;

    [Theory]
    //   first hub values, frames          then hub values, frames       → lean, fore-and-aft
    [InlineData(-1f, 0f, 0f, 0f, 10,       -1f, 0f, 0f, 0f, 0,             -10 * 4 * Dt, 0f)]      // full left: 4 a second…
    [InlineData(-1f, 0f, 0f, 0f, 30,       -1f, 0f, 0f, 0f, 0,             -1f, 0f)]               // …down to −1
    [InlineData(-1f, 0f, 0f, 0f, 30,       0f, 0f, 0f, 0f, 1,              0f, 0f)]                // let go: row 1 pulls it to 0 at once
    [InlineData(1f, 0f, 0f, 0f, 30,        1f, 0f, 0f, 0f, 0,              1f, 0f)]                // full right up to 1
    [InlineData(1f, 0f, 0f, 0f, 30,        0f, 0f, 0f, 0f, 3,              1 - 3 * 10 * Dt, 0f)]   // let go: 4 a second in row 1 and 6 in the comeback
    [InlineData(0.05f, 0f, 0f, 0f, 1,      0.05f, 0f, 0f, 0f, 0,           0.05f, 0f)]             // between 0 and 0.1 both rows run: the steering value
    [InlineData(0f, -0.3f, 0f, 0f, 6,      0f, -0.3f, 0f, 0f, 0,           0f, -6 * Dt)]           // backward: 1 a second…
    [InlineData(0f, -0.3f, 0f, 0f, 40,     0f, -0.3f, 0f, 0f, 0,           0f, -0.3f)]             // …held at −0.3
    [InlineData(0f, 1f, 0f, 0f, 40,        0f, 1f, 0f, 0f, 0,              0f, 40 * Dt)]           // pedalling leans on at 1 a second
    [InlineData(0f, 0f, 0f, 1f, 15,        0f, 0f, 0f, 1f, 0,              0f, 15 * Dt)]           // a forward weight shift too
    [InlineData(0f, 0f, 1f, 0f, 15,        0f, 0f, 1f, 0f, 0,              2 * Dt, 0f)]            // a side weight shift moves 2 a second, but with
    [InlineData(0f, 0f, -1f, 0f, 15,       0f, 0f, -1f, 0f, 0,             -2 * Dt, 0f)]           // no steering row 1 takes it back to 0 every frame
    [InlineData(0.05f, 0f, 1f, 0f, 15,     0.05f, 0f, 1f, 0f, 0,           0.05f + 2 * Dt, 0f)]    // rows 1 and 2 hold it at the steering value first
    public void Pose_rows_move_lean_and_fore_and_aft(
        float h1, float v1, float hs1, float vs1, int frames1,
        float h2, float v2, float hs2, float vs2, int frames2,
        float lean, float move)
    {
        var rig = PoseRig.Build();
        rig.Hold(h1, v1, frames1, hs1, vs1);
        rig.Hold(h2, v2, frames2, hs2, vs2);
        Assert.Equal(lean, rig.Logic.Lean, 4);
        Assert.Equal(move, rig.Logic.MoveAlong, 4);
        // Every change reaches the animator.
        Assert.Equal(lean, rig.Animator.GetFloat(RiderPoses.Lean), 4);
        Assert.Equal(move, rig.Animator.GetFloat(RiderPoses.MoveAlong), 4);
    }

    [Fact]
    public void After_letting_go_the_comeback_settles_within_one_step_of_the_middle()
    {
        var rig = PoseRig.Build();
        rig.Hold(1, -0.3f, 40);
        for (int i = 0; i < 30; i++)
        {
            rig.Hold(0, 0, 1);
            // Row 1 never lets a lean from the right go below 0 before the comeback runs.
            Assert.InRange(rig.Logic.Lean, -6 * Dt - 1e-5f, 1);
        }
        Assert.InRange(rig.Logic.Lean, -6 * Dt - 1e-5f, 6 * Dt + 1e-5f);
        Assert.InRange(rig.Logic.MoveAlong, -2 * Dt - 1e-5f, 2 * Dt + 1e-5f);
        Assert.NotEqual(0, rig.Logic.MoveAlong, 6); // the comeback steps past 0 and back: a remainder stays
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(7.5f, 0.5f)]
    [InlineData(15f, 0f)]
    [InlineData(3f, 0.8f)]
    public void Low_speed_layer_fades_in_below_15_kmh(float kmh, float weight)
    {
        var rig = PoseRig.Build();
        rig.Animator.SetLayerWeight(RiderPoses.LowSpeed, 0.33f);
        rig.Ride(kmh);
        Assert.Equal(weight, rig.Animator.GetLayerWeight(RiderPoses.LowSpeed), 4);
    }

    [Theory]
    [InlineData(20f, 0f)]     // too fast
    [InlineData(5f, 12f)]     // rolled over 10°
    [InlineData(5f, 349f)]
    public void Low_speed_layer_keeps_its_weight_when_fast_or_rolled(float kmh, float roll)
    {
        var rig = PoseRig.Build();
        rig.Animator.SetLayerWeight(RiderPoses.LowSpeed, 0.33f);
        rig.Ride(kmh, roll);
        Assert.Equal(0.33f, rig.Animator.GetLayerWeight(RiderPoses.LowSpeed), 4);
    }

    [Fact]
    public void Out_of_the_saddle_layer_is_off_from_the_start()
    {
        var rig = PoseRig.Build();
        Assert.Equal(0, rig.Animator.GetLayerWeight(RiderPoses.Standing));
    }
}
