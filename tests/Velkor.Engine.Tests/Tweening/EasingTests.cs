/*
 * Checks the easing curves as plain functions from progress to eased progress, then checks the
 * default curve on running tweens. The first two tests call Evaluate directly, while the last one
 * advances a test world by hand.
 */
using Velkor.Engine.Tweening;

namespace Velkor.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// The expected values follow from the formulas. At 0.25, InOutQuad gives 2 * 0.25² = 0.125,
    /// and at 0.75 it mirrors that to 1 - 0.125 = 0.875. OutCubic at 0.25 gives 1 - 0.75³ =
    /// 0.578125, and InSine at 0.5 gives 1 - cos(π/4), about 0.29289. The in-out curves are sampled
    /// on both sides of the middle because each half has its own formula.
    /// </summary>
    [Theory]
    [InlineData(Easing.Linear, 0.5f, 0.5f)]
    [InlineData(Easing.InQuad, 0.5f, 0.25f)]
    [InlineData(Easing.OutQuad, 0.5f, 0.75f)]
    [InlineData(Easing.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Easing.InCubic, 0.5f, 0.125f)]
    [InlineData(Easing.OutCubic, 0.5f, 0.875f)]
    [InlineData(Easing.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Easing.InSine, 0.5f, 0.29289322f)]
    [InlineData(Easing.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Easing.InOutSine, 0.5f, 0.5f)]
    [InlineData(Easing.Linear, 0.25f, 0.25f)]
    [InlineData(Easing.InQuad, 0.25f, 0.0625f)]
    [InlineData(Easing.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Easing.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Easing.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Easing.InCubic, 0.25f, 0.015625f)]
    [InlineData(Easing.OutCubic, 0.25f, 0.578125f)]
    [InlineData(Easing.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Easing.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Easing.InSine, 0.25f, 0.07612047f)]
    [InlineData(Easing.OutSine, 0.25f, 0.38268343f)]
    [InlineData(Easing.InOutSine, 0.25f, 0.14644661f)]
    public void CurvesPassThroughKnownPoints(Easing easing, float t, float expected)
    {
        Assert.Equal(expected, easing.Evaluate(t), 5);
    }

    [Theory]
    [InlineData(Easing.Linear)]
    [InlineData(Easing.InQuad)]
    [InlineData(Easing.OutQuad)]
    [InlineData(Easing.InOutQuad)]
    [InlineData(Easing.InCubic)]
    [InlineData(Easing.OutCubic)]
    [InlineData(Easing.InOutCubic)]
    [InlineData(Easing.InSine)]
    [InlineData(Easing.OutSine)]
    [InlineData(Easing.InOutSine)]
    public void EveryCurveStartsAtZeroAndEndsAtOne(Easing easing)
    {
        // Compared to six decimals because sine and cosine in floating point may miss 0 and 1 by a
        // tiny amount.
        Assert.Equal(0f, easing.Evaluate(0f), 6);
        Assert.Equal(1f, easing.Evaluate(1f), 6);
    }

    [Fact]
    public void TweensEaseOutQuadUnlessToldOtherwise()
    {
        using var t = new TweenTestWorld();
        var eased = Tween.To(t.World, () => t.Value, v => t.Value = v, 100f, 1f);
        var linearValue = 0f;
        Tween.To(t.World, () => linearValue, v => linearValue = v, 100f, 1f).SetEasing(Easing.Linear);

        t.Run(0.5);

        Assert.Equal(Easing.OutQuad, eased.Easing);
        // Halfway through, OutQuad has covered 1 - 0.5² = 0.75 of the way to 100, while the linear
        // tween is at 50, so the two defaults cannot be confused.
        Assert.Equal(75f, t.Value, 3);
        Assert.Equal(50f, linearValue, 3);
    }
}
