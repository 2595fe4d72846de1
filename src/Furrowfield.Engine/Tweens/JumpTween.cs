using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>Moves a transform to a world point in one or more hops of a given height above the straight line.</summary>
public sealed class JumpTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _end;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _start;

    internal JumpTween(Transform transform, Vector3 end, float power, int jumps, float duration)
    {
        _transform = transform;
        _end = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
        DurationSeconds = MathF.Max(0f, duration);
    }

    public Vector3 EndValue => _end;

    internal override void CaptureStart() => _start = _transform.Position;

    internal override void Render(float position, bool fireCallbacks)
    {
        float p = Eased(position);
        if (p == 1f)
        {
            _transform.Position = _end;
            return;
        }
        var pos = _start + (_end - _start) * p;
        // each hop is a parabola over its share of the progress, peaking at the power
        float hops = MathUtil.Clamp01(p) * _jumps;
        float f = hops - MathF.Floor(hops);
        pos.Y += _power * 4f * f * (1f - f);
        _transform.Position = pos;
    }
}
