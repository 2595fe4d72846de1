using System.Text.Json;
using System.Text.Json.Serialization;

namespace Furrowfield;

/// <summary>How content files are read: fields by name, comments and trailing commas allowed, unknown names refused.</summary>
public static class ContentJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false), new ColorJsonConverter() },
    };

    /// <summary>Reads a content file's text; a reading failure names the file.</summary>
    public static T Parse<T>(string text, string file)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options) ?? throw new ContentException($"{file}: the file is empty");
        }
        catch (JsonException e)
        {
            var where = e.LineNumber.HasValue ? $" (line {e.LineNumber + 1})" : "";
            throw new ContentException($"{file}{where}: {e.Message}");
        }
    }
}
