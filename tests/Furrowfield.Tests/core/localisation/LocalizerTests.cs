/*
 * Specifies how Localizer turns keys and texts into what the player reads. An input is first
 * looked up as a key, and the text found, or the input itself, then has its $references expanded,
 * its line breaks and no-break spaces replaced and its placeholders filled. Further tests cover
 * plurals, time spans and the static helpers for capitals and whole-word replacement. The
 * Localizers are built from small tables by With, so the expected texts do not depend on the
 * packaged ones.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

public class LocalizerTests
{
    private const string Nbsp = "\u00A0";

    /// <summary>
    /// Going through XElement escapes the texts, so "&lt;", "&gt;" and "&amp;nbsp;" come back from
    /// Load exactly as written in the entries.
    /// </summary>
    private static Localizer With(params (string Key, string Text)[] entries)
    {
        var xml = new System.Xml.Linq.XElement("resources",
            entries.Select(e => new System.Xml.Linq.XElement("string", new System.Xml.Linq.XAttribute("name", e.Key), e.Text)));
        var table = new LocalizationTable();
        table.Load(new StringReader(xml.ToString()), "test");
        return new Localizer(table);
    }

    private static readonly Localizer Texts = With(
        ("coins", "{0} of {1}"),
        ("hello", "hi"),
        ("NotifMsg", "Come back"),
        ("greeting", "$hello there"),
        ("deep", "[$greeting]"),
        ("pair", "{0}|{1}|{2}"),
        ("lines", "one\\ntwo"),
        ("ready", "Ready ?"),
        ("space", "a&nbsp;b"),
        ("apple", "apple"),
        ("apple_plural", "$apples"),
        ("sheep", "sheep"),
        ("tooFew", "{0} and {1}"),
        ("self", "x$self"),
        ("ping", "$pong"),
        ("pong", "$ping"),
        ("argref", "<$coins{$hello,2}>"));

    /// <summary>
    /// An unknown key comes back unchanged, which is what lets plain sentences pass through the
    /// same method. Null becomes an empty string.
    /// </summary>
    [Theory]
    [InlineData("hello", "hi")]
    [InlineData("HELLO", "hi")]
    [InlineData("NotifMsg", "Come back")]
    [InlineData("notifmsg", "Come back")]
    [InlineData("missing_key", "missing_key")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void LooksKeysUpWhateverTheirCase(string? key, string expected)
    {
        Assert.Equal(expected, Texts.Localize(key));
    }

    /// <summary>
    /// "deep" goes from "[$greeting]" to "[$hello there]" to "[hi there]". An unknown reference
    /// loses only its "$", while a "$" with no name after it stays. Arguments may be split by
    /// commas or semicolons, an empty one in the middle counts, a trailing separator adds none, and
    /// an unclosed brace ends with the text. Arguments are localised too, so "argref" gives "&lt;hi
    /// of 2&gt;".
    /// </summary>
    [Theory]
    [InlineData("You have $coins{3,5} and $hello", "You have 3 of 5 and hi")]
    [InlineData("$greeting", "hi there")]
    [InlineData("deep", "[hi there]")]
    [InlineData("$missing here", "missing here")]
    [InlineData("$pair{a,,c}", "a||c")]
    [InlineData("$pair{a;b;c;}", "a|b|c")]
    [InlineData("$coins{1,2", "1 of 2")]
    [InlineData("$coins{1,2} $coins{3,4}", "1 of 2 3 of 4")]
    [InlineData("argref", "<hi of 2>")]
    [InlineData("cost 5$", "cost 5$")]
    public void ExpandsReferences(string text, string expected)
    {
        Assert.Equal(expected, Texts.Localize(text));
    }

    /// <summary>
    /// The table text for "lines" holds a backslash and an "n" as two characters, which become one
    /// line break. A space before "?", "!" or ":" becomes a no-break space, so the mark cannot wrap
    /// onto a line of its own.
    /// </summary>
    [Theory]
    [InlineData("lines", "one\ntwo")]
    [InlineData("ready", "Ready" + Nbsp + "?")]
    [InlineData("Wait !", "Wait" + Nbsp + "!")]
    [InlineData("Note : x", "Note" + Nbsp + ": x")]
    [InlineData("space", "a" + Nbsp + "b")]
    public void ReplacesLineBreaksAndNoBreakSpaces(string text, string expected)
    {
        Assert.Equal(expected, Texts.Localize(text));
    }

    [Fact]
    public void ReferenceLoopsStopAtAFixedDepth()
    {
        // The lookup gives the first "x" and each of the MaxDepth expansions adds one more, after
        // which the reference is left as text.
        Assert.Equal(string.Concat(Enumerable.Repeat("x", Localizer.MaxDepth + 1)) + "$self", Texts.Localize("self"));
        // The text swaps between "$pong" and "$ping" at each expansion, so this result needs an
        // even MaxDepth.
        Assert.Equal("$pong", Texts.Localize("ping"));
    }

    [Fact]
    public void AFormatWithTooFewArgumentsStaysUnfilledWithOneWarningPerKey()
    {
        // Three calls fail on "tooFew" and one on the malformed "{0", yet two warnings are
        // expected, one per key. The raw text is returned each time.
        var texts = With(("tooFew", "{0} and {1}"), ("broken", "{0"));
        using var cap = Log.Capture();
        Assert.Equal("{0} and {1}", texts.Localize("$tooFew{1}"));
        Assert.Equal("{0} and {1}", texts.Localize("$tooFew{2}"));
        Assert.Equal("{0} and {1}", texts.Format("tooFew", "1"));
        Assert.Equal("{0", texts.Format("broken", "1"));
        Assert.Equal(2, cap.OfLevel(LogLevel.Warning).Count());
    }

    [Fact]
    public void FormatLocalisesTheKeyAndItsArguments()
    {
        // "hello" is itself a key and becomes "hi", while "3" is not one and stays.
        Assert.Equal("hi of 3", Texts.Format("coins", "hello", "3"));
        Assert.Equal("hi", Texts.Format("hello"));
        Assert.Equal("hi", Texts.Format("hello", null));
    }

    [Fact]
    public void LocalisesArrays()
    {
        // The cast picks the array overload. A null array gives an empty one, but a null element
        // stays null, unlike a single null string.
        Assert.Empty(Texts.Localize((string?[]?)null));
        Assert.Equal(new[] { "hi", null, "nope" }, Texts.Localize(new[] { "hello", null, "nope" }));
    }

    /// <summary>
    /// Amounts above 1 use the "_plural" entry, or add "s" to the text when there is none; 0 and
    /// negative amounts stay singular. "$apples" shows that the plural text is returned without
    /// expanding references.
    /// </summary>
    [Theory]
    [InlineData("apple", 0, "apple")]
    [InlineData("apple", 1, "apple")]
    [InlineData("apple", 2, "$apples")]
    [InlineData("APPLE", 7, "$apples")]
    [InlineData("sheep", 3, "sheeps")]
    [InlineData("pear", 2, "pears")]
    [InlineData("hello", -4, "hi")]
    public void Plurals(string key, long amount, string expected)
    {
        Assert.Equal(expected, Texts.Localize(key, amount));
    }

    /// <summary>
    /// The leading space in "time_ms" is deliberate input: the expected results have none, so the
    /// finished text must be trimmed.
    /// </summary>
    private static readonly Localizer Time = With(
        ("short_time_day", "{0}d"), ("short_time_hour", "{0}h"), ("short_time_min", "{0}m"), ("short_time_sec", "{0}s"),
        ("long_time_day", "{0} day"), ("long_time_days", "{0} days"),
        ("long_time_hour", "{0} hour"), ("long_time_hours", "{0} hours"),
        ("long_time_min", "{0} min"), ("long_time_mins", "{0} mins"),
        ("long_time_sec", "{0} sec"), ("long_time_secs", "{0} secs"),
        ("time_dh", "DH {0} {1}"), ("time_hm", "HM {0} {1}"), ("time_ms", " MS {0} {1}"));

    /// <summary>
    /// The largest unit picks the frame, and smaller units than its two are dropped: 2:00:30 gives
    /// "HM 2h". A zero second unit is left empty. Low precision drops the seconds only when there
    /// are minutes, so a zero span still reads "0s".
    /// </summary>
    [Theory]
    [InlineData(1, 5, 10, 0, true, false, "DH 1d 5h")]
    [InlineData(1, 5, 10, 0, false, false, "DH 1 day 5 hours")]
    [InlineData(3, 0, 10, 0, false, false, "DH 3 days")]
    [InlineData(0, 1, 1, 30, false, false, "HM 1 hour 1 min")]
    [InlineData(0, 2, 0, 30, true, false, "HM 2h")]
    [InlineData(0, 0, 5, 30, false, false, "MS 5 mins 30 secs")]
    [InlineData(0, 0, 5, 30, false, true, "MS 5 mins")]
    [InlineData(0, 0, 5, 0, true, false, "MS 5m")]
    [InlineData(0, 0, 0, 1, false, false, "MS 1 sec")]
    [InlineData(0, 0, 0, 0, false, false, "MS 0 sec")]
    [InlineData(0, 0, 0, 0, true, true, "MS 0s")]
    public void TimeSpansInWords(int d, int h, int m, int s, bool shortTime, bool lowPrecision, string expected)
    {
        Assert.Equal(expected, Time.LocalizeTime(new TimeSpan(d, h, m, s), shortTime, lowPrecision));
    }

    /// <summary>
    /// A word starts after a space, hyphen or dot. A digit counts as its first character, so "1abc"
    /// stays, and letters that are already capitals are not lowered.
    /// </summary>
    [Theory]
    [InlineData("hello world", "Hello World")]
    [InlineData("a-b c.d", "A-B C.D")]
    [InlineData("1abc", "1abc")]
    [InlineData("x 1abc", "X 1abc")]
    [InlineData("ALREADY up", "ALREADY Up")]
    [InlineData("été  ici", "Été  Ici")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void AutoCapsStartsEveryWordUpperCase(string? input, string expected)
    {
        Assert.Equal(expected, Localizer.AutoCaps(input));
    }

    /// <summary>
    /// A text of one letter is returned as it is, unlike in AutoCaps, which raises a lone letter
    /// such as "x".
    /// </summary>
    [Theory]
    [InlineData("hello", "Hello")]
    [InlineData("a", "a")]
    [InlineData("1st", "1st")]
    [InlineData("", "")]
    public void Capitalize(string input, string expected)
    {
        Assert.Equal(expected, Localizer.Capitalize(input));
    }

    /// <summary>
    /// Letters and digits next to a match block it, but an underscore does not: "cat2" stays and
    /// "cat_x" becomes "dog_x". Inserted text is not searched again, so "cat cat" becomes four
    /// words and does not loop. An empty search returns the text unchanged.
    /// </summary>
    [Theory]
    [InlineData("cat category cat", "cat", "dog", "dog category dog")]
    [InlineData("bobcat cat2 cat_x (cat)", "cat", "dog", "bobcat cat2 dog_x (dog)")]
    [InlineData("cat cat", "cat", "cat cat", "cat cat cat cat")]
    [InlineData("aaa", "a", "b", "aaa")]
    [InlineData("none here", "cat", "dog", "none here")]
    [InlineData("cat", "", "dog", "cat")]
    public void ReplaceFullWordsReplacesWholeWordsOnly(string text, string search, string by, string expected)
    {
        Assert.Equal(expected, Localizer.ReplaceFullWords(text, search, by));
    }
}
