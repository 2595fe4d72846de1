using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// A ribbon left behind by a moving object: after each frame's late calls it records the object's position
/// when it has moved at least <see cref="MinVertexDistance"/>, and forgets points older than <see cref="Time"/>
/// seconds of game time. Unlit.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    [NotCopied] private readonly List<Vector3> _points = new();
    [NotCopied] private readonly List<float> _times = new();
    [NotCopied] private float _now;

    /// <summary>Seconds a point lasts.</summary>
    public float Time { get; set; } = 5f;

    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.5f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>While false no new points are added (old ones still fade out).</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Recorded points, oldest first (the object's current position is drawn after them).</summary>
    public int PositionCount => _points.Count;

    public Vector3 GetPosition(int index) => _points[index];

    /// <summary>The age of a recorded point in seconds, 0 to <see cref="Time"/>.</summary>
    public float GetAge(int index) => _now - _times[index];

    public void Clear()
    {
        _points.Clear();
        _times.Clear();
    }

    internal void Sample(float now)
    {
        _now = now;
        int drop = 0;
        while (drop < _times.Count && now - _times[drop] > Time) drop++;
        if (drop > 0)
        {
            _points.RemoveRange(0, drop);
            _times.RemoveRange(0, drop);
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1], p) >= MinVertexDistance)
        {
            _points.Add(p);
            _times.Add(now);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            foreach (var p in _points) b.Encapsulate(p);
            b.Expand(MathF.Max(StartWidth, EndWidth));
            return b;
        }
    }
}
