using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>A tween of a 3D vector, or of one of its axes (so other tweens may move the other axes meanwhile).</summary>
public sealed class Vector3Tween : ValueTween<Vector3>
{
    // -1: all axes; 0, 1 or 2: only that axis changes, the others are read back each step
    internal int Axis = -1;

    internal Vector3Tween(Func<Vector3>? getter, Action<Vector3> setter, Vector3 to, float duration)
        : base(getter, setter, to, duration) { }

    internal override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    internal override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    internal override void CaptureStart()
    {
        if (Axis < 0)
        {
            base.CaptureStart();
            return;
        }
        if (!HasFrom && Getter != null) FromValue = Getter();
        float to = Get(ToValue, Axis);
        if (Relative) to += Get(FromValue, Axis);
        ToValue = With(FromValue, Axis, to);
    }

    internal override void Render(float position, bool fireCallbacks)
    {
        if (Axis < 0 || Getter == null)
        {
            base.Render(position, fireCallbacks);
            return;
        }
        float p = Eased(position);
        float a = Get(FromValue, Axis), b = Get(ToValue, Axis);
        float v = p == 1f ? b : p == 0f ? a : a + (b - a) * p;
        Setter(With(Getter(), Axis, v));
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }
}
