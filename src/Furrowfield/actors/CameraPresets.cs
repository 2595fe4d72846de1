/*
 * Turns JSON camera framings into checked preset objects and hands them out by name. The first use
 * of Default reads and parses the packaged file, and later lookups through Get use that cached
 * result. ApplyTo copies framings onto a controller, while the reader added by
 * RegisterTemplateReader resolves a string through Get and parses any other value on the spot.
 * Both the file and in-place framings pass through ReadPreset, so they obey the same rules and
 * differ only in the exception type thrown.
 */
using System.Numerics;
using System.Text.Json;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The camera framings of content/camera/presets.json by name. Templates name a framing ("GamePreset") or give
/// one in full; the game controller's framings are taken from here by their field names.
/// </summary>
public static class CameraPresets
{
    /// <summary>
    /// Also the prefix of error messages. The name hides System.IO.File inside this class, so file
    /// calls must be written with their namespace.
    /// </summary>
    public const string File = "camera/presets.json";

    /// <summary>
    /// Guards _default, so threads that arrive together at the first read parse the file once.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Null until a parse succeeds. A missing or faulty file throws before the assignment, so the
    /// next access tries again.
    /// </summary>
    private static Dictionary<string, CameraRig.CameraPreset>? _default;

    /// <summary>The packaged framings, read once.</summary>
    public static IReadOnlyDictionary<string, CameraRig.CameraPreset> Default
    {
        get
        {
            lock (Gate)
            {
                if (_default != null) return _default;
                var path = Content.PathOf(File);
                if (path == null || !System.IO.File.Exists(path)) throw new ContentException($"{File}: the camera framings are missing");
                return _default = Parse(System.IO.File.ReadAllText(path), File);
            }
        }
    }

    /// <summary>
    /// Names match by exact case, and an unknown one gives null. Callers share the cached movement
    /// objects, so changing a Value in one changes it for later lookups too.
    /// </summary>
    public static CameraRig.CameraPreset? Get(string name) => Default.TryGetValue(name, out var preset) ? preset : null;

    /// <summary>Sets the game controller's framings from the packaged ones of the same names.</summary>
    public static void ApplyTo(GameController controller)
    {
        // The nameof keys tie each property to a JSON entry: renaming a property means renaming
        // its entry as well. A missing entry does not throw here but sets the property to null.
        controller.GamePreset = Get(nameof(GameController.GamePreset));
        controller.MiniGamePreset = Get(nameof(GameController.MiniGamePreset));
        controller.MiniGameCowPreset = Get(nameof(GameController.MiniGameCowPreset));
        controller.MiniGameTreePreset = Get(nameof(GameController.MiniGameTreePreset));
        controller.RainAnglePreset = Get(nameof(GameController.RainAnglePreset));
        controller.FishingPreset = Get(nameof(GameController.FishingPreset));
        controller.FinalSectionPreset = Get(nameof(GameController.FinalSectionPreset));
    }

    /// <summary>Lets templates give a framing by name or in full.</summary>
    public static void RegisterTemplateReader() =>
        TemplateLibrary.AddReader(e => e.ValueKind == JsonValueKind.String
            ? Get(e.GetString() ?? "") ?? throw new FormatException($"no camera framing '{e.GetString()}' in {File}")
            : ReadPreset(e, "a template's framing", message => new FormatException(message)));

