using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// Moves a position from where it is through a list of waypoints along straight segments, at an even speed
/// over the whole length. <see cref="OnWaypoint"/> hears the index of each waypoint once, in order, when it is
/// reached; with a look-ahead the object turns to face a point further along the path.
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Vector3[] _waypoints;
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private Action<Quaternion>? _orient;
    private Action<int>? _onWaypoint;
    private float _lookAhead;
    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _distances = Array.Empty<float>();
    private float _length;
    private int _reached = -1;
    private int _segment;

    internal PathTween(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _waypoints = (waypoints ?? throw new ArgumentNullException(nameof(waypoints))).ToArray();
        DurationSeconds = MathF.Max(0f, duration);
    }

    internal Action<Quaternion>? DefaultOrient;

    public IReadOnlyList<Vector3> Waypoints => _waypoints;

    /// <summary>Length of the path from the start position through every waypoint (known once started).</summary>
    public float PathLength => _length;

    /// <summary>Calls <paramref name="callback"/> with a waypoint's index when the path reaches it.</summary>
    public PathTween OnWaypoint(Action<int> callback)
    {
        _onWaypoint = callback;
        return this;
    }

    /// <summary>
    /// Turns the object to face the point <paramref name="lookAhead"/> (a fraction of the path, 0..1) further
    /// along. A path of a transform turns the transform unless <paramref name="rotationSetter"/> is given.
    /// </summary>
    public PathTween SetLookAhead(float lookAhead, Action<Quaternion>? rotationSetter = null)
    {
        _lookAhead = MathUtil.Clamp01(lookAhead);
        _orient = rotationSetter ?? DefaultOrient;
        return this;
    }

    internal override void CaptureStart()
    {
        _points = new Vector3[_waypoints.Length + 1];
        _points[0] = _getter();
        _waypoints.CopyTo(_points, 1);
        _distances = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++)
            _distances[i] = _distances[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        _length = _distances[^1];
    }

    internal override void OnRestart() => _reached = -1;

    internal override void Render(float position, bool fireCallbacks)
    {
        float p = MathUtil.Clamp01(Eased(position));
        bool end = p >= 1f;
        float distance = end ? _length : p * _length;
        var at = end ? _points[^1] : PointAt(distance);
        _setter(at);

        if (_orient != null && _lookAhead > 0f && _points.Length > 1)
        {
            float ahead = MathF.Min(distance + _lookAhead * _length, _length);
            var dir = PointAt(ahead) - at;
            if (dir.LengthSquared() < 1e-10f) dir = LastDirection();
            if (dir.LengthSquared() > 1e-10f) _orient(MathUtil.LookRotation(dir));
        }

        // waypoint i sits at _points[i + 1]
        int reached = _reached;
        while (reached + 1 < _waypoints.Length && (end || _distances[reached + 2] <= distance)) reached++;
        while (reached >= 0 && !end && _distances[reached + 1] > distance) reached--;
        if (!fireCallbacks || _onWaypoint == null || reached <= _reached)
        {
            _reached = reached;
            return;
        }
        while (_reached < reached && IsActive)
        {
            _reached++;
            int index = _reached;
            try { _onWaypoint(index); }
            catch (Exception e) { Log.Exception(e, "Tween waypoint callback failed"); }
        }
    }

    private Vector3 PointAt(float distance)
    {
        if (_points.Length == 1 || distance <= 0f) return _points[0];
        if (distance >= _length) return _points[^1];
        int s = Math.Clamp(_segment, 1, _points.Length - 1);
        while (s < _points.Length - 1 && _distances[s] < distance) s++;
        while (s > 1 && _distances[s - 1] > distance) s--;
        _segment = s;
        float a = _distances[s - 1], len = _distances[s] - a;
        float u = len > 0f ? (distance - a) / len : 1f;
        return Vector3.Lerp(_points[s - 1], _points[s], u);
    }

    private Vector3 LastDirection()
    {
        for (int i = _points.Length - 1; i > 0; i--)
        {
            var d = _points[i] - _points[i - 1];
            if (d.LengthSquared() > 1e-10f) return d;
        }
        return Vector3.Zero;
    }
}
