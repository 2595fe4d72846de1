/*
 * Checks how colour tags are parsed into runs of text, each with a colour or null where no tag
 * applies. Most tests compare the full list from RichText.Parse, so a stray, missing or split run
 * fails as well as a wrong colour. The last test follows the same markup through a Text component,
 * with rich text on and then off.
 */
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests.UI;

public class RichTextTests
{
    private static readonly Color Green = Color.ParseHtml("#279C4C");

    [Fact]
    public void Colour_tags_split_the_text_into_runs()
    {
        var runs = RichText.Parse("Speed 100%<color=#279C4C>(+2.5%)</color> now");
        Assert.Equal([new TextRun("Speed 100%", null), new TextRun("(+2.5%)", Green), new TextRun(" now", null)], runs);
    }

    [Fact]
    public void Tags_nest_and_the_inner_colour_wins_until_it_closes()
    {
        // The colour may be a name or a quoted hex value. Closing the inner tag returns to red,
        // not to null, so open colours behave as a stack.
        var runs = RichText.Parse("<color=red>a<color=\"#00FF00\">b</color>c</color>d");
        Assert.Equal([new TextRun("a", Color.Red), new TextRun("b", Color.Green), new TextRun("c", Color.Red), new TextRun("d", null)], runs);
    }

    [Theory]
    [InlineData("<color=#GG0000>x</color>")]          // not a colour
    [InlineData("<color=#FF0000>never closed")]       // no closing tag
    [InlineData("closed </color> but never opened")]
    [InlineData("<color=#FF0000 no bracket")]
    [InlineData("<b>other tags</b> are plain text")]
    [InlineData("a < b > c")]
    public void A_malformed_tag_is_shown_as_text(string text)
    {
        // The whole input must come back as one uncoloured run; text split around the rejected tag
        // would fail too.
        var runs = RichText.Parse(text);
        Assert.Equal([new TextRun(text, null)], runs);
    }

    [Fact]
    public void A_bad_tag_beside_a_good_one_leaves_the_good_one_working()
    {
        // The closing tag after the rejected opening stays text with it, so the first run keeps
        // both tags.
        var runs = RichText.Parse("<color=#nope>x</color><color=#0000FF>y</color>");
        Assert.Equal([new TextRun("<color=#nope>x</color>", null), new TextRun("y", Color.Blue)], runs);
    }

    [Fact]
    public void A_text_component_shows_runs_or_the_raw_text()
    {
        var scene = new Scene();
        var text = new GameObject("t", scene).AddComponent<Text>();
        text.Value = "<color=#279C4C>(+3)</color>";
        Assert.Equal("(+3)", text.DisplayedText);
        Assert.Equal(Green, text.Runs[0].Color);
        // Value is not assigned again, so the switch alone has to bring the raw markup back.
        text.SupportRichText = false;
        Assert.Equal("<color=#279C4C>(+3)</color>", text.DisplayedText);
    }
}
