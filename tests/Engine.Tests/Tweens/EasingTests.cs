/*
 * Checks Easing.Evaluate as a pure function of curve and progress, with no host or tween involved.
 * Known points pin the shape of the curves, a second theory pins both ends, and the last test pins
 * where OutBack runs past its target.
 */
namespace CapsuleCats.Engine.Tests.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// The expected values come from the curve formulas: OutQuad at 0.25 is 1 - 0.75² = 0.4375, and
    /// InOutQuart at 0.25 is 8 · 0.25⁴ = 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.OutSine, 1f / 3, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Curves_pass_through_known_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.OutElastic)]
    public void Every_curve_starts_at_zero_and_ends_exactly_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
        // Compared without a tolerance, unlike the start, so a curve that ends a rounding error
        // away from one fails.
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void Out_back_overshoots_past_one_late_in_the_curve_then_settles()
    {
        float peak = 0;
        for (int i = 0; i <= 100; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.09f, 1.11f); // the classic 10% overshoot
        foreach (var t in new[] { 0.6f, 0.7f, 0.8f, 0.95f })
            Assert.True(Easing.Evaluate(Ease.OutBack, t) > 1f, $"OutBack({t}) should be past 1");
        // OutBack first crosses one at about t = 0.37, so 0.3 is still below it.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.3f) < 1f);
    }
}
