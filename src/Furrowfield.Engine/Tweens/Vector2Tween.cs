/*
 * Tweens a Vector2 through getter and setter delegates, either whole, with the base class's
 * capture and render, or on one axis. CaptureStart has to run before Render, since it fixes the
 * two values that Render blends.
 */
using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>A tween of a 2D vector, or of one of its axes.</summary>
public sealed class Vector2Tween : ValueTween<Vector2>
{
    // -1: both axes; 0 or 1: only that axis changes, the other is read back each step
    internal int Axis = -1;

    internal Vector2Tween(Func<Vector2>? getter, Action<Vector2> setter, Vector2 to, float duration)
        : base(getter, setter, to, duration) { }

    internal override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    internal override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    internal override void CaptureStart()
    {
        if (Axis < 0)
        {
            base.CaptureStart();
            return;
        }
        if (!HasFrom && Getter != null) FromValue = Getter();
        float to = Axis == 0 ? ToValue.X : ToValue.Y;
        if (Relative) to += Axis == 0 ? FromValue.X : FromValue.Y;
        // The other component is taken from the start value: Axis 0, a start of (3, 5) and a
        // relative 10 give an end of (13, 5).
        ToValue = Axis == 0 ? new Vector2(to, FromValue.Y) : new Vector2(FromValue.X, to);
    }

    internal override void Render(float position, bool fireCallbacks)
    {
        if (Axis < 0 || Getter == null)
        {
            base.Render(position, fireCallbacks);
            return;
        }
        float p = Eased(position);
        float a = Axis == 0 ? FromValue.X : FromValue.Y, b = Axis == 0 ? ToValue.X : ToValue.Y;
        float v = p == 1f ? b : p == 0f ? a : a + (b - a) * p;
        // Reading the current vector again keeps changes made to the other axis since the last
        // step.
        var cur = Getter();
        if (Axis == 0) cur.X = v; else cur.Y = v;
        Setter(cur);
    }
}
