using System.Xml;
using System.Xml.Linq;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Texts by lower-cased key, read from XML tables of resources/string elements.</summary>
public sealed class LocalizationTable
{
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public int Count => _texts.Count;

    public bool TryGetText(string lowerKey, out string text) => _texts.TryGetValue(lowerKey, out text!);

    public IEnumerable<string> Texts => _texts.Values;

    /// <summary>English first, then the language's table over it (English twice for English).</summary>
    public static LocalizationTable Build(SupportedLanguage language, Func<SupportedLanguage, TextReader?> open)
    {
        var table = new LocalizationTable();
        table.LoadLanguage(SupportedLanguage.English, open);
        table.LoadLanguage(language, open);
        return table;
    }

    private void LoadLanguage(SupportedLanguage language, Func<SupportedLanguage, TextReader?> open)
    {
        string source = LocalizationTables.FileName(language);
        using var reader = open(language);
        if (reader == null)
        {
            Log.Warning($"Localization: no table {source} for {language}");
            return;
        }
        Load(reader, source);
    }

    /// <summary>Adds every resources/string element at any depth; later keys replace earlier ones. A table
    /// that is not well-formed is skipped whole; an element without a name is skipped.</summary>
    public bool Load(TextReader reader, string source)
    {
        XDocument document;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var xml = XmlReader.Create(reader, settings);
            document = XDocument.Load(xml, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            Log.Warning($"Localization: {source} is not well-formed and was skipped ({e.Message})");
            return false;
        }

        foreach (var element in document.Descendants("resources").Elements("string"))
        {
            string? name = element.Attribute("name")?.Value;
            if (string.IsNullOrEmpty(name))
            {
                int line = ((IXmlLineInfo)element).LineNumber;
                Log.Warning($"Localization: {source} line {line}: string without a name skipped");
                continue;
            }
            _texts[name.ToLowerInvariant()] = element.Value;
        }
        return true;
    }
}
