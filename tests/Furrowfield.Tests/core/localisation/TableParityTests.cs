/*
 * Compares the packaged string tables with the English one, reading the XML directly so that line
 * numbers and repeated keys, which the loaded table loses, can be reported. Read supplies the
 * entries, and Numbers, References and HasWords reduce a text to the part being compared. Most
 * theories run once per packaged table, gather all faults in a list and assert at the end, so one
 * run shows everything wrong with a language. Another theory sends the texts through a real
 * Localizer, and the last test checks the helpers themselves.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// Every packaged string table against English: same keys, same placeholders and references, texts that fill,
/// precomposed, and translated. A key added to English fails here until every table has its text.
/// </summary>
public partial class TableParityTests
{
    /// <summary>Keys whose English text every language may keep.</summary>
    private static readonly string[] KeptEverywhere = ["Ok"];

    /// <summary>Keys whose English text is also the right text in a language.</summary>
    private static readonly Dictionary<SupportedLanguage, string[]> MayMatchEnglish = new()
    {
        [SupportedLanguage.French] = ["MaxLevel", "long_time_min", "long_time_mins"],
        [SupportedLanguage.German] = ["MaxLevel", "Haptics"],
        [SupportedLanguage.Italian] = ["MaxLevel", "AdOfferTitle", "No"],
        [SupportedLanguage.Spanish] = ["No"],
        [SupportedLanguage.Spanish_MX] = ["No"],
    };

    /// <summary>Languages whose table must ship: every one the chooser can pick but English.</summary>
    private static readonly SupportedLanguage[] Required =
        Enum.GetValues<SupportedLanguage>().Where(l => l is not (SupportedLanguage.English or SupportedLanguage.Default)).ToArray();

    /// <summary>
    /// Key keeps the case used in the XML, for messages; comparisons have to ignore case or lower
    /// it first.
    /// </summary>
    private sealed record Entry(string Key, string Text, int Line);

    /// <summary>
    /// Group 1 is the argument number, and a format such as the one in "{0:N0}" is allowed after
    /// it. Excluding braces keeps a match from running into the next placeholder.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)[^{}]*\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Matches the name only: "$coins{1,2}" gives "$coins", so the arguments are not part of the
    /// comparison.
    /// </summary>
    [GeneratedRegex(@"\$[\w]+", RegexOptions.CultureInvariant)]
    private static partial Regex Reference();

    /// <summary>
    /// A null path is harmless where it goes to File.Exists, which answers false. Reading a table
    /// needs a real path.
    /// </summary>
    private static string PathOf(SupportedLanguage language) =>
        Content.PathOf("loc/" + LocalizationTables.FileName(language))!;

    /// <summary>The translated languages whose table is packaged.</summary>
    private static IEnumerable<SupportedLanguage> Packaged() =>
        Enum.GetValues<SupportedLanguage>().Where(language =>
            language is not (SupportedLanguage.English or SupportedLanguage.Default) && File.Exists(PathOf(language)));

    /// <summary>
    /// A language without a file produces no test case here, so EveryLanguageShipsATable has to
    /// report it.
    /// </summary>
    public static TheoryData<SupportedLanguage> Translations() => new(Packaged());

    /// <summary>
    /// English is added without looking for its file, so its absence shows up as failing cases and
    /// not as cases that silently vanish.
    /// </summary>
    public static TheoryData<SupportedLanguage> AllTables() => new(Packaged().Prepend(SupportedLanguage.English));

    /// <summary>The string elements as the loader reads them, in file order, duplicates kept.</summary>
    private static List<Entry> Read(SupportedLanguage language) => ReadTable(PathOf(language));

    private static List<Entry> ReadTable(string path)
    {
        // Document type declarations are refused, as LocalizationTable.Load also does, so a table
        // that passes here does not depend on one.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var xml = XmlReader.Create(path, settings);
        // Without SetLineInfo the line number of each element would read 0.
        var document = XDocument.Load(xml, LoadOptions.SetLineInfo);
        // Takes the direct string children of a resources element at any depth, the root included.
        // A missing name becomes an empty key, which IsWellFormedWithEachKeyOnce then reports.
        return document.Descendants("resources").Elements("string")
            .Select(e => new Entry(e.Attribute("name")?.Value ?? "", e.Value, ((IXmlLineInfo)e).LineNumber))
            .ToList();
    }

    /// <summary>
    /// Keys are lower-cased, so lookups must lower theirs as well. ToDictionary throws if a key
    /// occurs twice, so a duplicate also breaks the tests that call this.
    /// </summary>
    private static Dictionary<string, Entry> ByKey(SupportedLanguage language) =>
        Read(language).ToDictionary(e => e.Key.ToLowerInvariant());

    /// <summary>
    /// Sorting and removing repeats lets a translation reorder or repeat its placeholders. Parsing
    /// to int sorts by value, so 2 comes before 10.
    /// </summary>
    private static string Numbers(string text) => string.Join(",",
        Placeholder().Matches(text).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).Distinct().Order());

    /// <summary>
    /// Repeats are kept here, unlike in Numbers: a reference used twice in English must be used
    /// twice in the translation, in whatever order.
    /// </summary>
    private static string References(string text) => string.Join(",",
        Reference().Matches(text).Select(m => m.Value.ToLowerInvariant()).Order(StringComparer.Ordinal));

    [Fact]
    public void EveryLanguageShipsATable()
    {
        var missing = Required.Where(l => !File.Exists(PathOf(l))).Select(LocalizationTables.FileName).ToList();
        Assert.True(missing.Count == 0, "missing tables: " + string.Join(", ", missing));
    }

    [Theory]
    [MemberData(nameof(AllTables))]
    public void IsWellFormedWithEachKeyOnce(SupportedLanguage language)
    {
        var entries = Read(language);
        Assert.NotEmpty(entries);
        Assert.DoesNotContain(entries, e => e.Key.Length == 0);
        // Grouping ignores case because the loader does. It would let the later of two entries win
        // without a message, so a duplicate is only noticed here.
        var twice = entries.GroupBy(e => e.Key.ToLowerInvariant()).Where(g => g.Count() > 1)
            .Select(g => $"{g.First().Key} (lines {string.Join(", ", g.Select(e => e.Line))})").ToList();
        Assert.True(twice.Count == 0, $"{LocalizationTables.FileName(language)}: keys given twice: {string.Join("; ", twice)}");
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void HasExactlyTheEnglishKeys(SupportedLanguage language)
    {
        // Takes the keys from the entries and not from the dictionary, so that messages show them
        // in their written case.
        var english = ByKey(SupportedLanguage.English).Values.Select(e => e.Key).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var table = Read(language).Select(e => e.Key).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var missing = english.Except(table, StringComparer.OrdinalIgnoreCase).Order().ToList();
        var extra = table.Except(english, StringComparer.OrdinalIgnoreCase).Order().ToList();
        Assert.True(missing.Count == 0 && extra.Count == 0,
            $"{LocalizationTables.FileName(language)}: missing [{string.Join(", ", missing)}], not in English [{string.Join(", ", extra)}]");
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void KeepsThePlaceholdersReferencesAndPartsOfEnglish(SupportedLanguage language)
    {
        var english = ByKey(SupportedLanguage.English);
        var faults = new List<string>();
        foreach (var entry in Read(language))
        {
            // Keys unknown to English are left to HasExactlyTheEnglishKeys.
            if (!english.TryGetValue(entry.Key.ToLowerInvariant(), out var source)) continue;
            if (Numbers(entry.Text) != Numbers(source.Text))
                faults.Add($"{entry.Key}: placeholders {{{Numbers(entry.Text)}}}, English {{{Numbers(source.Text)}}}");
            if (References(entry.Text) != References(source.Text))
                faults.Add($"{entry.Key}: references [{References(entry.Text)}], English [{References(source.Text)}]");
            // Two separators make three parts, and the third must equal the English one character
            // for character. The else branch runs only when both counts agree, so index 2 exists
            // in both splits.
            int parts = entry.Text.Count(c => c == '|'), englishParts = source.Text.Count(c => c == '|');
            if (parts != englishParts) faults.Add($"{entry.Key}: {parts} '|' separators, English {englishParts}");
            else if (parts == 2 && entry.Text.Split('|')[2] != source.Text.Split('|')[2])
                faults.Add($"{entry.Key}: the notification's data part differs from English");
        }
        Assert.True(faults.Count == 0, $"{LocalizationTables.FileName(language)}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(AllTables))]
    public void EveryTextFillsThroughTheManager(SupportedLanguage language)
    {
        var english = ByKey(SupportedLanguage.English);
        // Built before the capture opens, so warnings from loading are not counted below, only
        // those from filling.
        var localizer = new Localizer(LocalizationTable.Build(language, LocalizationTables.Open));
        using var cap = Log.Capture();
        var faults = new List<string>();
        foreach (var entry in Read(language))
        {
            // The number of arguments follows English, falling back to the entry's own text for a
            // key English lacks. A translation that asks for a higher number is then left unfilled
            // and reported.
            string numbers = Numbers(english.GetValueOrDefault(entry.Key.ToLowerInvariant())?.Text ?? entry.Text);
            // Counts up to the highest number: "{0} {2}" needs three arguments, "70", "71" and
            // "72".
            int count = numbers.Length == 0 ? 0 : numbers.Split(',').Select(int.Parse).Max() + 1;
            var args = Enumerable.Range(0, count).Select(i => "7" + i).ToArray();
            string filled = localizer.Format(entry.Key, args);
            if (Placeholder().IsMatch(filled) || filled.Contains('$'))
                faults.Add($"{entry.Key}: left unfilled: {filled}");
            // Localizer drops the "$" of an unknown reference, so the filled text would look fine.
            // The names are therefore checked against the English keys.
            foreach (Match reference in Reference().Matches(entry.Text))
                if (!english.ContainsKey(reference.Value[1..].ToLowerInvariant()))
                    faults.Add($"{entry.Key}: {reference.Value} names no key");
        }
        // Between them the spans reach all three frames: days with hours, hours with minutes, and
        // minutes with seconds, the last also with zero.
        foreach (var span in new[] { TimeSpan.Zero, new TimeSpan(1, 1, 1), new TimeSpan(3, 2, 5, 9), new TimeSpan(0, 2, 2) })
            foreach (bool shortTime in new[] { true, false })
            {
                string time = localizer.LocalizeTime(span, shortTime, false);
                if (time.Length == 0 || Placeholder().IsMatch(time)) faults.Add($"time {span} ({shortTime}): '{time}'");
            }
        // a frame whose second unit is empty must leave the first alone: no dangling "and"
        foreach (var (span, unit, number) in new[]
                 {
                     (new TimeSpan(2, 0, 0, 0), "long_time_days", "2"), (new TimeSpan(3, 0, 0), "long_time_hours", "3"),
                     (new TimeSpan(0, 5, 0), "long_time_mins", "5"), (new TimeSpan(0, 0, 1), "long_time_sec", "1"),
                 })
        {
            // The unit filled by itself is the expected result. If a frame reads "{0} and {1}" in
            // some language, 2 days must still give just the text for "2 days".
            string alone = localizer.Format(unit, number).Trim();
            string time = localizer.LocalizeTime(span, false, false);
            if (time != alone) faults.Add($"time {span}: '{time}', its unit alone '{alone}'");
        }
        // Localizer warns when a text cannot be filled, so any warning captured since the build
        // counts as a fault.
        faults.AddRange(cap.OfLevel(LogLevel.Warning).Select(e => e.Message));
        Assert.True(faults.Count == 0, $"{LocalizationTables.FileName(language)}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(AllTables))]
    public void TextsArePrecomposed(SupportedLanguage language)
    {
        // Both calls test form C, which is the default of IsNormalized. A letter stored as a base
        // plus a combining accent is a different string from the single character, so ordinal
        // comparisons would miss it.
        var decomposed = Read(language).Where(e => !e.Text.IsNormalized(NormalizationForm.FormC) || !e.Key.IsNormalized())
            .Select(e => $"{e.Key} (line {e.Line})").ToList();
        Assert.True(decomposed.Count == 0, $"{LocalizationTables.FileName(language)}: not NFC: {string.Join(", ", decomposed)}");
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void EveryTextWithWordsIsTranslated(SupportedLanguage language)
    {
        var english = ByKey(SupportedLanguage.English);
        // The exceptions are matched by key, without regard to case, and a language with no list
        // of its own gets only the shared ones.
        var allowed = KeptEverywhere.Concat(MayMatchEnglish.GetValueOrDefault(language, [])).ToHashSet(StringComparer.OrdinalIgnoreCase);
        // A text identical to English is a fault only if it has words, so "{0} {1}" may stay the
        // same.
        var same = Read(language)
            .Where(e => english.TryGetValue(e.Key.ToLowerInvariant(), out var source) && source.Text == e.Text)
            .Where(e => !allowed.Contains(e.Key) && HasWords(e.Text))
            .Select(e => $"{e.Key} \"{e.Text}\"").ToList();
        Assert.True(same.Count == 0, $"{LocalizationTables.FileName(language)}: still English: {string.Join(", ", same)}");
    }

    /// <summary>Letters outside placeholders, references and "\n" breaks.</summary>
    private static bool HasWords(string text)
    {
        // The break is a backslash and an "n" in the table, and that "n" would count as a letter
        // if it were not replaced.
        string bare = Reference().Replace(Placeholder().Replace(text, ""), "").Replace("\\n", " ");
        return bare.Any(char.IsLetter);
    }

    [Theory]
    [InlineData(SupportedLanguage.Spanish, SupportedLanguage.Spanish_MX)]
    [InlineData(SupportedLanguage.Portuguese, SupportedLanguage.Portuguese_BR)]
    public void RegionalTablesAreWrittenApart(SupportedLanguage one, SupportedLanguage other)
    {
        var first = ByKey(one);
        var second = ByKey(other);
        // A key absent from the first table does not count as a difference.
        int differ = second.Count(p => first.TryGetValue(p.Key, out var e) && e.Text != p.Value.Text);
        // At least a third of the texts must differ, so 300 texts need 100. Multiplying avoids the
        // rounding of an integer division.
        Assert.True(differ * 3 >= second.Count, $"{other} differs from {one} in only {differ} of {second.Count} texts");
    }

    [Fact]
    public void TheChecksReadPlaceholdersReferencesAndWords()
    {
        // Covers the reordering, the repeat and the format suffix in one text.
        Assert.Equal("0,1", Numbers("{1} and {0} and {0:N0}"));
        Assert.Equal("", Numbers("no braces"));
        Assert.Equal("$a,$b", References("$B then $a{1,2}"));
        Assert.False(HasWords("{0} {1}"));
        Assert.False(HasWords("{0}\\n{1}"));
        Assert.True(HasWords("{0}h"));
    }
}
