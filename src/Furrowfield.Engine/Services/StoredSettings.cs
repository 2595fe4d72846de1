/*
 * Keeps settings in a dictionary that mirrors one JSON file. The constructor loads it once, from
 * the main file or else from its backup; after that, reads come from memory, and each change goes
 * through Save, which rewrites the whole file. Loading and the check handed to the atomic writer
 * share one parser, so both hold the text to the same rules. Problems with the file are logged and
 * leave the settings usable in memory.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Furrowfield.Engine;

/// <summary>
/// Small values kept between runs (strings, integers and floats by key) in one JSON file,
/// written atomically on every change. A damaged file is moved aside and the defaults are used.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Null keeps the settings in memory only: Load and Save then return at once.
    /// </summary>
    private readonly string? _path;
    private readonly IClock _clock;

    public StoredSettings(string? path, IClock? clock = null)
    {
        _path = path;
        // The clock must be set before Load, which uses it when moving a damaged file aside.
        _clock = clock ?? SystemClock.Instance;
        Load();
    }

    public string? FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>
    /// A missing key, a JSON null or a value of another type gives the default, with no conversion:
    /// a stored number does not come back as text.
    /// </summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s) ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var n) || n is not JsonValue v) return defaultValue;
        if (v.TryGetValue(out int i)) return i;
        // A long is accepted only within the range of int, so the cast cannot wrap: 3000000000
        // gives the default.
        if (v.TryGetValue(out long l) && l is >= int.MinValue and <= int.MaxValue) return (int)l;
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!_values.TryGetValue(key, out var n) || n is not JsonValue v) return defaultValue;
        if (v.TryGetValue(out double d) && double.IsFinite(d)) return (float)d;
        return defaultValue;
    }

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));
    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    /// <summary>
    /// JSON has no NaN or infinity, so those are stored as 0. Widening a float to double is exact,
    /// so GetFloat can cast it back unchanged.
    /// </summary>
    public void SetFloat(string key, float value) => Set(key, float.IsFinite(value) ? JsonValue.Create((double)value) : JsonValue.Create(0.0));

    public void DeleteKey(string key)
    {
        // Removing an unknown key changes nothing, so the file is not written.
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Set(string key, JsonNode? value)
    {
        _values[key] = value;
        Save();
    }

    public void Save()
    {
        if (_path == null) return;
        var obj = new JsonObject();
        // Ordinal order makes the output independent of the order of insertion. The clone is
        // needed because a JsonNode can have only one parent, and assigning it to obj would claim
        // the node held in _values.
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = v?.DeepClone();
        try { AtomicFile.WriteAllText(_path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), IsValidText); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is only logged; the new value stays in memory and goes out with the
            // next successful save.
            Log.Error($"Could not write the settings file '{_path}': {e.Message}");
        }
    }

    private void Load()
    {
        if (_path == null) return;
        try
        {
            var read = AtomicFile.Read(_path);
            if (read.Ok && TryParse(read.Text!)) return;
            // A missing file is normal on a first run, so nothing is moved or warned about, but
            // the backup below is still tried.
            if (read.Status != FileReadStatus.Missing)
            {
                string? aside = null;
                // A failed move must not end the load: it is logged, aside stays null, and the
                // backup still gets its turn.
                try { aside = AtomicFile.MoveAside(_path, _clock.UtcNow); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Could not move the settings file '{_path}' aside: {e.Message}");
                }
                var why = read.Ok ? "damaged" : "damaged (" + read.Reason + ")";
                Log.Warning($"The settings file '{_path}' is {why}; kept as '{aside}', using defaults.");
            }
            var backup = AtomicFile.BackupPathOf(_path);
            var saved = AtomicFile.Read(backup);
            // Backup values are only in memory at this point; the main file is written again by
            // the next Save.
            if (saved.Ok && TryParse(saved.Text!)) Log.Warning($"Settings read from the backup '{backup}'.");
        }
        catch (Exception e)
        {
            // Drops anything a partial load left, so that the defaults really apply.
            _values.Clear();
            Log.Warning($"The settings file '{_path}' could not be read ({e.Message}); using defaults.");
        }
    }

    /// <summary>A JSON object with each key once; anything else is damaged.</summary>
    private bool TryParse(string text)
    {
        // Parsing comes before clearing, so rejected text leaves the current values untouched.
        if (Parse(text) is not { } obj) return false;
        _values.Clear();
        foreach (var (k, v) in obj) _values[k] = v?.DeepClone();
        return true;
    }

    private static JsonObject? Parse(string text)
    {
        try
        {
            var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false });
            if (node is not JsonObject obj) return null;
            _ = obj.Count; // materialises the keys: duplicates throw here
            return obj;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException) { return null; }
    }

    internal static bool IsValidText(string text) => Parse(text) != null;

    /// <summary>The keys only: some values (the configuration cache's key) must never reach a log.</summary>
    public override string ToString() => $"{_values.Count} settings: " + string.Join(", ", _values.Keys.Take(20));
}
