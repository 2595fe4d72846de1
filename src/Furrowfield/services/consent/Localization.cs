using System.Xml;
using System.Xml.Linq;
using Furrowfield.Engine;

namespace TessikGames.GDPR;

/// <summary>The consent module's texts, from its own table (content/loc/consent_english.xml) with upper-case keys.</summary>
public static class Localization
{
    public const string ContentPath = "loc/consent_english.xml";

    private static Dictionary<string, string>? _table;

    /// <summary>The text of the key in the loaded language, "&lt;game_name&gt;" and "\n" resolved; else the default.</summary>
    public static string GetLocalizedValueForKey(string key, string defaultValue)
    {
        var table = _table ??= Load();
        string text;
        if (table.Count == 0 || !table.TryGetValue(key.ToUpperInvariant(), out text!))
        {
            Log.Warning($"[Tessik Games GDPR] Trying to load localization value for key {key}, but dictionary is not loaded or key is not present");
            text = defaultValue;
        }
        return text.Replace("<game_name>", GdprSettings.Current.GameName, StringComparison.Ordinal)
            .Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal)
            .Replace("\\\"", "\"", StringComparison.Ordinal);
    }

    private static Dictionary<string, string> Load()
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Content.PathOf(ContentPath);
        if (path == null || !File.Exists(path)) return table;
        try
        {
            foreach (var e in XDocument.Load(path).Root?.Elements("string") ?? Enumerable.Empty<XElement>())
            {
                var name = (string?)e.Attribute("name");
                if (!string.IsNullOrEmpty(name)) table[name.ToUpperInvariant()] = e.Value;
            }
        }
        catch (Exception ex) when (ex is XmlException or IOException)
        {
            Log.Warning($"[Tessik Games GDPR] content/{ContentPath} could not be read: {ex.Message}");
            table.Clear();
        }
        return table;
    }
}
