/*
 * Tests how LocalizationTable reads XML string tables and lays one language over another. Build
 * asks an opener function for English and for the device language, and entries read later replace
 * earlier ones with the same key. Lookups here use lower-case keys, whatever case the XML has.
 * Input that is absent, broken or partly unusable is expected to cost a warning or a false result,
 * not an exception.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

public class LocalizationTableTests
{
    private const string English = """
        <resources>
          <string name="Hello">Hello</string>
          <string name="OnlyEnglish">Only in English</string>
          <string name="NotifMsg">Come back!</string>
        </resources>
        """;

    /// <summary>
    /// Holds three cases at once: a key in another case than English, an escaped "&amp;amp;nbsp;",
    /// and a string outside resources that must be ignored. The XML declaration has to be the very
    /// first text, which the raw string's stripped indentation ensures.
    /// </summary>
    private const string French = """
        <?xml version="1.0" encoding="utf-8"?>
        <root>
          <resources>
            <string name="HELLO">Bonjour</string>
            <string name="NotifMsg">Reviens&amp;nbsp;!</string>
          </resources>
          <string name="Stray">not under resources</string>
        </root>
        """;

    /// <summary>
    /// Builds an opener over inline XML. A language that is not listed gives null, which is how
    /// Build sees a table that does not exist.
    /// </summary>
    private static Func<SupportedLanguage, TextReader?> Tables(params (SupportedLanguage, string)[] tables)
    {
        var map = tables.ToDictionary(t => t.Item1, t => t.Item2);
        return language => map.TryGetValue(language, out var xml) ? new StringReader(xml) : null;
    }

    /// <summary>
    /// The marker makes an absent key differ visibly from a key with an empty text.
    /// </summary>
    private static string Text(LocalizationTable table, string key) =>
        table.TryGetText(key, out var text) ? text : "<missing>";

    [Fact]
    public void LaysTheDeviceLanguageOverEnglish()
    {
        var table = LocalizationTable.Build(SupportedLanguage.French,
            Tables((SupportedLanguage.English, English), (SupportedLanguage.French, French)));

        Assert.Equal("Bonjour", Text(table, "hello"));
        Assert.Equal("Only in English", Text(table, "onlyenglish"));
        // XML parsing turns "&amp;nbsp;" into the plain text "&nbsp;". The table keeps it that
        // way; the no-break space is put in by Localizer.
        Assert.Equal("Reviens&nbsp;!", Text(table, "notifmsg"));
        Assert.Equal("<missing>", Text(table, "stray"));
        // "HELLO" and "Hello" share one entry, so the three English keys remain three.
        Assert.Equal(3, table.Count);
    }

    [Fact]
    public void EnglishDeviceReadsEnglishTwiceWithoutComplaint()
    {
        using var cap = Log.Capture();
        var table = LocalizationTable.Build(SupportedLanguage.English, Tables((SupportedLanguage.English, English)));
        Assert.Equal("Hello", Text(table, "hello"));
        // The second pass repeats each key, and such replacements must not be logged.
        Assert.Empty(cap.Entries);
    }

    [Fact]
    public void LaterEntriesReplaceEarlierOnes()
    {
        var table = new LocalizationTable();
        table.Load(new StringReader("""<resources><string name="a">one</string><string name="A">two</string></resources>"""), "t");
        Assert.Equal("two", Text(table, "a"));
    }

    [Fact]
    public void MissingOrBrokenTablesAreLoggedAndSkipped()
    {
        using var cap = Log.Capture();
        // The "x" element is never closed, so parsing fails after a valid "Hello" entry. The
        // lookup must still give the English text, which means nothing from a broken table is
        // kept, not even the entries before the error.
        var brokenFrench = """<resources><string name="Hello">Bonjour</string><string name="x">oops</resources>""";
        var table = LocalizationTable.Build(SupportedLanguage.French,
            Tables((SupportedLanguage.English, English), (SupportedLanguage.French, brokenFrench)));

        Assert.Equal("Hello", Text(table, "hello"));
        Assert.Contains(cap.OfLevel(LogLevel.Warning), e => e.Message.Contains("loc_french.xml") && e.Message.Contains("not well-formed"));

        // The opener has no German table, so the warning names the file and English alone remains.
        var german = LocalizationTable.Build(SupportedLanguage.German, Tables((SupportedLanguage.English, English)));
        Assert.Equal("Hello", Text(german, "hello"));
        Assert.Contains(cap.OfLevel(LogLevel.Warning), e => e.Message.Contains("loc_german.xml"));

        var none = LocalizationTable.Build(SupportedLanguage.English, Tables());
        Assert.Equal(0, none.Count);
    }

    [Fact]
    public void AStringWithoutANameIsSkipped()
    {
        using var cap = Log.Capture();
        var table = new LocalizationTable();
        table.Load(new StringReader("""
            <resources>
              <string>no name</string>
              <string name="">empty name</string>
              <string name="ok">fine</string>
            </resources>
            """), "loc_test.xml");
        Assert.Equal(1, table.Count);
        Assert.Equal("fine", Text(table, "ok"));
        var warnings = cap.OfLevel(LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("loc_test.xml line 2", warnings[0]);
    }

    [Fact]
    public void RefusesDocumentTypeDeclarations()
    {
        using var cap = Log.Capture();
        var table = new LocalizationTable();
        bool read = table.Load(new StringReader("""
            <!DOCTYPE resources [<!ENTITY big "boom">]>
            <resources><string name="a">&big;</string></resources>
            """), "loc_evil.xml");
        // A document type declaration makes the whole load fail, so the entity is not expanded and
        // the valid string element after it is not added either.
        Assert.False(read);
        Assert.Equal(0, table.Count);
    }
}
