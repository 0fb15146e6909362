using PedalPeak.Bike;
using PedalPeak.Platform.Core;
using Xunit;
using PedalPeak.Words;

namespace PedalPeak.Tests.Ride;

public class SpeedAndCurveTests
{
    [Theory]
    [InlineData(0.125f, 0.4f)]      // 4.5 tenths: down to the even 4
    [InlineData(0.375f, 1.4f)]      // 13.5 tenths: up to the even 14
    [InlineData(0.625f, 2.2f)]      // 22.5
    [InlineData(0.875f, 3.2f)]      // 31.5
    [InlineData(12.5f / 36f, 1.2f)] // as near 12.5 tenths as a float gets
    [InlineData(10f, 36f)]
    [InlineData(-10f, 36f)]         // the size of the speed, whichever way
    public void Speed_rounds_to_a_tenth_with_halves_to_even(float metresPerSecond, float kmh) =>
        Assert.Equal(kmh, SpeedHelper.Kmh(metresPerSecond), 4);

    [Theory]
    [InlineData(-30f, 20f)]
    [InlineData(0f, 20f)]
    [InlineData(25f, 17.03125f)]
    [InlineData(50f, 10.5f)]
    [InlineData(75f, 3.96875f)]
    [InlineData(100f, 1f)]
    [InlineData(180f, 1f)]
    public void Steering_limit_eases_from_20_degrees_at_rest_to_1_at_100_kmh(float kmh, float degrees) =>
        Assert.Equal(degrees, new ZerbikTest().wheelbarRestrictCurve.Evaluate(kmh), 4);

    [Theory]
    [InlineData(0.5f, 0.5f)]    // slopes of 1 at both ends of a 0→1 span: a straight line
    [InlineData(1.5f, 0.5f)]    // second span, flat ends: the midpoint of 1 and 0
    [InlineData(2f, 0f)]
    public void Curve_uses_the_slopes_and_the_span_the_time_falls_in(float t, float value)
    {
        var curve = new FloatCurve(new CurveKey(2, 0), new CurveKey(0, 0, 0, 1), new CurveKey(1, 1, 1, 0));
        Assert.Equal(value, curve.Evaluate(t), 4);
    }

    [Theory]
    [InlineData(59.999f, "00:59:99")]
    [InlineData(60f, "01:00:00")]
    [InlineData(125.5f, "02:05:50")]
    [InlineData(6000f, "100:00:00")]
    [InlineData(0f, "00:00:00")]
    public void Race_clock_truncates_every_part_to_at_least_two_digits(float seconds, string text) =>
        Assert.Equal(text, TimeText.Format(seconds));
}