    /// <summary>Reads a framings file; a fault names the file and the framing.</summary>
    public static Dictionary<string, CameraRig.CameraPreset> Parse(string text, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException($"{file}: not valid JSON: {e.Message}"); }
        // The result holds only strings and numbers read out of the document, so it outlives the
        // disposal.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException($"{file}: the framings are an object of named framings");
            var result = new Dictionary<string, CameraRig.CameraPreset>(StringComparer.Ordinal);
            // With a repeated name the last framing wins, though earlier ones must still be valid.
            foreach (var entry in doc.RootElement.EnumerateObject())
                result[entry.Name] = ReadPreset(entry.Value, $"{file}: framing '{entry.Name}'", message => new ContentException(message));
            return result;
        }
    }

    /// <summary>
    /// All five movements are required. The fail delegate builds the exception and the caller
    /// throws it, which lets templates and files report different types.
    /// </summary>
    private static CameraRig.CameraPreset ReadPreset(JsonElement e, string where, Func<string, Exception> fail)
    {
        if (e.ValueKind != JsonValueKind.Object) throw fail($"{where}: a framing is an object");
        // Runs before the reads so that a misspelt key is reported by its own name, not as a
        // missing movement.
        foreach (var p in e.EnumerateObject())
            if (p.Name is not (nameof(CameraRig.CameraPreset.HorrizontalRotation) or nameof(CameraRig.CameraPreset.VerticalRotation)
                or nameof(CameraRig.CameraPreset.CameraHeight) or nameof(CameraRig.CameraPreset.CameraDistance) or nameof(CameraRig.CameraPreset.Offset)))
                throw fail($"{where}: unknown movement '{p.Name}'");
        return new CameraRig.CameraPreset
        {
            HorrizontalRotation = Movement(e, nameof(CameraRig.CameraPreset.HorrizontalRotation), where, fail),
            VerticalRotation = Movement(e, nameof(CameraRig.CameraPreset.VerticalRotation), where, fail),
            CameraHeight = Movement(e, nameof(CameraRig.CameraPreset.CameraHeight), where, fail),
            CameraDistance = Movement(e, nameof(CameraRig.CameraPreset.CameraDistance), where, fail),
            Offset = OffsetMovement(e, where, fail),
        };
    }

    private static CameraMovementFloat Movement(JsonElement e, string name, string where, Func<string, Exception> fail)
    {
        var m = Part(e, name, where, fail);
        // The kind is tested first because GetSingle throws on anything but a number. A number too
        // large for a float, such as 1e39, reads as infinity and is refused by IsFinite.
        if (!m.TryGetProperty("Value", out var v) || v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()))
            throw fail($"{where}: {name} needs a number Value");
        return new CameraMovementFloat(v.GetSingle(), Duration(m, name, where, fail));
    }

    private static CameraMovementVector3 OffsetMovement(JsonElement e, string where, Func<string, Exception> fail)
    {
        const string name = nameof(CameraRig.CameraPreset.Offset);
        var m = Part(e, name, where, fail);
        // The length must be exactly 3: [0, 2] and [0, 2, 5, 1] both fail.
        if (!m.TryGetProperty("Value", out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3
            || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number || !float.IsFinite(x.GetSingle())))
            throw fail($"{where}: {name} needs a Value of 3 numbers");
        return new CameraMovementVector3(new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle()), Duration(m, name, where, fail));
    }

    private static JsonElement Part(JsonElement e, string name, string where, Func<string, Exception> fail)
    {
        // A part that is present but not an object is also reported as missing. Whether Value
        // exists is left to the callers.
        if (!e.TryGetProperty(name, out var m) || m.ValueKind != JsonValueKind.Object) throw fail($"{where}: {name} is missing");
        foreach (var p in m.EnumerateObject())
            if (p.Name is not ("Value" or "Duration")) throw fail($"{where}: {name} has no '{p.Name}' (Value, Duration)");
        return m;
    }

    private static float Duration(JsonElement m, string name, string where, Func<string, Exception> fail)
    {
        // Left out, the duration is 1 second, the same default as in the movement classes. Zero is
        // accepted; -0.5 is not.
        if (!m.TryGetProperty("Duration", out var d)) return 1f;
        if (d.ValueKind != JsonValueKind.Number || !(d.GetSingle() >= 0f) || !float.IsFinite(d.GetSingle()))
            throw fail($"{where}: {name} needs a Duration of 0 seconds or more");
        return d.GetSingle();
    }
}
