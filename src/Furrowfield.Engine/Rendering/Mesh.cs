using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// Triangles with per-vertex positions, normals, colours and texture coordinates. A triangle's front is the
/// side its corners (a, b, c) turn about by the right-hand rule: cross(b - a, c - a) points out of the front.
/// The arrays are kept as given; after changing one in place, call <see cref="MarkChanged"/>.
/// Meshes are shared by the objects that use them (see <see cref="MeshFilter.Mesh"/> for a private copy).
/// </summary>
[SharedReference]
public sealed partial class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();
    private Bounds _bounds;

    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>A deep copy (own arrays).</summary>
    public Mesh(Mesh source)
    {
        Name = source.Name;
        _vertices = (Vector3[])source._vertices.Clone();
        _normals = (Vector3[])source._normals.Clone();
        _colors = (Color[])source._colors.Clone();
        _uv = (Vector2[])source._uv.Clone();
        _triangles = (int[])source._triangles.Clone();
        _bounds = source._bounds;
    }

    public string Name { get; set; }

    /// <summary>Bumped on every change; the window host re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    /// <summary>Vertex positions; setting them recomputes the bounds.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); }
    }

    /// <summary>One normal per vertex, or empty (the host then draws unlit-looking flat normals).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); MarkChanged(); }
    }

    /// <summary>One colour per vertex, or empty for white. Multiplied with the material colour.</summary>
    public Color[] Colors
    {
        get => _colors;
        set { _colors = value ?? Array.Empty<Color>(); MarkChanged(); }
    }

    public Vector2[] UV
    {
        get => _uv;
        set { _uv = value ?? Array.Empty<Vector2>(); MarkChanged(); }
    }

    /// <summary>Vertex indices, three per triangle; every index must name a vertex.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentException($"Triangle index {i} is outside the {_vertices.Length} vertices of mesh '{Name}'.", nameof(value));
            _triangles = value;
            MarkChanged();
        }
    }

    /// <summary>The box around the vertices in the mesh's own space.</summary>
    public Bounds Bounds
    {
        get => _bounds;
        set { _bounds = value; MarkChanged(); }
    }

    /// <summary>True when every array that is not empty has one entry per vertex and every index names a vertex.</summary>
    public bool IsConsistent
    {
        get
        {
            int n = _vertices.Length;
            if ((_normals.Length != 0 && _normals.Length != n) || (_colors.Length != 0 && _colors.Length != n) ||
                (_uv.Length != 0 && _uv.Length != n) || _triangles.Length % 3 != 0) return false;
            foreach (var i in _triangles)
                if ((uint)i >= (uint)n) return false;
            return true;
        }
    }

    public void MarkChanged() => Version++;

    /// <summary>Bumped when only the vertex colours changed; the window host then updates its colour buffer in place.</summary>
    public int ColorVersion { get; private set; }

    /// <summary>
    /// Copies new vertex colours into the mesh's colour array without touching anything else. When the mesh has
    /// one colour per vertex already, only <see cref="ColorVersion"/> moves (a cheap update for the host);
    /// otherwise the array is replaced and the whole mesh counts as changed.
    /// </summary>
    public void UpdateColors(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != _vertices.Length)
            throw new ArgumentException($"{colors.Length} colours for the {_vertices.Length} vertices of mesh '{Name}'.", nameof(colors));
        if (_colors.Length == colors.Length)
        {
            colors.CopyTo(_colors);
            ColorVersion++;
        }
        else Colors = colors.ToArray();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) _bounds = default;
        else
        {
            Vector3 min = _vertices[0], max = _vertices[0];
            foreach (var v in _vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            _bounds = Bounds.FromMinMax(min, max);
        }
        MarkChanged();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = MathUtil.SafeNormalize(n[i]);
        _normals = n;
        MarkChanged();
    }

    /// <summary>Sets every vertex colour.</summary>
    public void SetColor(Color color)
    {
        var c = new Color[_vertices.Length];
        Array.Fill(c, color);
        Colors = c;
    }

    /// <summary>Drops every array.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _colors = Array.Empty<Color>();
        _uv = Array.Empty<Vector2>();
        _triangles = Array.Empty<int>();
        _bounds = default;
        MarkChanged();
    }

    public override string ToString() => $"Mesh '{Name}' ({_vertices.Length} vertices, {_triangles.Length / 3} triangles)";
}
