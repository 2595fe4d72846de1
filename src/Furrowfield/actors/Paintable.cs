using System.Collections;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Paints the vertex colours of its object's own copy of the mesh: radial strokes, fills and their erasers.
/// The share of vertices whose red reached 0.5 is the surface's completion.
/// </summary>
public class Paintable : Behaviour
{
    public const int SmoothSteps = 10;
    public const float SmoothStepSeconds = 0.05f;

    [NotCopied] private MeshFilter? _meshFilter;
    [NotCopied] private MeshRenderer? _meshRenderer;
    [NotCopied] private Mesh? _mesh;
    [NotCopied] private Vector3[] _verticeList = Array.Empty<Vector3>();
    [NotCopied] private Color[] _colors = Array.Empty<Color>();
    [NotCopied] private bool _initialized;

    /// <summary>The renderer's shared material as found at <see cref="Init"/>.</summary>
    public Material? OriginalMaterial { get; private set; }

    public Mesh? PaintedMesh => _mesh;
    public IReadOnlyList<Color> Colors => _colors;
    public int VertexCount => _verticeList.Length;

    protected override void Start()
    {
        if (!_initialized) TakeReferences();
    }

    private void TakeReferences()
    {
        _meshFilter = GetComponent<MeshFilter>();
        _meshRenderer = GetComponent<MeshRenderer>();
        _mesh = _meshFilter?.Mesh;
        _initialized = true;
    }

    /// <summary>A clean surface: every vertex unpainted.</summary>
    public void Init()
    {
        if (!_initialized) TakeReferences();
        OriginalMaterial = _meshRenderer?.SharedMaterial;
        _verticeList = _mesh != null ? (Vector3[])_mesh.Vertices.Clone() : Array.Empty<Vector3>();
        _colors = new Color[_verticeList.Length];
        if (_verticeList.Length == 0)
        {
            Log.Error($"Paintable on '{Transform.Path}' has no mesh vertices to paint.");
            return;
        }
        WriteBack();
    }

    /// <summary>The share of vertices whose red is at least 0.5; 0 for a surface without vertices.</summary>
    public float Completion
    {
        get
        {
            int n = _colors.Length;
            if (n == 0) return 0f;
            int below = 0;
            for (int i = 0; i < n; i++)
                if (_colors[i].R < 0.5f) below++;
            return (n - below) / (float)n;
        }
    }

    /// <summary>Adds <paramref name="color"/> × <paramref name="intensity"/> around a world point, full at the centre and none at the radius; returns the red gained.</summary>
    public float Paint(Vector3 center, float radius, Color color, float intensity)
    {
        var c = color * intensity;
        var p = Transform.InverseTransformPoint(center);
        float r2 = radius * radius;
        float gained = 0f;
        var v = _verticeList;
        for (int i = 0; i < v.Length; i++)
        {
            float d2 = Vector3.DistanceSquared(v[i], p);
            if (d2 >= r2) continue;
            float w = 1f - d2 / r2;
            var old = _colors[i];
            var now = ClampColor(old + c * w);
            gained += now.R - old.R;
            _colors[i] = now;
        }
        WriteBack();
        return gained;
    }

    /// <summary>Takes colour away around a point given in the object's local space.</summary>
    public void RemovePaint(Vector3 center, float radius, Color color, float intensity)
    {
        var c = color * intensity;
        float r2 = radius * radius;
        var v = _verticeList;
        for (int i = 0; i < v.Length; i++)
        {
            float d2 = Vector3.DistanceSquared(v[i], center);
            if (d2 >= r2) continue;
            float w = 1f - d2 / r2;
            _colors[i] = FloorColor(_colors[i] - c * w);
        }
        WriteBack();
    }

    public void Fill(Color color, float intensity)
    {
        var c = color * intensity;
        for (int i = 0; i < _colors.Length; i++) _colors[i] = ClampColor(_colors[i] + c);
        WriteBack();
    }

    public void Remove(Color color, float intensity)
    {
        var c = color * intensity;
        for (int i = 0; i < _colors.Length; i++) _colors[i] = FloorColor(_colors[i] - c);
        WriteBack();
    }

    /// <summary>Fills the whole colour in ten steps, 0.05 s of real time apart.</summary>
    public Routine SmoothFill(Color color) => StartRoutine(Smooth(color, true));

    public Routine SmoothRemove(Color color) => StartRoutine(Smooth(color, false));

    private IEnumerator Smooth(Color color, bool fill)
    {
        for (int i = 0; i < SmoothSteps; i++)
        {
            if (fill) Fill(color, 1f / SmoothSteps);
            else Remove(color, 1f / SmoothSteps);
            yield return new WaitForSecondsRealtime(SmoothStepSeconds);
        }
    }

    public static Color ClampColor(Color c) =>
        new(MathF.Min(c.R, 1f), MathF.Min(c.G, 1f), MathF.Min(c.B, 1f), MathF.Min(c.A, 1f));

    public static Color FloorColor(Color c) =>
        new(MathF.Max(c.R, 0f), MathF.Max(c.G, 0f), MathF.Max(c.B, 0f), MathF.Max(c.A, 0f));

    private void WriteBack()
    {
        if (_mesh != null && _colors.Length == _mesh.VertexCount && _colors.Length > 0) _mesh.UpdateColors(_colors);
    }
}
