using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>A strip through a list of points, drawn as a ribbon facing the camera; unlit.</summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> _points = new();

    /// <summary>Points are world positions; false makes them local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Join the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Bumped whenever the points change.</summary>
    public int PointsVersion { get; private set; }

    public int PositionCount
    {
        get => _points.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < _points.Count) _points.RemoveRange(value, _points.Count - value);
            while (_points.Count < value) _points.Add(Vector3.Zero);
            PointsVersion++;
        }
    }

    public Vector3 GetPosition(int index) => _points[index];

    public void SetPosition(int index, Vector3 position)
    {
        _points[index] = position;
        PointsVersion++;
    }

    /// <summary>Replaces every point (the count becomes the list's length).</summary>
    public void SetPositions(IEnumerable<Vector3> positions)
    {
        _points.Clear();
        _points.AddRange(positions);
        PointsVersion++;
    }

    public Vector3[] GetPositions() => _points.ToArray();

    /// <summary>The points in world space.</summary>
    public void GetWorldPositions(List<Vector3> into)
    {
        into.Clear();
        if (UseWorldSpace) into.AddRange(_points);
        else
        {
            var m = Transform.LocalToWorldMatrix;
            foreach (var p in _points) into.Add(Vector3.Transform(p, m));
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var pts = new List<Vector3>(_points.Count);
            GetWorldPositions(pts);
            if (pts.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var b = new Bounds(pts[0], Vector3.Zero);
            foreach (var p in pts) b.Encapsulate(p);
            b.Expand(MathF.Max(StartWidth, EndWidth));
            return b;
        }
    }
}
