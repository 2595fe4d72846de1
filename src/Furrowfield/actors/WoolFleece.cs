using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The shearing close-up's fleece: the upper part of an ellipsoid (down to <see cref="LowestAngle"/> below its
/// equator, where the camera still sees it) with evenly spaced vertices (a warped cube sphere without its
/// bottom face), given to the object's mesh filter when it is created; its mesh collider gets a coarser shell of
/// the same shape.
/// </summary>
public class WoolFleece : Behaviour
{
    /// <summary>Half-sizes of the fleece in its own units.</summary>
    public Vector3 Radii = new(0.0165f, 0.0132f, 0.0208f);
    /// <summary>Cells along each edge of the six cube faces.</summary>
    public int Subdivisions = 24;
    /// <summary>The same for the collider the finger's ray hits: a coarse shell, since the physics refits every
    /// triangle each step the sheep's body bobs (at 6 the shell lies within 2 % of the radius of the fine one, a tenth of the brush).</summary>
    public int ColliderSubdivisions = 6;
    /// <summary>How far the fleece reaches below the equator, degrees (at most 45).</summary>
    public const float LowestAngle = 10f;

    private static readonly Dictionary<(Vector3, int), Mesh> Built = new();

    protected override void Awake()
    {
        var mesh = Shared(Radii, Subdivisions);
        var filter = GetComponent<MeshFilter>();
        if (filter != null) filter.SharedMesh = mesh;
        var collider = GetComponent<MeshCollider>();
        if (collider != null) collider.Mesh = Shared(Radii, ColliderSubdivisions);
    }

    public static Mesh Shared(Vector3 radii, int n)
    {
        lock (Built)
        {
            if (!Built.TryGetValue((radii, n), out var mesh)) Built[(radii, n)] = mesh = Build(radii, n);
            return mesh;
        }
    }

    public static Mesh Build(Vector3 radii, int n)
    {
        n = Math.Clamp(n, 1, 100);
        var faces = new (Vector3 normal, Vector3 u, Vector3 v)[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        int side = n + 1;
        float low = LowestAngle / 45f;
        // the side faces keep the rows from the lowest angle up
        int rows = Math.Max(1, (int)MathF.Round(n * (1f + low) / 2f));
        var vertices = new Vector3[side * side + 4 * side * (rows + 1)];
        var normals = new Vector3[vertices.Length];
        var triangles = new int[(n * n + 4 * n * rows) * 6];
        int vi = 0, ti = 0;
        var inv2 = new Vector3(1f / (radii.X * radii.X), 1f / (radii.Y * radii.Y), 1f / (radii.Z * radii.Z));
        foreach (var (normal, u, v) in faces)
        {
            int start = vi;
            bool top = normal == Vector3.UnitY;
            int nj = top ? n : rows;
            float from = top ? -1f : -low;
            for (int j = 0; j <= nj; j++)
                for (int i = 0; i <= n; i++)
                {
                    // equal angles across the face keep the spacing even over the sphere
                    float a = MathF.Tan((i / (float)n * 2f - 1f) * MathF.PI / 4f);
                    float b = MathF.Tan((from + (1f - from) * j / nj) * MathF.PI / 4f);
                    var s = Vector3.Normalize(normal + u * a + v * b);
                    var p = s * radii;
                    vertices[vi] = p;
                    normals[vi] = Vector3.Normalize(p * inv2);
                    vi++;
                }
            for (int j = 0; j < nj; j++)
                for (int i = 0; i < n; i++)
                {
                    int k = start + j * side + i;
                    triangles[ti++] = k; triangles[ti++] = k + side; triangles[ti++] = k + 1;
                    triangles[ti++] = k + 1; triangles[ti++] = k + side; triangles[ti++] = k + side + 1;
                }
        }
        var mesh = new Mesh("Fleece") { Vertices = vertices };
        mesh.Triangles = triangles;
        mesh.Normals = normals;
        // winding toward the outside
        var c = Vector3.Cross(vertices[triangles[1]] - vertices[triangles[0]], vertices[triangles[2]] - vertices[triangles[0]]);
        if (Vector3.Dot(c, normals[triangles[0]]) < 0f)
        {
            for (int t = 0; t < triangles.Length; t += 3) (triangles[t + 1], triangles[t + 2]) = (triangles[t + 2], triangles[t + 1]);
            mesh.Triangles = triangles;
        }
        return mesh;
    }
}
