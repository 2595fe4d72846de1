/*
 * Interpolates floats, computing each rendered value inline from the eased progress and passing it
 * to the setter.
 */
namespace Furrowfield.Engine;

/// <summary>A tween of a float.</summary>
public sealed class FloatTween : ValueTween<float>
{
    internal FloatTween(Func<float>? getter, Action<float> setter, float to, float duration)
        : base(getter, setter, to, duration) { }

    internal override float Lerp(float a, float b, float t) => a + (b - a) * t;

    internal override float Add(float a, float b) => a + b;

    internal override void Render(float position, bool fireCallbacks)
    {
        float p = Eased(position);
        // Exact ends bypass the arithmetic and its rounding; other progress may extrapolate, so
        // 1.1 from 10 to 20 sets 21.
        Setter(p == 1f ? ToValue : p == 0f ? FromValue : FromValue + (ToValue - FromValue) * p);
    }
}
