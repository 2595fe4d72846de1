using System.Text;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The packaged string tables: one file per language, content/loc/loc_&lt;language&gt;.xml, found by the
/// language alone.
/// </summary>
public static class LocalizationTables
{
    public static string FileName(SupportedLanguage language) =>
        "loc_" + language.ToString().ToLowerInvariant() + ".xml";

    /// <summary>A reader over the language's table, or null when the game ships none.</summary>
    public static TextReader? Open(SupportedLanguage language)
    {
        if (!Enum.IsDefined(language) || language == SupportedLanguage.Default) return null;
        string? path = Content.PathOf("loc/" + FileName(language));
        try
        {
            return path != null && File.Exists(path) ? new StreamReader(path, Encoding.UTF8) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Localization: {FileName(language)} could not be opened ({e.Message})");
            return null;
        }
    }
}
