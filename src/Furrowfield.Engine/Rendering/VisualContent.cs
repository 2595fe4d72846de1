using System.Text.Json;

namespace Furrowfield.Engine;

/// <summary>
/// Shared visual assets by name: one mesh per primitive shape, animator controllers read once from the content
/// folder; and the template readers that let templates name them ("mesh": "cube", "controller": "animators/owl.json",
/// "lifetime": [1, 2]).
/// </summary>
public static class VisualContent
{
    private static readonly Dictionary<PrimitiveType, Mesh> Primitives = new();
    private static readonly Dictionary<string, AnimatorController> Controllers = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The shared mesh of a primitive shape ("cube", "sphere", "cylinder", "cone", "capsule", "plane", "quad").</summary>
    public static Mesh Primitive(string name)
    {
        if (!Enum.TryParse<PrimitiveType>(name, true, out var type) || !Enum.IsDefined(type))
            throw new FormatException($"'{name}' is not a primitive shape (cube, sphere, cylinder, cone, capsule, plane or quad).");
        return Primitive(type);
    }

    public static Mesh Primitive(PrimitiveType type)
    {
        lock (Gate)
        {
            if (!Primitives.TryGetValue(type, out var mesh)) Primitives[type] = mesh = Mesh.Create(type);
            return mesh;
        }
    }

    /// <summary>An animator controller from a file below the content folder, read once.</summary>
    public static AnimatorController Controller(string relativePath)
    {
        var full = Content.PathOf(relativePath) ?? throw new FormatException($"'{relativePath}' is not a path inside the content folder.");
        lock (Gate)
        {
            if (Controllers.TryGetValue(full, out var c)) return c;
            if (!File.Exists(full)) throw new FormatException($"No animator controller at '{relativePath}'.");
            c = AnimatorController.Load(full);
            Controllers[full] = c;
            return c;
        }
    }

    /// <summary>Lets templates give meshes by shape name, controllers by content path and random ranges as a number or [min, max].</summary>
    public static void RegisterTemplateReaders()
    {
        TemplateLibrary.AddReader(e => Primitive(e.GetString() ?? ""));
        TemplateLibrary.AddReader(e => Controller(e.GetString() ?? ""));
        TemplateLibrary.AddReader(e => e.ValueKind switch
        {
            JsonValueKind.Number => new MinMaxFloat(e.GetSingle()),
            JsonValueKind.Array when e.GetArrayLength() == 2 => new MinMaxFloat(e[0].GetSingle(), e[1].GetSingle()),
            _ => throw new FormatException("a range is a number or [min, max]"),
        });
    }
}
