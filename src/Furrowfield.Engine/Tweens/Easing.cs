/*
 * Turns linear progress into eased progress with stateless functions. Evaluate settles the two
 * ends first, then picks a formula by ease, handing the elastic and bounce curves to helpers.
 * Between the ends, the back and elastic curves can leave the 0..1 range, so callers must accept
 * such values.
 */
namespace Furrowfield.Engine;

/// <summary>The ease curves: progress 0..1 in, shaped progress out (0 at 0 and 1 at 1).</summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultAmplitude = 1f;
    public const float DefaultPeriod = 0.3f;

    /// <summary>
    /// Evaluates <paramref name="ease"/> at <paramref name="t"/>. <paramref name="overshootOrAmplitude"/> is the
    /// overshoot of the back eases and the amplitude of the elastic one; <paramref name="period"/> is the elastic
    /// period as a fraction of the duration. NaN means the default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = float.NaN)
    {
        if (t <= 0f) return 0f;
        // Gives an exact 1, which the formulas may miss: the elastic one still carries a 2^-10
        // term here.
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad:
                if (t < 0.5f) return 2f * t * t;
                { float u = -2f * t + 2f; return 1f - u * u / 2f; }
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.OutQuint:
                { float u = 1f - t; return 1f - u * u * u * u * u; }
            case Ease.InBack:
                {
                    float s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
                    // Dips below zero first: with the default overshoot, t = 0.5 gives about
                    // -0.088.
                    return (s + 1f) * t * t * t - s * t * t;
                }
            case Ease.OutBack:
                {
                    float s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
                    float u = t - 1f;
                    return 1f + (s + 1f) * u * u * u + s * u * u;
                }
            case Ease.InOutBack:
                {
                    float s = (float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude) * 1.525f;
                    float u = 2f * t;
                    if (u < 1f) return u * u * ((s + 1f) * u - s) / 2f;
                    // Shifts u to -1..0 for the second half; both halves give 0.5 at t = 0.5, so
                    // the curve has no jump.
                    u -= 2f;
                    return (u * u * ((s + 1f) * u + s) + 2f) / 2f;
                }
            case Ease.OutElastic: return OutElastic(t, overshootOrAmplitude, period);
            case Ease.OutBounce: return OutBounce(t);
            default: return t;
        }
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        float a = float.IsNaN(amplitude) ? DefaultAmplitude : amplitude;
        float p = float.IsNaN(period) || period <= 0f ? DefaultPeriod : period;
        float s;
        // Asin(1 / a) is NaN for amplitudes between 0 and 1, so those below 1 are raised to 1,
        // where the shift is a quarter period. Either shift makes the formula start at 0.
        if (a < 1f) { a = 1f; s = p / 4f; }
        else s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p) + 1f;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        // Recentres t on this arc's lowest point, 1.5 / 2.75, where the result is 0.75; the arc
        // meets its neighbours at 1. The later arcs work alike, with shallower dips.
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
