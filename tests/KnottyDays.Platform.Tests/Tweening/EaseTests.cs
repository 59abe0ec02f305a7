/*
 * Checks the easing curves through two entry points: Ease.Fraction, which maps progress to a
 * fraction of the way, and Ease.Evaluate, which applies a curve between a start and an end value.
 * AllKinds feeds the end-point test with the whole enum, so a new kind is covered there without
 * editing the test. Sample values then pin the shape of individual curves, and the last two tests
 * cover curves that leave the range between start and end. Apart from the overshoot checks, floats
 * are compared after rounding to four decimals.
 */
using KnottyDays.Platform.Tweening;
namespace KnottyDays.Platform.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<EaseType> AllKinds()
    {
        var data = new TheoryData<EaseType>();
        foreach (var kind in Enum.GetValues<EaseType>())
        {
            data.Add(kind);
        }

        return data;
    }

    [Fact]
    public void Numbering_matches_the_stored_level_format()
    {
        // The numbers are part of stored data, so a kind inserted or moved in the middle would
        // change what existing levels mean. The count together with the pinned values catches such
        // a shift.
        Assert.Equal(33, Enum.GetValues<EaseType>().Length);
        Assert.Equal(0, (int)EaseType.easeInQuad);
        Assert.Equal(16, (int)EaseType.easeOutExpo);
        Assert.Equal(21, (int)EaseType.linear);
        Assert.Equal(22, (int)EaseType.spring);
        Assert.Equal(32, (int)EaseType.punch);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_curve_starts_at_the_start_and_ends_at_the_end(EaseType kind)
    {
        Assert.Equal(3f, Ease.Evaluate(kind, 3f, 7f, 0f), 4);
        // Punch is a kick that returns to where it began, so at full progress it gives the start
        // value 3 and not the end value 7.
        var expectedEnd = kind == EaseType.punch ? 3f : 7f;
        Assert.Equal(expectedEnd, Ease.Evaluate(kind, 3f, 7f, 1f), 4);
        // Out-of-range progress is clamped rather than extrapolated.
        Assert.Equal(Ease.Evaluate(kind, 3f, 7f, 1f), Ease.Evaluate(kind, 3f, 7f, 1.5f), 4);
        Assert.Equal(3f, Ease.Evaluate(kind, 3f, 7f, -0.5f), 4);
    }

    /// <summary>
    /// The cases give progress, then the expected fraction. An in-out curve runs the in curve at
    /// half size and then the out curve: easeInOutQuad at 0.25 is half of easeInQuad at 0.5, so
    /// 0.25 / 2 = 0.125. An in-bounce mirrors the out-bounce: easeInBounce at 0.8 is 1 -
    /// easeOutBounce at 0.2, so 1 - 0.3025 = 0.6975.
    /// </summary>
    [Theory]
    [InlineData(EaseType.linear, 0.25f, 0.25f)]
    [InlineData(EaseType.easeInQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.easeOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.easeInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.easeInOutQuad, 0.75f, 0.875f)]
    [InlineData(EaseType.easeInCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.easeOutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.easeInQuart, 0.5f, 0.0625f)]
    [InlineData(EaseType.easeOutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseType.easeInQuint, 0.5f, 0.03125f)]
    [InlineData(EaseType.easeOutQuint, 0.5f, 0.96875f)]
    [InlineData(EaseType.easeInOutCubic, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInOutQuart, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInOutQuint, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInSine, 0.5f, 0.29289f)]
    [InlineData(EaseType.easeOutSine, 0.5f, 0.70711f)]
    [InlineData(EaseType.easeInOutSine, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInExpo, 0.5f, 0.03125f)]
    [InlineData(EaseType.easeOutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.easeInOutExpo, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInCirc, 0.5f, 0.13397f)]
    [InlineData(EaseType.easeOutCirc, 0.5f, 0.86603f)]
    [InlineData(EaseType.easeInOutCirc, 0.5f, 0.5f)]
    [InlineData(EaseType.easeOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.easeInBounce, 0.5f, 0.234375f)]
    [InlineData(EaseType.easeInOutBounce, 0.5f, 0.5f)]
    [InlineData(EaseType.easeInBack, 0.5f, -0.0876975f)]
    [InlineData(EaseType.easeOutBack, 0.5f, 1.0876975f)]
    [InlineData(EaseType.easeInOutBack, 0.5f, 0.5f)]
    [InlineData(EaseType.easeOutElastic, 0.5f, 1.015625f)]
    [InlineData(EaseType.easeInElastic, 0.5f, -0.015625f)]
    [InlineData(EaseType.easeInOutElastic, 0.5f, 0.5f)]

    // Every in-out curve is 0.5 at the middle; a quarter in and out tells them from their halves.
    [InlineData(EaseType.easeInOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseType.easeInOutCubic, 0.75f, 0.9375f)]
    [InlineData(EaseType.easeInOutQuart, 0.25f, 0.03125f)]
    [InlineData(EaseType.easeInOutQuart, 0.75f, 0.96875f)]
    [InlineData(EaseType.easeInOutQuint, 0.25f, 0.015625f)]
    [InlineData(EaseType.easeInOutQuint, 0.75f, 0.984375f)]
    [InlineData(EaseType.easeInOutSine, 0.25f, 0.146447f)]
    [InlineData(EaseType.easeInOutSine, 0.75f, 0.853553f)]
    [InlineData(EaseType.easeInOutExpo, 0.25f, 0.015625f)]
    [InlineData(EaseType.easeInOutExpo, 0.75f, 0.984375f)]
    [InlineData(EaseType.easeInOutCirc, 0.25f, 0.0669873f)]
    [InlineData(EaseType.easeInOutCirc, 0.75f, 0.9330127f)]
    [InlineData(EaseType.easeInOutBack, 0.25f, -0.0996818f)]
    [InlineData(EaseType.easeInOutBack, 0.75f, 1.0996818f)]
    [InlineData(EaseType.easeInOutBounce, 0.25f, 0.1171875f)]
    [InlineData(EaseType.easeInOutBounce, 0.75f, 0.8828125f)]

    // Each of the bounce curve's four pieces.
    [InlineData(EaseType.easeOutBounce, 0.2f, 0.3025f)]
    [InlineData(EaseType.easeOutBounce, 0.8f, 0.94f)]
    [InlineData(EaseType.easeOutBounce, 0.95f, 0.98453125f)]
    [InlineData(EaseType.easeInBounce, 0.8f, 0.6975f)]
    public void Sample_values_follow_the_standard_formulas(EaseType kind, float t, float expected)
    {
        Assert.Equal(expected, Ease.Fraction(kind, t), 4);
    }

    [Theory]
    [InlineData(EaseType.spring)]
    [InlineData(EaseType.easeOutBack)]
    [InlineData(EaseType.easeOutElastic)]
    public void Springy_curves_overshoot_the_end_on_the_way(EaseType kind)
    {
        // Samples progress in steps of 0.01, both ends included, and keeps the highest fraction.
        // The limit of 1.01 rather than 1 stops rounding error at the end from passing as an
        // overshoot; easeOutBack, for one, is already near 1.088 halfway.
        var peak = 0f;
        for (var i = 0; i <= 100; i++)
        {
            peak = MathF.Max(peak, Ease.Fraction(kind, i / 100f));
        }

        Assert.True(peak > 1.01f, $"{kind} peaked at {peak}");
    }

    [Fact]
    public void Punch_kicks_away_and_settles_back()
    {
        // Early in the curve the value must be well away from zero, otherwise a curve that stayed
        // flat would also pass the check at the end.
        Assert.True(Ease.Fraction(EaseType.punch, 0.1f) > 0.5f);
        Assert.Equal(0f, Ease.Fraction(EaseType.punch, 1f), 4);
    }
}
