using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// Kicks a transform's scale or rotation by an offset and lets it swing back to where it was: out to the full
/// punch, then <c>vibrato</c> swings to the other side and back, each smaller, their size scaled by the
/// elasticity (0: no swing past the start, 1: a full one), ending exactly at the start.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _rotation;
    private readonly Vector3 _punch;
    private readonly float[] _keys;
    private Vector3 _startScale;
    private Quaternion _startRotation;

    internal PunchTween(Transform transform, bool rotation, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        _transform = transform;
        _rotation = rotation;
        _punch = punch;
        DurationSeconds = MathF.Max(0f, duration);
        _keys = Keys(Math.Max(0, vibrato), MathUtil.Clamp01(elasticity));
    }

    /// <summary>Offsets at the swing ends, as fractions of the punch: 0, 1, then smaller swings of alternating sign, 0.</summary>
    internal static float[] Keys(int vibrato, float elasticity)
    {
        var keys = new float[vibrato + 3];
        keys[1] = 1f;
        for (int j = 2; j <= vibrato + 1; j++)
        {
            float size = 1f - (j - 1f) / (vibrato + 1f);
            keys[j] = ((j & 1) == 0 ? -1f : 1f) * elasticity * size;
        }
        return keys;
    }

    /// <summary>The offset, as a fraction of the punch, at progress <paramref name="p"/> (0..1).</summary>
    internal static float Sample(float[] keys, float p)
    {
        int segments = keys.Length - 1;
        float x = MathUtil.Clamp01(p) * segments;
        int i = Math.Min((int)x, segments - 1);
        float u = x - i;
        float s = (1f - MathF.Cos(MathF.PI * u)) * 0.5f;
        return keys[i] + (keys[i + 1] - keys[i]) * s;
    }

    internal override void CaptureStart()
    {
        _startScale = _transform.LocalScale;
        _startRotation = _transform.LocalRotation;
    }

    internal override void Render(float position, bool fireCallbacks)
    {
        float p = Eased(position);
        bool end = p >= 1f || position >= DurationSeconds;
        var offset = end ? Vector3.Zero : _punch * Sample(_keys, p);
        if (_rotation) _transform.LocalRotation = end ? _startRotation : _startRotation * MathUtil.Euler(offset);
        else _transform.LocalScale = end ? _startScale : _startScale + offset;
    }
}
