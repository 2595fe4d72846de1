using System.Globalization;
using System.Text.Json;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The remote variables of the A/B service, read from "remote_variables.json" in the data folder: a flat object
/// whose keys say their type by prefix ("S_" text, "B_" bool, "F_" double, "I_" 64-bit integer; others keep their
/// JSON type), plus "VariantId". No file gives an empty table. The table is read once, at its first use or when
/// the SDK starts, whichever comes first.
/// </summary>
public static class RemoteVariables
{
    public const string FileName = "remote_variables.json";
    public const string SettingPrefix = "DV_";

    private static readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public static bool IsLoaded { get; private set; }

    public static IReadOnlyDictionary<string, object> Values => _values;

    public static bool TryGet(string key, out object? value)
    {
        value = null;
        // the table is a local file: it is read on first need, even before the SDK starts (the consent flag)
        if (!IsLoaded) Load();
        if (key == null || !_values.TryGetValue(key, out var v)) return false;
        value = v;
        return true;
    }

    /// <summary>Reads the table from the data folder; a file that does not read leaves it empty, with a warning.</summary>
    public static void Load()
    {
        if (IsLoaded) return;
        _values.Clear();
        IsLoaded = true;
        var path = Path.Combine(Application.DataPath, FileName);
        var read = AtomicFile.Read(path);
        if (read.Status == FileReadStatus.Missing) return;
        try
        {
            if (!read.Ok) throw new IOException(read.Reason);
            using var doc = JsonDocument.Parse(read.Text!);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{FileName} is not a JSON object; no remote variables.");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name == "VariantId")
                {
                    if (p.Value.ValueKind == JsonValueKind.String) Moravel.Config.SetVariant(p.Value.GetString()!);
                    else Log.Warning($"{FileName}: VariantId is not a text; ignored.");
                    continue;
                }
                var value = Read(p.Name, p.Value);
                if (value != null) _values[p.Name] = value;
                else Log.Warning($"{FileName}: the value of {p.Name} does not fit its type; ignored.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _values.Clear();
            Log.Warning($"{FileName} could not be read: {e.Message}; no remote variables.");
        }
    }

    private static object? Read(string key, JsonElement e)
    {
        string upper = key.ToUpperInvariant();
        if (upper.StartsWith("S_", StringComparison.Ordinal)) return e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        if (upper.StartsWith("B_", StringComparison.Ordinal)) return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : null;
        if (upper.StartsWith("F_", StringComparison.Ordinal)) return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d) ? d : null;
        if (upper.StartsWith("I_", StringComparison.Ordinal)) return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var l) ? l : null;
        return e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.True or JsonValueKind.False => e.GetBoolean(),
            JsonValueKind.Number when e.TryGetInt64(out var i) => i,
            JsonValueKind.Number when e.TryGetDouble(out var f) && double.IsFinite(f) => f,
            _ => null,
        };
    }

    /// <summary>Copies the table into the "DV_" stored settings and removes those of keys no longer in it.</summary>
    public static void MirrorToSettings(StoredSettings settings)
    {
        var wanted = _values.ToDictionary(p => SettingPrefix + p.Key.ToUpperInvariant(), p => Text(p.Value), StringComparer.Ordinal);
        foreach (var key in settings.Keys.ToList())
            if (key.StartsWith(SettingPrefix, StringComparison.Ordinal) && !wanted.ContainsKey(key)) settings.DeleteKey(key);
        foreach (var (key, text) in wanted)
            if (!settings.HasKey(key) || settings.GetString(key, "\0") != text) settings.SetString(key, text);
    }

    private static string Text(object value) => value switch
    {
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    internal static void Clear()
    {
        _values.Clear();
        IsLoaded = false;
        Moravel.Config.Reset();
    }
}
