using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>Procedural shapes, centred on the origin, with normals and texture coordinates.</summary>
public sealed partial class Mesh
{
    /// <summary>A box, 1 unit a side by default, with flat faces.</summary>
    public static Mesh Cube(Vector3? size = null)
    {
        var s = (size ?? Vector3.One) * 0.5f;
        var b = new ShapeBuilder("Cube");
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int i = b.Count;
            b.Add((n + u + v) * s, n, new Vector2(1, 1));
            b.Add((n - u + v) * s, n, new Vector2(0, 1));
            b.Add((n - u - v) * s, n, new Vector2(0, 0));
            b.Add((n + u - v) * s, n, new Vector2(1, 0));
            b.Quad(i, i + 1, i + 2, i + 3);
        }
        return b.Build();
    }

    /// <summary>A sphere of the given radius (diameter 1 by default).</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new ShapeBuilder("Sphere");
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            b.Ring(segments, MathF.Sin(theta) * radius, MathF.Cos(theta) * radius, MathF.Sin(theta), MathF.Cos(theta), 1f - (float)r / rings);
        }
        for (int r = 0; r < rings; r++) b.Band(r * (segments + 1), (r + 1) * (segments + 1), segments);
        return b.Build();
    }

    /// <summary>An upright cylinder (diameter 1 and height 2 by default) with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new ShapeBuilder("Cylinder");
        float h = height * 0.5f;
        b.Ring(segments, radius, h, 1f, 0f, 1f);
        b.Ring(segments, radius, -h, 1f, 0f, 0f);
        b.Band(0, segments + 1, segments);
        b.Cap(segments, radius, h, Vector3.UnitY);
        b.Cap(segments, radius, -h, -Vector3.UnitY);
        return b.Build();
    }

    /// <summary>An upright cone with its base at -height/2 and its tip at +height/2 (diameter 1, height 1 by default).</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new ShapeBuilder("Cone");
        float h = height * 0.5f;
        float len = MathF.Sqrt(height * height + radius * radius);
        float side = len > 0f ? height / len : 1f, up = len > 0f ? radius / len : 0f;
        // the tip is one vertex per segment so that each side keeps its own normal
        b.Ring(segments, 0f, h, side, up, 1f);
        b.Ring(segments, radius, -h, side, up, 0f);
        b.Band(0, segments + 1, segments);
        b.Cap(segments, radius, -h, -Vector3.UnitY);
        return b.Build();
    }

    /// <summary>An upright capsule: total height 2 and diameter 1 by default.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 8)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        float total = MathF.Max(height, 2f * radius);
        var b = new ShapeBuilder("Capsule");
        int ringCount = 0;
        for (int hemi = 0; hemi < 2; hemi++)
        {
            for (int r = 0; r <= rings; r++)
            {
                float theta = MathF.PI * 0.5f * (hemi == 0 ? (float)r / rings : 1f + (float)r / rings);
                float y = MathF.Cos(theta) * radius + (hemi == 0 ? half : -half);
                b.Ring(segments, MathF.Sin(theta) * radius, y, MathF.Sin(theta), MathF.Cos(theta), 0.5f + y / total);
                ringCount++;
            }
        }
        for (int r = 0; r < ringCount - 1; r++) b.Band(r * (segments + 1), (r + 1) * (segments + 1), segments);
        return b.Build();
    }

    /// <summary>A flat square on the XZ plane facing up (10 by 10 units by default).</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        int n = Math.Max(1, subdivisions);
        var b = new ShapeBuilder("Plane");
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                float u = (float)x / n, v = (float)z / n;
                b.Add(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * (n + 1) + x;
                b.Quad(i, i + 1, i + n + 2, i + n + 1);
            }
        return b.Build();
    }

    /// <summary>A 1 by 1 square on the XY plane whose front faces -Z (toward a camera looking along +Z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new ShapeBuilder("Quad");
        float w = width * 0.5f, h = height * 0.5f;
        b.Add(new Vector3(-w, -h, 0), -Vector3.UnitZ, new Vector2(0, 0));
        b.Add(new Vector3(w, -h, 0), -Vector3.UnitZ, new Vector2(1, 0));
        b.Add(new Vector3(w, h, 0), -Vector3.UnitZ, new Vector2(1, 1));
        b.Add(new Vector3(-w, h, 0), -Vector3.UnitZ, new Vector2(0, 1));
        b.Quad(0, 1, 2, 3);
        return b.Build();
    }

    /// <summary>Objects less than this many units across in the world draw a rounded primitive by its coarse cut.</summary>
    public const float SmallSize = 0.3f;

    private Mesh? _smallCut;
    private (int, int) _cutVersion;

    /// <summary>
    /// What to draw for this mesh on an object of <paramref name="worldScale"/>: a rounded primitive shape on an
    /// object less than <see cref="SmallSize"/> across (an eye, a flower, a fruit, a few pixels wide) draws a coarser
    /// cut of itself, while it is unchanged; any other mesh draws itself.
    /// </summary>
    public Mesh ForScale(Vector3 worldScale)
    {
        if (_smallCut == null || _cutVersion != (Version, ColorVersion)) return this;
        var s = Vector3.Abs(worldScale);
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z)) < SmallSize ? _smallCut : this;
    }

    /// <summary>
    /// The shape of a primitive kind with its default size. Rounded ones are cut more coarsely than the shapes'
    /// defaults (the world is built of thousands of them) and carry a coarser cut still for small objects.
    /// </summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => WithSmallCut(Sphere(0.5f, 16, 10), Sphere(0.5f, 12, 6)),
        PrimitiveType.Cylinder => WithSmallCut(Cylinder(), Cylinder(0.5f, 2f, 12)),
        PrimitiveType.Cone => WithSmallCut(Cone(), Cone(0.5f, 1f, 12)),
        PrimitiveType.Capsule => WithSmallCut(Capsule(0.5f, 2f, 16, 5), Capsule(0.5f, 2f, 12, 3)),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    private static Mesh WithSmallCut(Mesh mesh, Mesh small)
    {
        mesh._smallCut = small;
        mesh._cutVersion = (mesh.Version, mesh.ColorVersion);
        return mesh;
    }

    private sealed class ShapeBuilder(string name)
    {
        private readonly List<Vector3> _v = new(), _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int Count => _v.Count;

        public void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(n);
            _uv.Add(uv);
        }

        public void Quad(int a, int b, int c, int d)
        {
            _t.AddRange([a, b, c, a, c, d]);
        }

        /// <summary>segments + 1 vertices around the Y axis (the seam doubled for texture coordinates).</summary>
        public void Ring(int segments, float radius, float y, float normalOut, float normalUp, float v)
        {
            for (int s = 0; s <= segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                float c = MathF.Cos(phi), sn = MathF.Sin(phi);
                Add(new Vector3(c * radius, y, sn * radius), MathUtil.SafeNormalize(new Vector3(c * normalOut, normalUp, sn * normalOut)),
                    new Vector2((float)s / segments, v));
            }
        }

        public void Band(int ringA, int ringB, int segments)
        {
            for (int s = 0; s < segments; s++) Quad(ringA + s, ringA + s + 1, ringB + s + 1, ringB + s);
        }

        public void Cap(int segments, float radius, float y, Vector3 normal)
        {
            int centre = Count;
            Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                float c = MathF.Cos(phi), sn = MathF.Sin(phi);
                Add(new Vector3(c * radius, y, sn * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
            }
            for (int s = 0; s < segments; s++) _t.AddRange([centre, centre + 1 + s, centre + 2 + s]);
        }

        public Mesh Build()
        {
            // make every triangle's front agree with its vertex normals
            var t = _t.ToArray();
            for (int i = 0; i < t.Length; i += 3)
            {
                var face = Vector3.Cross(_v[t[i + 1]] - _v[t[i]], _v[t[i + 2]] - _v[t[i]]);
                if (face.LengthSquared() < 1e-14f)
                {
                    // a triangle with a doubled corner (a pole): drop it
                    t[i] = t[i + 1] = t[i + 2] = -1;
                    continue;
                }
                if (Vector3.Dot(face, _n[t[i]] + _n[t[i + 1]] + _n[t[i + 2]]) < 0f) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
            }
            var mesh = new Mesh(name) { Vertices = _v.ToArray(), Normals = _n.ToArray(), UV = _uv.ToArray() };
            mesh.Triangles = t.Where(x => x >= 0).ToArray();
            return mesh;
        }
    }
}
