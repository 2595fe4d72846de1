using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Picks the table language from a locale identifier such as "fr" or "pt-BR".</summary>
public static class LanguageChooser
{
    /// <summary>The identifier of a culture; the invariant culture has none ("").</summary>
    public static string IdentifierOf(CultureInfo culture) =>
        culture.Equals(CultureInfo.InvariantCulture) ? "" : culture.Name;

    /// <summary>The first matching rule wins; the tests are case-sensitive; anything else is English.
    /// <paramref name="quiet"/> leaves out the log lines (for a second choice from the same locale).</summary>
    public static SupportedLanguage Choose(string identifier, bool quiet = false)
    {
        if (!quiet) Log.Info("Localization, ISO Language is " + identifier);
        if (identifier.StartsWith("en", StringComparison.Ordinal)) return SupportedLanguage.English;
        if (identifier.StartsWith("fr", StringComparison.Ordinal)) return SupportedLanguage.French;
        if (identifier.StartsWith("de", StringComparison.Ordinal)) return SupportedLanguage.German;
        if (identifier.StartsWith("it", StringComparison.Ordinal)) return SupportedLanguage.Italian;
        if (identifier.StartsWith("es", StringComparison.Ordinal))
            return identifier.Contains("ES", StringComparison.Ordinal) ? SupportedLanguage.Spanish : SupportedLanguage.Spanish_MX;
        if (identifier.StartsWith("ja", StringComparison.Ordinal)) return SupportedLanguage.Japanese;
        if (identifier.StartsWith("ko", StringComparison.Ordinal)) return SupportedLanguage.Korean;
        if (identifier.StartsWith("pt", StringComparison.Ordinal))
            return identifier.Contains("PT", StringComparison.Ordinal) ? SupportedLanguage.Portuguese : SupportedLanguage.Portuguese_BR;
        if (identifier.StartsWith("ru", StringComparison.Ordinal)) return SupportedLanguage.Russian;
        if (identifier.StartsWith("tr", StringComparison.Ordinal)) return SupportedLanguage.Turkish;
        if (identifier.StartsWith("vi", StringComparison.Ordinal)) return SupportedLanguage.Vietnamese;
        if (identifier.StartsWith("zh", StringComparison.Ordinal))
            return identifier.Contains("TW", StringComparison.Ordinal) ? SupportedLanguage.ChineseTraditional : SupportedLanguage.ChineseSimplified;
        if (!quiet) Log.Info("No loc found, set to English");
        return SupportedLanguage.English;
    }
}
