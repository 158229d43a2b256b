/*
 * Checks Easing.Evaluate, which maps progress from 0 to 1 onto an eased value. Two theories run
 * over every member of Ease for rules that all curves share: exact ends, clamping and no jumps.
 * Two more use tables of chosen curves for known values and for overshoot.
 */
using Flipora.Engine.Tweening;

namespace Flipora.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Built from the enum, so a new member is covered by the shared rules without any change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EndPointsAreExactAndProgressOutsideTheRangeIsClamped(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 3f));
        // NaN fails every ordinary comparison, so a clamp made of < and > alone would let it
        // through; it has to count as the start.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void CurveIsContinuousAndMeetsItsEndPoints(Ease ease)
    {
        // A wrong constant in a piecewise curve shows up as a jump between neighbouring samples.
        float previous = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            float value = Easing.Evaluate(ease, i / 1000f);
            // Samples are 0.001 apart, so a linear curve moves 0.001 per step. The limit of 0.05
            // leaves room for steep curves, up to a slope of 50, and still catches a break between
            // pieces.
            Assert.True(MathF.Abs(value - previous) < 0.05f, $"{ease} jumps from {previous} to {value} at {i / 1000f}");
            previous = value;
        }
    }

    /// <summary>
    /// Many rows check each other, since Out(t) is 1 - In(1 - t): InBounce gives 0.234375 and
    /// OutBounce 0.765625 at 0.5. InCirc is sampled at 0.6 because 1 - sqrt(1 - 0.36) is a plain
    /// 0.2.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Midpoints(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Theory]
    [InlineData(Ease.OutBack, true, false)]
    [InlineData(Ease.InBack, false, true)]
    [InlineData(Ease.OutElastic, true, false)]
    [InlineData(Ease.InElastic, false, true)]
    [InlineData(Ease.OutBounce, false, false)]
    [InlineData(Ease.InOutCubic, false, false)]
    public void OnlyBackAndElasticOvershoot(Ease ease, bool goesAboveOne, bool goesBelowZero)
    {
        float max = float.MinValue;
        float min = float.MaxValue;
        for (int i = 0; i <= 1000; i++)
        {
            float value = Easing.Evaluate(ease, i / 1000f);
            max = MathF.Max(max, value);
            min = MathF.Min(min, value);
        }

        // The small margin keeps float rounding near 0 and 1 from counting as overshoot. A false
        // in the table is checked as well: OutBounce may touch 1 but not pass it.
        Assert.Equal(goesAboveOne, max > 1f + 1e-6f);
        Assert.Equal(goesBelowZero, min < -1e-6f);
    }
}
