using System.Numerics;
using System.Text.Json;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The farm's templates from content/templates, looked up by the names the crop definitions give
/// ("plants/CarrotSown" finds the template file plants/CarrotSown.json, whose name is "CarrotSown").
/// Besides the engine's visual values (meshes by shape name, ranges), templates give materials as a colour or
/// {"Name", "Color", "Lit", "Emission"} and colours as HTML text.
/// </summary>
public static class FarmTemplates
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Material> Materials = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);
    private static bool _registered;

    /// <summary>
    /// Lets templates name the game's types, the visual values above and the game's layers (once per process;
    /// the layer table is read here when nothing has read it yet).
    /// </summary>
    public static void RegisterReaders()
    {
        lock (Gate)
        {
            if (_registered) return;
            TemplateLibrary.RegisterAssembly(typeof(FarmTemplates).Assembly);
            VisualContent.RegisterTemplateReaders();
            TemplateLibrary.AddReader(ReadColor);
            TemplateLibrary.AddReader(ReadMaterial);
            TemplateLibrary.AddReader(ReadSprite);
            CameraPresets.RegisterTemplateReader();
            if (Layers.IndexOf("Ground") < 0 && Content.PathOf("physics/layers.json") is { } layers && File.Exists(layers))
                Layers.Load(layers);
            _registered = true;
        }
    }

    /// <summary>The library's name of a template: the name as given, else its last path part.</summary>
    public static string KeyOf(string name)
    {
        var library = TemplateLibrary.Default;
        if (library.Contains(name)) return name;
        int slash = name.LastIndexOf('/');
        return slash >= 0 ? name[(slash + 1)..] : name;
    }

    public static bool Contains(string? name) => !string.IsNullOrEmpty(name) && TemplateLibrary.Default.Contains(KeyOf(name));

    /// <summary>The detached prototype's component of a template; null, with one warning per name, when there is none.</summary>
    public static T? Prototype<T>(string? name) where T : class
    {
        if (string.IsNullOrEmpty(name)) return null;
        RegisterReaders();
        var key = KeyOf(name);
        try
        {
            if (TemplateLibrary.Default.Contains(key))
            {
                GameObject prototype;
                lock (Gate) prototype = TemplateLibrary.Default.Prototype(key);
                if (typeof(T) == typeof(GameObject)) return prototype as T;
                if (prototype.GetComponent<T>() is { } component) return component;
            }
        }
        catch (TemplateException e)
        {
            Warn(name, e.Message);
            return null;
        }
        Warn(name, $"no template '{name}' with a {typeof(T).Name}");
        return null;
    }

    /// <summary>A copy of a template under <paramref name="parent"/>; null when there is no such template.</summary>
    public static GameObject? Instantiate(string? name, Transform? parent, Vector3? localPosition = null)
    {
        var prototype = Prototype<GameObject>(name);
        if (prototype == null) return null;
        var copy = Behaviour.Instantiate(prototype, parent);
        if (localPosition.HasValue) copy.Transform.LocalPosition = localPosition.Value;
        return copy;
    }

    /// <summary>
    /// A detached copy of a template under a detached parent, for building world templates; a template that is
    /// missing or does not load stops the build.
    /// </summary>
    public static GameObject CopyDetached(string name, Transform parent)
    {
        RegisterReaders();
        var key = KeyOf(name);
        try
        {
            lock (Gate) return TemplateLibrary.Default.CopyDetached(key, parent);
        }
        catch (TemplateException e)
        {
            throw new ContentException(e.Message);
        }
    }

    private static void Warn(string name, string message)
    {
        lock (Gate)
            if (!ReportedMissing.Add(name)) return;
        Log.Warning("Template '" + name + "': " + message);
    }

    /// <summary>A picture by its name in the game's pictures; "icons/Crop" paints a crop's icon when no file has it.</summary>
    private static Sprite ReadSprite(JsonElement e)
    {
        var name = e.GetString() ?? "";
        if (GameSprites.Get(name) is { } sprite) return sprite;
        if (name.StartsWith("icons/", StringComparison.Ordinal) && CropPainter.Paint(name, name["icons/".Length..], false) is { } painted)
            return GameSprites.Registry.Register(painted);
        throw new FormatException($"no picture named '{name}'");
    }

    private static Color ReadColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString();
            return Color.TryParseHtml(text, out var color) ? color : throw new FormatException($"'{text}' is not an HTML colour");
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            float Part(string n, float fallback) => e.TryGetProperty(n, out var v) ? v.GetSingle() : fallback;
            return new Color(Part("R", 0f), Part("G", 0f), Part("B", 0f), Part("A", 1f));
        }
        throw new FormatException("a colour is HTML text or {\"R\", \"G\", \"B\", \"A\"}");
    }

    /// <summary>Materials written the same way are one shared material.</summary>
    private static Material ReadMaterial(JsonElement e)
    {
        var key = e.GetRawText();
        lock (Gate)
            if (Materials.TryGetValue(key, out var known)) return known;
        Material material;
        if (e.ValueKind == JsonValueKind.String) material = new Material(e.GetString() ?? "Material", ReadColor(e));
        else if (e.ValueKind == JsonValueKind.Object)
        {
            string name = e.TryGetProperty("Name", out var n) ? n.GetString() ?? "Material" : "Material";
            material = new Material(name);
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "Name": break;
                    case "Color": material.Color = ReadColor(p.Value); break;
                    case "Lit": material.Lit = p.Value.GetBoolean(); break;
                    case "Emission": material.SetColor(Material.EmissionProperty, ReadColor(p.Value)); break;
                    case "Mask":
                        material.VertexColorMask = true;
                        material.SetColor(Material.MaskColorProperty, ReadColor(p.Value));
                        break;
                    case "MaskPush": material.SetFloat(Material.MaskPushProperty, p.Value.GetSingle()); break;
                    default: throw new FormatException($"a material has no '{p.Name}' (Name, Color, Lit, Emission, Mask, MaskPush)");
                }
            }
        }
        else throw new FormatException("a material is a colour or {\"Name\", \"Color\", \"Lit\", \"Emission\"}");
        lock (Gate)
        {
            if (Materials.TryGetValue(key, out var known)) return known;
            Materials[key] = material;
        }
        return material;
    }
}
