/*
 * Pins the values of Easing.Evaluate without a scene or a runner, since a curve is a plain
 * function of ease and time. One test compares chosen points, one checks both ends of each Ease
 * value, and one samples OutBack for its peak.
 */
using Brindlecote.Engine.Tweening;

namespace Brindlecote.Engine.Tests.Tweening;

public sealed class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    public void CurvesPassTheirKnownPoints(Ease ease, float t, float expected)
    {
        // For OutQuad at 0.25 the curve gives 1 − 0.75² = 0.4375.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void EveryCurveStartsAtZeroAndEndsAtOne()
    {
        // Enumerating the enum means a newly added ease is checked here without a new row.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        }
    }

    [Fact]
    public void OutBackOvershootsByAboutATenthThenSettles()
    {
        var peak = 0f;
        var peakAt = 0f;
        for (var i = 0; i <= 1000; i++)
        {
            var t = i / 1000f;
            var v = Easing.Evaluate(Ease.OutBack, t);
            if (v > peak)
            {
                peak = v;
                peakAt = t;
            }
        }

        // The standard overshoot 1.70158 peaks at 10% past the end.
        Assert.Equal(1.1f, peak, 3);
        // The peak falls near t = 0.58.
        Assert.InRange(peakAt, 0.55f, 0.65f);
    }
}
