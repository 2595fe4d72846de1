/*
 * Blends colours without clamping, and for an alpha-only tween settles the final end value at
 * capture time.
 */
namespace Furrowfield.Engine;

/// <summary>A tween of a colour, or of its alpha alone.</summary>
public sealed class ColorTween : ValueTween<Color>
{
    internal bool AlphaOnly;

    internal ColorTween(Func<Color>? getter, Action<Color> setter, Color to, float duration)
        : base(getter, setter, to, duration) { }

    internal override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    internal override Color Add(Color a, Color b) => a + b;

    internal override void CaptureStart()
    {
        base.CaptureStart();
        // Needs the captured FromValue: keeping its red, green and blue in ToValue leaves only
        // alpha to change.
        if (AlphaOnly) ToValue = FromValue.WithAlpha(ToValue.A);
    }
}
