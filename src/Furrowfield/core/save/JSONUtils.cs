using System.Text.Json;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>JSON files of the persistent-data folder, with the game's record mapping.</summary>
public static class JSONUtils
{
    public static JsonSerializerOptions Options { get; } = SaveJsonContract.CreateOptions();

    /// <summary>The full path of a file of the persistent-data folder.</summary>
    public static string PathOf(string filePath) => Path.Combine(Application.DataPath, filePath);

    /// <summary>Writes <paramref name="obj"/> to a file of the persistent-data folder, replacing it atomically. Errors reach the caller.</summary>
    public static void SaveJson(object obj, string filePath) => AtomicFile.WriteAllText(PathOf(filePath), ToJson(obj));

    public static string ToJson(object obj) => JsonSerializer.Serialize(obj, obj.GetType(), Options);

    /// <summary>Reads a file of the persistent-data folder; null when it does not exist. Read and parse errors reach the caller.</summary>
    public static T? LoadJson<T>(string filePath) where T : class
    {
        Log.Info("JSON> Loading " + filePath);
        var path = PathOf(filePath);
        if (!File.Exists(path))
        {
            Log.Info("JSON> File not found " + filePath);
            return null;
        }
        return Parse<T>(File.ReadAllText(path));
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
}
