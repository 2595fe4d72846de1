/*
 * Pins down how Color reads HTML colour text, writes it back as hex and interpolates. TryParseHtml
 * and ParseHtml get the same malformed texts, because one must return false exactly where the
 * other throws.
 */
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests.Core;

public class ColorTests
{
    /// <summary>
    /// Short forms double each digit, so "#0f08" becomes 00 FF 00 88. The hash and letter case
    /// don't matter, and a missing alpha means FF.
    /// </summary>
    [Theory]
    [InlineData("#279C4C", 0x27, 0x9C, 0x4C, 0xFF)]
    [InlineData("279c4c", 0x27, 0x9C, 0x4C, 0xFF)]
    [InlineData("#FFFFFF80", 0xFF, 0xFF, 0xFF, 0x80)]
    [InlineData("#f00", 0xFF, 0x00, 0x00, 0xFF)]
    [InlineData("#0f08", 0x00, 0xFF, 0x00, 0x88)]
    [InlineData("red", 0xFF, 0x00, 0x00, 0xFF)]
    public void Parses_html_forms(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#1234567890")]
    [InlineData("notacolour")]
    public void Rejects_malformed_html(string text)
    {
        Assert.False(Color.TryParseHtml(text, out _));
        Assert.Throws<FormatException>(() => Color.ParseHtml(text));
    }

    [Fact]
    public void Formats_back_to_hex()
    {
        var c = Color.ParseHtml("#279C4C");
        Assert.Equal("279C4C", c.ToHtmlRgb());
        Assert.Equal("279C4CFF", c.ToHtmlRgba());
        // Channels are limited to 0..1 when written: 2 becomes FF and -1 becomes 00.
        Assert.Equal("FF0000", new Color(2f, -1f, 0f).ToHtmlRgb());
    }

    [Fact]
    public void Lerp_clamps_and_unclamped_extrapolates()
    {
        var a = new Color(0f, 0f, 0f, 0f);
        var b = new Color(1f, 0.5f, 0.2f, 1f);
        Assert.Equal(new Color(0.5f, 0.25f, 0.1f, 0.5f), Color.Lerp(a, b, 0.5f));
        Assert.Equal(b, Color.Lerp(a, b, 3f));
        // With a at zero, t = 2 simply doubles b, and results above 1 are kept. Lerp with t = 3
        // stops at b instead.
        Assert.Equal(new Color(2f, 1f, 0.4f, 2f), Color.LerpUnclamped(a, b, 2f));
    }
}
