/*
 * Sets the UI culture, creates a LocalizationManager and checks both the language it picked and
 * the texts it returns. The expected texts come from Text, which reads the packaged table
 * directly, so the manager is not compared with itself.
 */
using System.Globalization;
using System.Xml.Linq;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The device's culture, as the platform reports it, chooses the packaged table the game shows.</summary>
[Collection("LocalizationManager")]
public class DeviceLocaleTests
{
    /// <summary>
    /// Spanish, Portuguese and Chinese depend on the region as well as the language. A language
    /// without a table here, such as Dutch, and the invariant culture both end up in English.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", SupportedLanguage.French)]
    [InlineData("de-DE", SupportedLanguage.German)]
    [InlineData("it-IT", SupportedLanguage.Italian)]
    [InlineData("es-ES", SupportedLanguage.Spanish)]
    [InlineData("es-MX", SupportedLanguage.Spanish_MX)]
    [InlineData("ja-JP", SupportedLanguage.Japanese)]
    [InlineData("ko-KR", SupportedLanguage.Korean)]
    [InlineData("pt-PT", SupportedLanguage.Portuguese)]
    [InlineData("pt-BR", SupportedLanguage.Portuguese_BR)]
    [InlineData("ru-RU", SupportedLanguage.Russian)]
    [InlineData("tr-TR", SupportedLanguage.Turkish)]
    [InlineData("vi-VN", SupportedLanguage.Vietnamese)]
    [InlineData("zh-CN", SupportedLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SupportedLanguage.ChineseTraditional)]
    [InlineData("nl-NL", SupportedLanguage.English)]
    [InlineData("", SupportedLanguage.English)]
    public void TheDeviceCultureShowsItsLanguage(string culture, SupportedLanguage language)
    {
        // The culture outlives the test, so it is kept here and put back in the finally block even
        // when an assertion fails.
        var previous = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
        try
        {
            _ = new Scene("Loc");
            using var cap = Log.Capture();
            // The culture has to be set before this line, because the manager chooses its language
            // as it is created.
            var manager = new GameObject("Localization").AddComponent<LocalizationManager>();

            Assert.Equal(language, manager.Language);
            Assert.DoesNotContain(cap.OfLevel(LogLevel.Warning), e => e.Message.Contains("no table", StringComparison.Ordinal));
            var english = Text(SupportedLanguage.English);
            var own = Text(language);
            foreach (var key in new[] { "Settings", "Collect", "Yes", "Loading" })
            {
                Assert.Equal(own[key.ToLowerInvariant()], manager.Localize(key));
                // A silent fall back to English would show here. English itself is left out, as it
                // would be compared with its own text.
                if (language != SupportedLanguage.English) Assert.NotEqual(english[key.ToLowerInvariant()], manager.Localize(key));
            }
        }
        finally
        {
            CultureInfo.CurrentUICulture = previous;
        }
    }

    /// <summary>
    /// Lower-cases the names so that the test can look keys up regardless of case, and turns a
    /// written backslash and n into a real line break, as the shown text has it. Two names
    /// differing only in case would make ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Text(SupportedLanguage language)
    {
        using var reader = LocalizationTables.Open(language)!;
        return XDocument.Load(reader).Descendants("string")
            .ToDictionary(e => e.Attribute("name")!.Value.ToLowerInvariant(), e => e.Value.Replace("\\n", "\n"));
    }
}
