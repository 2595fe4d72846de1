/*
 * Checks how a culture identifier such as "fr-CA" is turned into one of the game's languages, and
 * what is logged on the way. Each identifier goes through LanguageChooser.Choose while a log
 * capture is open, so both the language and the exact list of messages are compared. A last test
 * covers the step before, where IdentifierOf takes the identifier from a CultureInfo.
 */
using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

public class LanguageChooserTests
{
    /// <summary>
    /// Region decides only for some languages: "fr-CA" shares French with "fr-FR", while "es-ES"
    /// alone gives Spanish and a bare "es" gives Spanish_MX.
    /// </summary>
    [Theory]
    [InlineData("en-US", SupportedLanguage.English)]
    [InlineData("en", SupportedLanguage.English)]
    [InlineData("fr-FR", SupportedLanguage.French)]
    [InlineData("fr-CA", SupportedLanguage.French)]
    [InlineData("de-DE", SupportedLanguage.German)]
    [InlineData("it-IT", SupportedLanguage.Italian)]
    [InlineData("es-ES", SupportedLanguage.Spanish)]
    [InlineData("es-MX", SupportedLanguage.Spanish_MX)]
    [InlineData("es-US", SupportedLanguage.Spanish_MX)]
    [InlineData("es", SupportedLanguage.Spanish_MX)]
    [InlineData("ja-JP", SupportedLanguage.Japanese)]
    [InlineData("ko-KR", SupportedLanguage.Korean)]
    [InlineData("pt-BR", SupportedLanguage.Portuguese_BR)]
    [InlineData("pt-PT", SupportedLanguage.Portuguese)]
    [InlineData("ru-RU", SupportedLanguage.Russian)]
    [InlineData("tr-TR", SupportedLanguage.Turkish)]
    [InlineData("vi-VN", SupportedLanguage.Vietnamese)]
    [InlineData("zh-TW", SupportedLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-TW", SupportedLanguage.ChineseTraditional)]
    [InlineData("zh-CN", SupportedLanguage.ChineseSimplified)]
    public void ChoosesTheLanguageOfTheIdentifier(string identifier, SupportedLanguage expected)
    {
        using var cap = Log.Capture();
        Assert.Equal(expected, LanguageChooser.Choose(identifier));
        Assert.Equal(new[] { "Localization, ISO Language is " + identifier }, cap.Messages);
    }

    /// <summary>
    /// "EN-US" shows that matching is case-sensitive. The language is English either way, so only
    /// the second log message tells a fallback from a match.
    /// </summary>
    [Theory]
    [InlineData("nl-NL")]
    [InlineData("EN-US")]
    [InlineData("")]
    public void FallsBackToEnglish(string identifier)
    {
        using var cap = Log.Capture();
        Assert.Equal(SupportedLanguage.English, LanguageChooser.Choose(identifier));
        Assert.Equal(new[] { "Localization, ISO Language is " + identifier, "No loc found, set to English" }, cap.Messages);
    }

    [Fact]
    public void InvariantCultureHasNoIdentifier()
    {
        // The invariant culture has an empty name, and the empty identifier then takes the English
        // fallback tested above.
        Assert.Equal("", LanguageChooser.IdentifierOf(CultureInfo.InvariantCulture));
        Assert.Equal("pt-BR", LanguageChooser.IdentifierOf(new CultureInfo("pt-BR")));
    }
}
