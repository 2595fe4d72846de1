/*
 * Holds Easing.Evaluate against a second, double-precision set of curves in Reference, so a slip
 * in the float code shows up as a difference. The broad theory runs each Ease value at quarter
 * steps, and the narrower tests vary overshoot, amplitude and period, which Evaluate takes as
 * optional trailing arguments. A few literal values and shape checks do not go through Reference,
 * so they still hold if both sets of formulas share a mistake.
 */
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class EasingTests
{
    // reference curves, written out in double precision from the textbook definitions
    private static double Reference(Ease ease, double t, double s = 1.70158, double a = 1, double p = 0.3)
    {
        // The ends are returned before any formula because not every curve lands on them exactly:
        // out-elastic at t = 1 with the default a and p works out at about 1.0005.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2;
            case Ease.OutSine: return Math.Sin(t * Math.PI / 2);
            case Ease.OutQuint: return 1 - Math.Pow(1 - t, 5);
            case Ease.InBack: return (s + 1) * t * t * t - s * t * t;
            case Ease.OutBack: return 1 + (s + 1) * Math.Pow(t - 1, 3) + s * Math.Pow(t - 1, 2);
            case Ease.InOutBack:
                {
                    // The overshoot is widened for the two-sided curve, so the default 1.70158
                    // becomes about 2.595 in each half.
                    double c = s * 1.525;
                    return t < 0.5
                        ? Math.Pow(2 * t, 2) * ((c + 1) * 2 * t - c) / 2
                        : (Math.Pow(2 * t - 2, 2) * ((c + 1) * (t * 2 - 2) + c) + 2) / 2;
                }
            case Ease.OutElastic:
                {
                    // The shift must be worked out before a is raised, and the branch keeps Asin
                    // away from arguments above 1, where it gives NaN. Both forms agree at a = 1:
                    // Asin(1) is a quarter turn, so the shift is p / 4, or 0.075 for p = 0.3.
                    double shift = a < 1 ? p / 4 : p / (2 * Math.PI) * Math.Asin(1 / a);
                    if (a < 1) a = 1;
                    return a * Math.Pow(2, -10 * t) * Math.Sin((t - shift) * 2 * Math.PI / p) + 1;
                }
            case Ease.OutBounce:
                {
                    const double n = 7.5625, d = 2.75;
                    // The pieces meet at 1, since n equals d squared. At t = 0.5 the second piece
                    // applies: t becomes about -0.04545, and n * t * t + 0.75 gives 0.765625, the
                    // literal used in KnownValues.
                    if (t < 1 / d) return n * t * t;
                    if (t < 2 / d) { t -= 1.5 / d; return n * t * t + 0.75; }
                    if (t < 2.5 / d) { t -= 2.25 / d; return n * t * t + 0.9375; }
                    t -= 2.625 / d;
                    return n * t * t + 0.984375;
                }
        }
        throw new ArgumentOutOfRangeException(nameof(ease));
    }

    /// <summary>
    /// A new Ease member joins the theory by itself, and its three inner steps throw until
    /// Reference has a case for it; the steps 0 and 1 return before the switch.
    /// </summary>
    public static TheoryData<Ease, float> EveryEaseAtQuarterSteps()
    {
        var data = new TheoryData<Ease, float>();
        foreach (var e in Enum.GetValues<Ease>())
            foreach (var t in new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })
                data.Add(e, t);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryEaseAtQuarterSteps))]
    public void EveryEaseMatchesItsFormula(Ease ease, float t)
    {
        Assert.Equal(Reference(ease, t), Easing.Evaluate(ease, t), 5);
    }

    [Theory]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    public void KnownValues(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Theory]
    [InlineData(Ease.InBack, 0.25f)]
    [InlineData(Ease.OutBack, 0.5f)]
    [InlineData(Ease.OutBack, 0.75f)]
    [InlineData(Ease.InOutBack, 0.25f)]
    [InlineData(Ease.InOutBack, 0.75f)]
    public void OvershootShapesTheBackEases(Ease ease, float t)
    {
        // The data leaves out InOutBack at 0.5 because the overshoot cancels there and the curve
        // gives 0.5 for any s, which would make the NotEqual below fail.
        Assert.Equal(Reference(ease, t, s: 2), Easing.Evaluate(ease, t, 2f), 5);
        Assert.Equal(Reference(ease, t, s: 0), Easing.Evaluate(ease, t, 0f), 5);
        Assert.NotEqual(Easing.Evaluate(ease, t), Easing.Evaluate(ease, t, 2f));
    }

    [Fact]
    public void BackEasesOvershoot()
    {
        // With the default overshoot these come to about 1.064 and -0.064.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.75f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.25f) < 0f);
        // with no overshoot, out-back is an out-cubic and never passes 1
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.75f, 0f) < 1f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void AmplitudeAndPeriodShapeTheElasticEase(float t)
    {
        // An amplitude above 1 also moves the shift, from 0.075 to about 0.034 here, so this
        // covers the Asin branch as well as the scaling.
        Assert.Equal(Reference(Ease.OutElastic, t, a: 1.55), Easing.Evaluate(Ease.OutElastic, t, 1.55f), 5);
        Assert.Equal(Reference(Ease.OutElastic, t, a: 2, p: 0.5), Easing.Evaluate(Ease.OutElastic, t, 2f, 0.5f), 5);
        // an amplitude below 1 is raised to 1
        Assert.Equal(Easing.Evaluate(Ease.OutElastic, t), Easing.Evaluate(Ease.OutElastic, t, 0.5f), 6);
    }

    [Fact]
    public void LargerAmplitudeSwingsFurther()
    {
        float peak1 = 0f, peak2 = 0f;
        // Sampling in steps of 0.01 is fine enough to land near the first crest, which for
        // amplitude 1 lies around t = 0.15 at about 1.35.
        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            peak1 = MathF.Max(peak1, Easing.Evaluate(Ease.OutElastic, t, 1f));
            peak2 = MathF.Max(peak2, Easing.Evaluate(Ease.OutElastic, t, 1.55f));
        }
        Assert.True(peak1 > 1f);
        Assert.True(peak2 > peak1);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    public void ProgressOutsideTheRangeIsClamped(float t, float expected)
    {
        // Compared without a tolerance: outside the range the result must be exactly 0 or 1, for
        // the back and elastic curves too.
        foreach (var e in Enum.GetValues<Ease>())
            Assert.Equal(expected, Easing.Evaluate(e, t));
    }
}
