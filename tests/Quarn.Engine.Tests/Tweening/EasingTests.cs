/*
 * Compares every easing curve with a table of known values at progress 0.25 and 0.75, and checks
 * its two ends. A second test reads that table back by reflection, so the table and the Ease enum
 * must change together. The last test covers progress outside 0 to 1.
 */
using QuarnEngine.Tweening;

namespace QuarnEngine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Rows can be checked by hand: InQuad at 0.25 is 0.25 * 0.25 = 0.0625. An Out curve mirrors
    /// its In curve, so OutBack at 0.25 is 1 - 0.182590 = 0.817410.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.250000f, 0.750000f)]
    [InlineData(Ease.InSine, 0.076120f, 0.617317f)]
    [InlineData(Ease.OutSine, 0.382683f, 0.923880f)]
    [InlineData(Ease.InOutSine, 0.146447f, 0.853553f)]
    [InlineData(Ease.InQuad, 0.062500f, 0.562500f)]
    [InlineData(Ease.OutQuad, 0.437500f, 0.937500f)]
    [InlineData(Ease.InOutQuad, 0.125000f, 0.875000f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.421875f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.984375f)]
    [InlineData(Ease.InOutCubic, 0.062500f, 0.937500f)]
    [InlineData(Ease.InQuart, 0.003906f, 0.316406f)]
    [InlineData(Ease.OutQuart, 0.683594f, 0.996094f)]
    [InlineData(Ease.InOutQuart, 0.031250f, 0.968750f)]
    [InlineData(Ease.InExpo, 0.005524f, 0.176777f)]
    [InlineData(Ease.OutExpo, 0.823223f, 0.994476f)]
    [InlineData(Ease.InOutExpo, 0.015625f, 0.984375f)]
    [InlineData(Ease.InBack, -0.064137f, 0.182590f)]
    [InlineData(Ease.OutBack, 0.817410f, 1.064137f)]
    [InlineData(Ease.InOutBack, -0.099682f, 1.099682f)]
    [InlineData(Ease.InElastic, -0.005524f, 0.088388f)]
    [InlineData(Ease.OutElastic, 0.911612f, 1.005524f)]
    [InlineData(Ease.InOutElastic, 0.011969f, 0.988031f)]
    [InlineData(Ease.InBounce, 0.027344f, 0.527344f)]
    [InlineData(Ease.OutBounce, 0.472656f, 0.972656f)]
    [InlineData(Ease.InOutBounce, 0.117188f, 0.882812f)]
    public void Curve_StartsAtZero_EndsAtOne_AndPassesItsQuarterPoints(Ease ease, float atQuarter, float atThreeQuarters)
    {
        Assert.Equal(0, Easing.Evaluate(ease, 0), 6);
        Assert.Equal(1, Easing.Evaluate(ease, 1), 6);
        // The table holds six decimals, so five are compared.
        Assert.Equal(atQuarter, Easing.Evaluate(ease, 0.25f), 5);
        Assert.Equal(atThreeQuarters, Easing.Evaluate(ease, 0.75f), 5);
    }

    [Fact]
    public void EveryCurve_IsInTheTable()
    {
        var tested = typeof(EasingTests).GetMethod(nameof(Curve_StartsAtZero_EndsAtOne_AndPassesItsQuarterPoints))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>().Select(a => (Ease)a.Data[0]!);
        // Both sides are sorted, so row order is free, but a missing or doubled curve fails.
        Assert.Equal(Enum.GetValues<Ease>().Order(), tested.Order());
    }

    /// <summary>
    /// NaN counts as the start. OutBack passes 1 within its range (1.064137 at 0.75), so it is the
    /// progress that gets clamped, not the result.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void ProgressOutsideTheRange_IsClamped(float t, float expected) => Assert.Equal(expected, Easing.Evaluate(Ease.OutBack, t));
}
