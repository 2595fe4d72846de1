using System.Numerics;
using System.Runtime.CompilerServices;

namespace Furrowfield.Engine.Raylib;

/// <summary>
/// A coarse stand-in of a mesh for drawing its shadow: its vertices snapped together on a grid of
/// <see cref="Cells"/> steps along the mesh's longest side, one vertex kept per grid cell and the triangles that
/// collapse dropped. A shadow map texel is wider than the detail this loses, and a rounded mesh keeps about a
/// third of its triangles, which is what the moving casters' per-frame draw costs. Kept per mesh until it changes.
/// </summary>
internal sealed class ShadowProxy
{
    /// <summary>Grid steps along a mesh's longest side.</summary>
    public const int Cells = 6;

    private static readonly ConditionalWeakTable<Mesh, ShadowProxy> Cache = new();

    private ShadowProxy(int version, int[] used, int[] triangles)
    {
        Version = version;
        Used = used;
        Triangles = triangles;
    }

    private int Version { get; }

    /// <summary>Indices into the mesh's vertices of the vertices the proxy keeps.</summary>
    public int[] Used { get; }

    /// <summary>Triangles over <see cref="Used"/> (indices into it, not into the mesh).</summary>
    public int[] Triangles { get; }

    /// <summary>The proxy of <paramref name="mesh"/>, made again once the mesh changed.</summary>
    public static ShadowProxy Of(Mesh mesh)
    {
        if (Cache.TryGetValue(mesh, out var p) && p.Version == mesh.Version) return p;
        p = Build(mesh);
        Cache.AddOrUpdate(mesh, p);
        return p;
    }

    private static ShadowProxy Build(Mesh mesh)
    {
        var points = mesh.Vertices;
        var triangles = mesh.Triangles;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in points)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var size = max - min;
        float cell = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / Cells;
        if (points.Length == 0 || !(cell > 0f) || !float.IsFinite(cell)) return Whole(mesh.Version, points.Length, triangles);

        // the first vertex met in a cell stands for every vertex in it
        var byCell = new Dictionary<(int, int, int), int>();
        var slot = new int[points.Length];
        var used = new List<int>();
        for (int i = 0; i < points.Length; i++)
        {
            var g = (points[i] - min) / cell;
            var key = ((int)g.X, (int)g.Y, (int)g.Z);
            if (!byCell.TryGetValue(key, out int s))
            {
                s = used.Count;
                byCell[key] = s;
                used.Add(i);
            }
            slot[i] = s;
        }
        var kept = new List<int>(triangles.Length / 2);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = slot[triangles[t]], b = slot[triangles[t + 1]], c = slot[triangles[t + 2]];
            if (a == b || b == c || a == c) continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }
        // a mesh that barely shrinks (a box) is drawn as it is
        if (kept.Count * 4 > triangles.Length * 3) return Whole(mesh.Version, points.Length, triangles);
        return new ShadowProxy(mesh.Version, used.ToArray(), kept.ToArray());
    }

    private static ShadowProxy Whole(int version, int vertices, int[] triangles)
    {
        var used = new int[vertices];
        for (int i = 0; i < vertices; i++) used[i] = i;
        return new ShadowProxy(version, used, triangles);
    }
}
