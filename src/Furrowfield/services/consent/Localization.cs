using System.Xml;
using System.Xml.Linq;
using Furrowfield.Engine;

namespace TessikGames.GDPR;

/// <summary>The consent module's texts, from its own tables with upper-case keys: content/loc/consent_english.xml,
/// with the device language's consent_&lt;language&gt;.xml laid over it when the game ships one.</summary>
public static class Localization
{
    public const string ContentPath = "loc/consent_english.xml";

    /// <summary>The consent table of a language, named as the game's own tables are.</summary>
    public static string ContentPathOf(Furrowfield.SupportedLanguage language) =>
        "loc/consent_" + language.ToString().ToLowerInvariant() + ".xml";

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

    /// <summary>Forgets the loaded texts; the next lookup reads the tables again (for the device locale then).</summary>
    internal static void ResetState() => _table = null;

    private static Dictionary<string, string> Load()
    {
        var table = Load(Furrowfield.LanguageChooser.Choose(Furrowfield.LanguageChooser.IdentifierOf(DeviceInfo.Locale), quiet: true), Content.PathOf);
        FontGlyphs.Add(table.Values); // drawn from the first frame without building the font again
        return table;
    }

    /// <summary>The English texts with the language's over them; <paramref name="pathOf"/> finds a table's file.</summary>
    internal static Dictionary<string, string> Load(Furrowfield.SupportedLanguage language, Func<string, string?> pathOf)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!LoadInto(table, ContentPath, pathOf)) table.Clear();
        if (language != Furrowfield.SupportedLanguage.English)
        {
            // a table of the language that cannot be read leaves the English texts whole
            var own = new Dictionary<string, string>(StringComparer.Ordinal);
            if (LoadInto(own, ContentPathOf(language), pathOf))
                foreach (var (key, text) in own) table[key] = text;
        }
        return table;
    }

    private static bool LoadInto(Dictionary<string, string> table, string contentPath, Func<string, string?> pathOf)
    {
        var path = pathOf(contentPath);
        if (path == null || !File.Exists(path)) return false;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(path, settings);
            foreach (var e in XDocument.Load(reader).Root?.Elements("string") ?? Enumerable.Empty<XElement>())
            {
                var name = (string?)e.Attribute("name");
                if (!string.IsNullOrEmpty(name)) table[name.ToUpperInvariant()] = e.Value;
            }
            return true;
        }
        catch (Exception ex) when (ex is XmlException or IOException)
        {
            Log.Warning($"[Tessik Games GDPR] content/{contentPath} could not be read: {ex.Message}");
            return false;
        }
    }
}
