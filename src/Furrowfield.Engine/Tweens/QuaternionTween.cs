using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>A tween of a rotation, the shortest way round.</summary>
public sealed class QuaternionTween : ValueTween<Quaternion>
{
    internal QuaternionTween(Func<Quaternion>? getter, Action<Quaternion> setter, Quaternion to, float duration)
        : base(getter, setter, to, duration) { }

    internal override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    // relative: the end rotation is applied after the start rotation, in its local frame
    internal override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
}
