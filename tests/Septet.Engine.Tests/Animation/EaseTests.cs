/*
 * Pins the easing curves to known values: exact ends, a midpoint for each listed curve, clamping
 * outside the unit range, and the height and time of OutBack's overshoot.
 */
using Septet.Engine.Animation;

namespace Septet.Engine.Tests.Animation;

public class EaseTests
{
    /// <summary>
    /// An Out curve is its In curve turned around, so their midpoints add up to 1: InCubic gives
    /// 0.125 and OutCubic 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    public void Each_curve_starts_at_0_ends_at_1_and_has_its_standard_midpoint(Ease ease, float atHalf)
    {
        Assert.Equal(0f, EaseMath.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseMath.Evaluate(ease, 1f));
        Assert.Equal(atHalf, EaseMath.Evaluate(ease, 0.5f), 5);

        // Time outside [0, 1] is clamped.
        Assert.Equal(0f, EaseMath.Evaluate(ease, -2f));
        Assert.Equal(1f, EaseMath.Evaluate(ease, 3f));
    }

    [Fact]
    public void Out_back_overshoots_by_the_usual_ten_percent_then_settles()
    {
        var peak = 0f;
        var peakAt = 0f;
        // Samples the curve at 1001 points to find its highest value. The peak is about 1.1 near
        // time 0.58, and the ranges below leave room for the sampling step.
        for (var i = 0; i <= 1000; i++)
        {
            var v = EaseMath.Evaluate(Ease.OutBack, i / 1000f);
            if (v > peak)
            {
                peak = v;
                peakAt = i / 1000f;
            }
        }

        Assert.InRange(peak, 1.099f, 1.101f);
        Assert.InRange(peakAt, 0.55f, 0.65f);
    }
}
