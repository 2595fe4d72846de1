using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// Shakes a transform's local rotation around where it was: a run of random offsets (about <c>vibrato</c> a
/// second), each turned from the opposite of the last by up to <c>randomness</c> degrees, scaled per axis by the
/// strength, shrinking to nothing when fading out, ending exactly at the start.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3[] _keys;
    private Quaternion _start;

    internal ShakeTween(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, RandomSource random)
    {
        _transform = transform;
        DurationSeconds = MathF.Max(0f, duration);
        int segments = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * DurationSeconds));
        _keys = new Vector3[segments + 1];
        var dir = random.OnUnitSphere();
        for (int i = 1; i < segments; i++)
        {
            if (i > 1) dir = Turn(-dir, random.Range(-randomness, randomness), random);
            float size = fadeOut ? 1f - (float)i / segments : 1f;
            _keys[i] = dir * strength * size;
        }
    }

    private static Vector3 Turn(Vector3 dir, float degrees, RandomSource random)
    {
        var axis = Vector3.Cross(dir, random.OnUnitSphere());
        if (axis.LengthSquared() < 1e-8f) return dir;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        return Vector3.Normalize(Vector3.Transform(dir, q));
    }

    internal override void CaptureStart() => _start = _transform.LocalRotation;

    internal override void Render(float position, bool fireCallbacks)
    {
        float p = Eased(position);
        if (p >= 1f || position >= DurationSeconds)
        {
            _transform.LocalRotation = _start;
            return;
        }
        int segments = _keys.Length - 1;
        float x = MathUtil.Clamp01(p) * segments;
        int i = Math.Min((int)x, segments - 1);
        var offset = Vector3.Lerp(_keys[i], _keys[i + 1], x - i);
        _transform.LocalRotation = _start * MathUtil.Euler(offset);
    }
}
