/*
 * Checks how TextLayout breaks text into lines, places them in a rectangle and splits them into
 * coloured spans. Lay parses the markup and builds the layout at size 20 in a box 100 high, with
 * fixed character widths, so expected breaks can be counted by hand. The wrapping tests compare
 * line texts; the later ones check positions and colours.
 */
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests.UI;

public class TextLayoutTests
{
    // 10 units per character and 20 per line at size 20
    private static readonly FixedTextMeasurer Metrics = new(0.5f, 1f);

    private static TextLayout Lay(string text, float width, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = true) =>
        TextLayout.Build(RichText.Parse(text), Color.Black, 20f, new Rect(0, 0, width, 100), anchor, wrap, 1f, Metrics);

    /// <summary>
    /// In 95 units "one two" takes 70 and adding "three" would need 130, so the line breaks there
    /// and the space is dropped. A word wider than the line is cut where it fills up, and empty
    /// text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 95f, new[] { "one two", "three" })]
    [InlineData("one two three", 60f, new[] { "one", "two", "three" })]
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("first\nsecond line", 500f, new[] { "first", "second line" })]
    [InlineData("", 100f, new[] { "" })]
    [InlineData("Un champ\u00A0!", 90f, new[] { "Un", "champ\u00A0!" })] // a no-break space keeps the mark with its word
    public void Wraps_at_spaces_and_breaks_words_that_do_not_fit(string text, float width, string[] lines)
    {
        Assert.Equal(lines, Lay(text, width).Lines.Select(l => l.Text));
    }

    /// <summary>
    /// In the second row four characters would fit, but 。 would then start the next line, so 杯
    /// moves down with it. In the third, 」 may not start a line, so 畑 moves down and takes 「 along.
    /// </summary>
    [Theory]
    // ten units per character: four fit in 40
    [InlineData("今日は畑を耕しましょう", 40f, new[] { "今日は畑", "を耕しま", "しょう" })]
    [InlineData("畑が一杯。新しい畑", 40f, new[] { "畑が一", "杯。新し", "い畑" })]       // 。 never starts a line
    [InlineData("収穫した、「畑」", 40f, new[] { "収穫し", "た、", "「畑」" })]            // 、 stays, 「 moves on
    [InlineData("农田已满！卖出", 40f, new[] { "农田已", "满！卖出" })]
    [InlineData("畑 field", 40f, new[] { "畑", "fiel", "d" })]
    [InlineData("밭이 가득 찼어요", 50f, new[] { "밭이 가득", "찼어요" })]                  // Hangul wraps at spaces
    [InlineData("abc!def", 30f, new[] { "ab", "c!d", "ef" })]                               // a word broken apart still keeps ! off the line start
    public void Han_and_kana_wrap_between_characters_and_no_line_starts_with_closing_punctuation(string text, float width, string[] lines)
    {
        var layout = Lay(text, width);
        Assert.Equal(lines, layout.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        // The text is 130 wide in a box of 30, so it overflows as one line.
        Assert.Equal(["one two three"], Lay("one two three", 30f, wrap: false).Lines.Select(l => l.Text));
    }

    /// <summary>
    /// Two lines of 50 by 20 make a block 40 high in a 100x100 box, with y pointing up. Centred, x
    /// = (100 - 50) / 2 = 25 and the top is 50 + 20 = 70; at the lower right they are 50 and 40.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 25f, 70f)]
    [InlineData(TextAnchor.LowerRight, 50f, 40f)]
    public void Lines_are_placed_by_the_alignment(TextAnchor anchor, float x, float top)
    {
        var layout = Lay("hello\nworld", 100f, anchor);
        Assert.Equal(x, layout.Lines[0].X);
        Assert.Equal(top, layout.Lines[0].Top);
        Assert.Equal(top - 20f, layout.Lines[1].Top);
    }

    [Fact]
    public void Coloured_runs_become_spans_across_wrapped_lines_and_fade_with_the_text()
    {
        var runs = RichText.Parse("buy <color=#FF0000>more now</color>");
        var layout = TextLayout.Build(runs, new Color(0, 0, 0, 0.5f), 20f, new Rect(0, 0, 90, 100), TextAnchor.UpperLeft, true, 1f, Metrics);
        // "buy more" takes 80 of 90 units, so the coloured run is cut at its space and must give a
        // span on both lines.
        Assert.Equal(["buy more", "now"], layout.Lines.Select(l => l.Text));
        var first = layout.Lines[0].Spans;
        Assert.Equal(["buy ", "more"], first.Select(s => s.Text));
        // The tag replaces the colour but not the fade: its alpha of 1 is multiplied by the text's
        // 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.5f), first[1].Color);
        // The space stays in the first span, so the second starts after four characters, at 40.
        Assert.Equal(40f, first[1].X);
        Assert.Equal(new Color(1, 0, 0, 0.5f), layout.Lines[1].Spans[0].Color);
    }
}
