/*
 * Compares each translated consent table with the English one and checks that regional variants
 * are really different texts. ReadConsent loads a table through the class's ReadTable, and Marks
 * reduces a text to the parts a translation must carry over. The main test gathers its faults in a
 * list and asserts once at the end, so a single run reports all that it found in a language.
 */
using System.Text;
using Furrowfield.Engine;
using TessikGames.GDPR;

namespace Furrowfield.Tests;

/// <summary>
/// The consent screens' tables against consent_english.xml: every language ships one, well-formed, each key
/// once, exactly English's keys, the same placeholders and game name, precomposed, translated, one policy address.
/// </summary>
public partial class TableParityTests
{
    /// <summary>Keys whose text is the same in every consent table.</summary>
    private static readonly string[] ConsentSameEverywhere = ["PRIVACYURL"];

    /// <summary>
    /// English has a path of its own, while the other languages get theirs from ContentPathOf.
    /// </summary>
    private static string ConsentPath(SupportedLanguage language) =>
        Content.PathOf(language == SupportedLanguage.English ? Localization.ContentPath : Localization.ContentPathOf(language))!;

    public static TheoryData<SupportedLanguage> ConsentTranslations() => new(Required);

    private static List<Entry> ReadConsent(SupportedLanguage language) => ReadTable(ConsentPath(language));

    /// <summary>Placeholder numbers, "$" references and the game name a text carries.</summary>
    private static string Marks(string text) =>
        $"{{{Numbers(text)}}} [{References(text)}] {(text.Contains("<game_name>", StringComparison.Ordinal) ? "<game_name>" : "")}";

    [Theory]
    [MemberData(nameof(ConsentTranslations))]
    public void ConsentTableMatchesEnglish(SupportedLanguage language)
    {
        string file = Path.GetFileName(ConsentPath(language));
        Assert.True(File.Exists(ConsentPath(language)), $"missing {file}");
        // ToDictionary throws on a repeated key, so a duplicate in the English table ends the test
        // here instead of joining the list of faults.
        var english = ReadConsent(SupportedLanguage.English).ToDictionary(e => e.Key, StringComparer.Ordinal);
        var entries = ReadConsent(language);
        var faults = new List<string>();

        // Duplicates are sought without regard to case, but the comparison with English below is
        // exact. A key that differs only in case is therefore reported both as missing and as not
        // in English.
        faults.AddRange(entries.GroupBy(e => e.Key, StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1)
            .Select(g => $"{g.Key} given twice (lines {string.Join(", ", g.Select(e => e.Line))})"));
        var keys = entries.Select(e => e.Key).ToHashSet(StringComparer.Ordinal);
        faults.AddRange(english.Keys.Except(keys).Select(k => $"{k} missing"));
        faults.AddRange(keys.Except(english.Keys).Select(k => $"{k} not in English"));

        foreach (var entry in entries)
        {
            // In form C an accented letter is one code point where one exists: "é" is U+00E9 and
            // not "e" followed by U+0301.
            if (!entry.Text.IsNormalized(NormalizationForm.FormC)) faults.Add($"{entry.Key}: not NFC (line {entry.Line})");
            if (entry.Text.Trim().Length == 0) faults.Add($"{entry.Key}: empty");
            // A key unknown to English is already in the list, and there is no source text to
            // compare it with.
            if (!english.TryGetValue(entry.Key, out var source)) continue;
            if (Marks(entry.Text) != Marks(source.Text))
                faults.Add($"{entry.Key}: carries {Marks(entry.Text)}, English {Marks(source.Text)}");
            // Equality is required for the keys in ConsentSameEverywhere and is a fault for the
            // others, unless nothing but the game name and wordless text remains.
            bool same = entry.Text == source.Text;
            if (ConsentSameEverywhere.Contains(entry.Key))
            {
                if (!same) faults.Add($"{entry.Key}: \"{entry.Text}\", English \"{source.Text}\"");
            }
            else if (same && HasWords(entry.Text.Replace("<game_name>", "", StringComparison.Ordinal)))
                faults.Add($"{entry.Key}: still English \"{entry.Text}\"");
        }
        Assert.True(faults.Count == 0, $"{file}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData(SupportedLanguage.Spanish, SupportedLanguage.Spanish_MX)]
    [InlineData(SupportedLanguage.Portuguese, SupportedLanguage.Portuguese_BR)]
    [InlineData(SupportedLanguage.ChineseSimplified, SupportedLanguage.ChineseTraditional)]
    public void RegionalConsentTablesAreWrittenApart(SupportedLanguage one, SupportedLanguage other)
    {
        var first = ReadConsent(one).ToDictionary(e => e.Key, e => e.Text);
        // Keys that must be equal everywhere are left out, as they would only lower the share of
        // differing texts.
        var second = ReadConsent(other).Where(e => !ConsentSameEverywhere.Contains(e.Key)).ToList();
        int differ = second.Count(e => first.GetValueOrDefault(e.Key) != e.Text);
        // At least two thirds must differ, written without division so that nothing is rounded: of
        // 10 texts, 7 pass (21 >= 20) and 6 do not (18 < 20). A key absent from the first table
        // counts as different.
        Assert.True(differ * 3 >= second.Count * 2, $"{other} differs from {one} in only {differ} of {second.Count} consent texts");
    }
}
