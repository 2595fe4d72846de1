/*
 * Turns a triangle list into one physics shape per usable triangle. The mesh, vertex and index
 * setters and SetMesh replace the source arrays and request a rebuild; BuildShapes then moves the
 * vertices into the body's frame, drops unusable triangles and builds a shared TriangleMesh. Each
 * shape carries its triangle's number in the source list, so hits stay meaningful after triangles
 * are dropped.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrowfield.Engine;

/// <summary>
/// A triangle mesh in the object's local space (three indices per triangle). Ray hits report the triangle
/// index and the barycentric point; rays hit triangles from either side.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    /// <summary>The mesh whose triangles the collider takes; assign it again after changing the mesh.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _vertices = value?.Vertices ?? Array.Empty<Vector3>();
            _indices = value?.Triangles ?? Array.Empty<int>();
            GeometryChanged();
        }
    }

    public Vector3[] Vertices
    {
        get => _vertices;
        // Setting vertices and indices one after the other rebuilds twice, the first time with a
        // mixed pair; SetMesh swaps both with one rebuild.
        set { _vertices = value ?? Array.Empty<Vector3>(); GeometryChanged(); }
    }

    public int[] Indices
    {
        get => _indices;
        set { _indices = value ?? Array.Empty<int>(); GeometryChanged(); }
    }

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Sets vertices and triangle indices together, checking that every index is in range.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        // All checks run before the fields change, so a rejected mesh leaves the old one in place.
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        // The arrays are kept, not copied: editing their elements later triggers no rebuild.
        _vertices = vertices;
        _indices = indices;
        GeometryChanged();
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapePose pose, ColliderBinding binding)
    {
        var baked = new Vector3[_vertices.Length];
        for (int i = 0; i < baked.Length; i++) baked[i] = pose.Apply(_vertices[i]);
        binding.MeshVertices = baked;

        var kept = new List<int>(_indices.Length);
        // Runs parallel to the kept triangles: if triangle 1 of three is dropped, this holds 0 and
        // 2, so shape 1 reports triangle 2.
        var source = new List<int>(_indices.Length / 3);
        int bad = 0;
        // One or two leftover indices at the end are ignored.
        for (int t = 0; t + 2 < _indices.Length; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            if ((uint)a >= (uint)baked.Length || (uint)b >= (uint)baked.Length || (uint)c >= (uint)baked.Length) { bad++; continue; }
            if (IsDegenerate(baked[a], baked[b], baked[c])) continue;
            kept.Add(a); kept.Add(b); kept.Add(c);
            source.Add(t / 3);
        }
        if (bad > 0) Log.Warning($"Mesh collider on '{Transform.Path}' skips {bad} triangles with indices outside its vertices.");
        if (source.Count == 0) return;

        var jv = new JVector[baked.Length];
        for (int i = 0; i < jv.Length; i++) jv[i] = baked[i];
        TriangleMesh mesh;
        // TriangleMesh applies its own degeneracy test, which may refuse a triangle that passed
        // the one above. No shape has been added yet at this point.
        try { mesh = new TriangleMesh(jv, kept.ToArray(), false); }
        catch (TriangleMesh.DegenerateTriangleException)
        {
            Log.Warning($"Mesh collider on '{Transform.Path}' has a degenerate triangle; it collides with nothing.");
            return;
        }
        int count = mesh.Indices.Length;
        for (int i = 0; i < count && i < source.Count; i++) shapes.Add(new MeshTriangleShape(this, mesh, i, source[i]));
    }

    private static bool IsDegenerate(Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        float cross = Vector3.Cross(e1, e2).LengthSquared();
        float scale = MathF.Max(e1.LengthSquared(), e2.LengthSquared());
        // Both sides scale with length to the fourth power, so mesh size does not matter: edges
        // (1, 0, 0) and (1, 1e-7, 0) give 1e-14 against 1e-12 and are dropped. The negated
        // comparison also catches NaN.
        return !(cross > 1e-12f * scale * scale) || !float.IsFinite(cross);
    }
}
