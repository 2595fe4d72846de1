using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Small helpers that build the farm's looks from shared primitive meshes and shared materials.</summary>
public static class LookShapes
{
    private static readonly Dictionary<(string, Color, bool), Material> Materials = new();
    private static readonly object Gate = new();

    /// <summary>One shared material per name, colour and lighting, so still scenery batches together.</summary>
    public static Material Material(string name, Color color, bool lit = true)
    {
        lock (Gate)
        {
            if (!Materials.TryGetValue((name, color, lit), out var m))
                Materials[(name, color, lit)] = m = new Material(name, color) { Lit = lit };
            return m;
        }
    }

    public static Material Material(string name, string html, bool lit = true) => Material(name, Hex(html), lit);

    /// <summary>An empty object under <paramref name="parent"/> (detached when the parent is).</summary>
    public static GameObject Node(string name, Transform parent, Vector3? localPosition = null)
    {
        var go = new GameObject(name, null, parent);
        if (localPosition.HasValue) go.Transform.LocalPosition = localPosition.Value;
        return go;
    }

    /// <summary>A primitive shape under <paramref name="parent"/> at a local position, scale and yaw.</summary>
    public static GameObject Shape(PrimitiveType type, string name, Transform parent, Material material, Vector3 position, Vector3 scale,
        float yaw = 0f)
    {
        var go = Node(name, parent, position);
        go.Transform.LocalScale = scale;
        if (yaw != 0f) go.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        go.AddComponent<MeshFilter>().SharedMesh = VisualContent.Primitive(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    public static GameObject Box(string name, Transform parent, Material material, Vector3 position, Vector3 scale, float yaw = 0f) =>
        Shape(PrimitiveType.Cube, name, parent, material, position, scale, yaw);

    /// <summary>The index of a named layer; 0 (with an error) when the layer table lacks it.</summary>
    public static int Layer(string name)
    {
        int index = Layers.IndexOf(name);
        if (index >= 0) return index;
        Log.Error($"The layer table has no layer '{name}'.");
        return 0;
    }

    /// <summary>A colour from "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string html) =>
        Color.TryParseHtml(html, out var c) ? c : throw new FormatException($"'{html}' is not an HTML colour");
}
