/*
 * Tweens a Vector3 held either in a Transform channel or behind getter and setter delegates; Read
 * and Write hide which. CaptureStart fixes FromValue and ToValue, then each Render eases the
 * position, blends between them and writes the result. With an axis set, only that component is
 * blended and the others come from a fresh read.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Furrowfield.Engine;

/// <summary>A tween of a 3D vector, or of one of its axes (so other tweens may move the other axes meanwhile).</summary>
public sealed class Vector3Tween : ValueTween<Vector3>
{
    /// <summary>
    /// The base constructor throws on a null setter, so the transform constructor passes this one;
    /// Write does not reach it while _transform is set.
    /// </summary>
    private static readonly Action<Vector3> NoSetter = _ => { };

    // a transform's vector is written straight in, without going through delegates
    private readonly Transform? _transform;
    private readonly TransformChannel _channel;

    // -1: all axes; 0, 1 or 2: only that axis changes, the others are read back each step
    internal int Axis = -1;

    internal Vector3Tween(Func<Vector3>? getter, Action<Vector3> setter, Vector3 to, float duration)
        : base(getter, setter, to, duration) { }

    internal Vector3Tween(Transform transform, TransformChannel channel, Vector3 to, float duration)
        : base(null, NoSetter, to, duration)
    {
        _transform = transform;
        _channel = channel;
    }

    internal override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    internal override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    internal override void CaptureStart()
    {
        if (!HasFrom) FromValue = Read();
        if (Axis < 0)
        {
            // The offset is added into ToValue itself, so a second capture would add it again.
            if (Relative) ToValue = FromValue + ToValue;
            return;
        }
        float to = Get(ToValue, Axis);
        if (Relative) to += Get(FromValue, Axis);
        ToValue = With(FromValue, Axis, to);
    }

    internal override void Render(float position, bool fireCallbacks)
    {
        float p = Eased(position);
        if (Axis < 0)
        {
            // The two ends are assigned exactly, so rounding in the blend cannot leave the value
            // just off its target.
            Write(p == 1f ? ToValue : p == 0f ? FromValue : FromValue + (ToValue - FromValue) * p);
            return;
        }
        float a = Get(FromValue, Axis), b = Get(ToValue, Axis);
        float v = p == 1f ? b : p == 0f ? a : a + (b - a) * p;
        Write(With(Read(), Axis, v));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 Read()
    {
        var t = _transform;
        // With neither transform nor getter the start value stands in, so a single-axis step
        // writes the start's other components.
        if (t is null) return Getter != null ? Getter() : FromValue;
        return _channel switch
        {
            TransformChannel.Position => t.Position,
            TransformChannel.LocalPosition => t.LocalPosition,
            _ => t.LocalScale,
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Write(Vector3 v)
    {
        var t = _transform;
        if (t is null)
        {
            Setter(v);
            return;
        }
        switch (_channel)
        {
            case TransformChannel.Position: t.Position = v; break;
            case TransformChannel.LocalPosition: t.LocalPosition = v; break;
            default: t.LocalScale = v; break;
        }
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        // The parameter is a by-value copy, so the caller's vector stays unchanged.
        return v;
    }
}
