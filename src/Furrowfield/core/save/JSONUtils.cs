using System.Text.Json;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>JSON files of the persistent-data folder, with the game's record mapping.</summary>
public static class JSONUtils
{
    public static JsonSerializerOptions Options { get; } = SaveJsonContract.CreateOptions();

    /// <summary>
    /// The full path of a file of the persistent-data folder. A name that could leave the folder (rooted, with a
    /// separator or "..") is refused: the error is logged and an <see cref="ArgumentException"/> reaches the caller.
    /// </summary>
    public static string PathOf(string filePath)
    {
        try { return Application.PathInDataFolder(filePath); }
        catch (ArgumentException e)
        {
            Log.Error("JSON> " + e.Message);
            throw;
        }
    }

    /// <summary>
    /// Writes <paramref name="obj"/> to a file of the persistent-data folder, replacing it atomically. With
    /// <paramref name="keepAsBackup"/>, the previous file becomes the backup only when that check accepts it.
    /// Errors reach the caller.
    /// </summary>
    public static void SaveJson(object obj, string filePath, Func<string, bool>? keepAsBackup = null) =>
        AtomicFile.WriteAllText(PathOf(filePath), ToJson(obj), keepAsBackup);

    public static string ToJson(object obj) => JsonSerializer.Serialize(obj, obj.GetType(), Options);

    /// <summary>
    /// Reads a file of the persistent-data folder; null when it does not exist. Anything but a regular file (or a
    /// link to one), a file above the size cap, and read and parse errors reach the caller as errors.
    /// </summary>
    public static T? LoadJson<T>(string filePath) where T : class => Load<T>(filePath, false);

    /// <summary>
    /// <see cref="LoadJson{T}(string)"/> for a saved record: a text holding none of the record's fields (an empty
    /// object, unknown keys only, a null record) is an error, like a damaged file.
    /// </summary>
    public static T? LoadRecord<T>(string filePath) where T : class => Load<T>(filePath, true);

    private static T? Load<T>(string filePath, bool requireFields) where T : class
    {
        Log.Info("JSON> Loading " + filePath);
        var path = PathOf(filePath);
        var read = AtomicFile.Read(path);
        switch (read.Status)
        {
            case FileReadStatus.Missing:
                Log.Info("JSON> File not found " + filePath);
                return null;
            case FileReadStatus.Read:
                if (requireFields && !HoldsFieldsOf(read.Text!, typeof(T)))
                    throw new JsonException($"{filePath} holds none of the fields of a {typeof(T).Name}");
                return Parse<T>(read.Text!) ?? (requireFields ? throw new JsonException($"{filePath} holds no record") : null);
            default:
                throw new IOException($"{filePath} cannot be read: {read.Reason}");
        }
    }

    /// <summary>Parses JSON text; on any error logs a warning and gives null.</summary>
    public static T? FromJson<T>(string json) where T : class
    {
        try { return Parse<T>(json); }
        catch (Exception e)
        {
            Log.Warning("Failed parsing json : " + e.Message);
            return null;
        }
    }

    internal static T? Parse<T>(string json) where T : class => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>
    /// Whether the text is a JSON object holding at least one field of <paramref name="record"/> with a value:
    /// an empty object, unknown keys only or null values are no record of that type.
    /// </summary>
    public static bool HoldsFieldsOf(string json, Type record)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            var names = Options.GetTypeInfo(record).Properties.Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind != JsonValueKind.Null && names.Contains(p.Name)) return true;
            return false;
        }
        catch (JsonException) { return false; }
    }
}
