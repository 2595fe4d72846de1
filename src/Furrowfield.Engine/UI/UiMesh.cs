using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>Triangles that draw a graphic, in the graphic's own space.</summary>
public sealed class UiMesh
{
    public List<UiVertex> Vertices { get; } = new();

    /// <summary>Three indices into <see cref="Vertices"/> per triangle.</summary>
    public List<int> Indices { get; } = new();

    public int TriangleCount => Indices.Count / 3;

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    /// <summary>Adds an axis-aligned quad.</summary>
    public void AddQuad(Rect position, Rect uv, Color color)
    {
        int i = Vertices.Count;
        Vertices.Add(new UiVertex(new Vector2(position.XMin, position.YMin), new Vector2(uv.XMin, uv.YMin), color));
        Vertices.Add(new UiVertex(new Vector2(position.XMin, position.YMax), new Vector2(uv.XMin, uv.YMax), color));
        Vertices.Add(new UiVertex(new Vector2(position.XMax, position.YMax), new Vector2(uv.XMax, uv.YMax), color));
        Vertices.Add(new UiVertex(new Vector2(position.XMax, position.YMin), new Vector2(uv.XMax, uv.YMin), color));
        Indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    /// <summary>Adds a fan of triangles around the first vertex.</summary>
    public void AddFan(ReadOnlySpan<UiVertex> fan)
    {
        if (fan.Length < 3) return;
        int first = Vertices.Count;
        foreach (var v in fan) Vertices.Add(v);
        for (int k = 1; k + 1 < fan.Length; k++) Indices.AddRange([first, first + k, first + k + 1]);
    }

    /// <summary>The total area of the triangles (for tests and culling).</summary>
    public float Area()
    {
        float sum = 0f;
        for (int k = 0; k + 2 < Indices.Count; k += 3)
        {
            var a = Vertices[Indices[k]].Position;
            var b = Vertices[Indices[k + 1]].Position;
            var c = Vertices[Indices[k + 2]].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}
