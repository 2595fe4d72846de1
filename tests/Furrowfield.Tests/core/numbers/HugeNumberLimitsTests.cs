/*
 * Pins the edges of HugeNumber: display text that floors as a reader expects, the order of
 * negative values, and what happens at or beyond MaxExponent. Excess from text, JSON or arithmetic
 * is held at the bound with a warning, unusable mantissas become zero with a warning, and
 * malformed text throws. Warnings are counted through Log.Capture, which must be opened before the
 * call under test.
 */
using System.Text.Json;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>Amounts as a player reads them, the sign in the order, and the exponent bound.</summary>
public class HugeNumberLimitsTests
{
    private static HugeNumber H(double m, ulong e) => new(m, e);

    /// <summary>
    /// Plain binary flooring would miss several rows: 1.15 x 100 is 114.99999999999999 in a double
    /// and would show as 1.14k. 999,999 must stay at 999.99k and not round up to the next suffix.
    /// </summary>
    [Theory]
    [InlineData(1130, 2, "1.13k")]
    [InlineData(1150, 2, "1.15k")]
    [InlineData(2010, 2, "2.01k")]
    [InlineData(999_960, 2, "999.96k")]
    [InlineData(999_999, 2, "999.99k")]
    [InlineData(999_999, 1, "999.9k")]
    [InlineData(1e33, 1, "1F")]
    [InlineData(1e3, 1, "1k")]
    [InlineData(1e300, 2, "1QQQQ")]
    [InlineData(123_456_789, 2, "123.45m")]
    public void AmountsShowAsThePlayerMeansThem(double amount, int decimals, string expected)
    {
        Assert.Equal(expected, new HugeNumber(amount).ToString(decimals, true));
    }

    [Fact]
    public void EveryPowerOfAThousandConvertsToOne()
    {
        for (int k = 0; k <= 102; k++)
        {
            // Goes up to 1e306 and compares without tolerance, so a mantissa of 999.999... one
            // exponent lower would fail.
            var h = new HugeNumber(double.Parse($"1e{3 * k}"));
            Assert.Equal((1.0, (ulong)k), (h.Mantis, h.Exponent));
        }
    }

    [Fact]
    public void NegativesOrderBelowZeroAndByMagnitude()
    {
        // For negative values a larger exponent means a smaller number: -1000 has exponent 1 and
        // must sort below -1 with exponent 0.
        Assert.True(new HugeNumber(-1000) < new HugeNumber(1));
        Assert.True(new HugeNumber(-1000) < default(HugeNumber));
        Assert.True(new HugeNumber(-1000) < new HugeNumber(-1));
        Assert.True(new HugeNumber(-0.5) > new HugeNumber(-2e6));
        Assert.True(new HugeNumber(0.5) > new HugeNumber(-2e6));
        Assert.True(new HugeNumber(2e6) > new HugeNumber(-3e9));
        Assert.True(new HugeNumber(-5e3) <= new HugeNumber(0));
        Assert.False(new HugeNumber(-5e3) >= new HugeNumber(100));
        Assert.Equal(-1, new HugeNumber(-5e3).CompareTo(new HugeNumber(100)));
        Assert.Equal(1, new HugeNumber(-5).CompareTo(new HugeNumber(-5e3)));

        var values = new List<HugeNumber> { 3e12, -0.5, -7e6, 0, 999, -999, 1e6, -1e9 };
        values.Sort();
        Assert.Equal(new[] { -1e9, -7e6, -999, -0.5, 0, 999, 1e6, 3e12 }, values.Select(v => v.ToLossyDouble()));
    }

    /// <summary>
    /// The rows are the largest ulong, one past the bound of 1000, and a number too long for a
    /// ulong. All three end at MaxExponent.
    /// </summary>
    [Theory]
    [InlineData("999#18446744073709551615")]
    [InlineData("5#1001")]
    [InlineData("5#99999999999999999999999999")]
    public void TextExponentsAboveTheBoundAreClampedWithAWarning(string text)
    {
        using var cap = Log.Capture();
        var h = HugeNumber.FromString(text);
        Assert.Equal(HugeNumber.MaxExponent, h.Exponent);
        Assert.Single(cap.OfLevel(LogLevel.Warning));
        Assert.Equal(h, HugeNumber.FromString(h.ToPreciseString()));
    }

    [Fact]
    public void ArithmeticPastTheBoundSaturatesWithAWarning()
    {
        var top = H(999, HugeNumber.MaxExponent);
        // The largest double below 1000 is the largest mantissa in normal form, so this is the top
        // value that saturation returns.
        var largest = H(Math.BitDecrement(1000.0), HugeNumber.MaxExponent);
        using var cap = Log.Capture();
        // Each line passes the bound by another route: 1000 + 1 powers, a sum of 1998 that needs
        // one more power, a divisor of 0.001, and a negative product that keeps its sign. Each
        // adds one warning to the four counted below.
        Assert.Equal(largest, top * H(1, 1));
        Assert.Equal(largest, top + top);
        Assert.Equal(largest, top / H(0.001, 0));
        Assert.Equal(-largest.ToLossyDouble(), (H(-999, HugeNumber.MaxExponent) * H(5, 500)).ToLossyDouble());
        Assert.Equal(4, cap.OfLevel(LogLevel.Warning).Count());

        // Below the bound nothing changes.
        Assert.Equal(H(999, HugeNumber.MaxExponent), H(999, HugeNumber.MaxExponent - 1) * H(1, 1));
    }

    [Theory]
    [InlineData("1e400#0")]
    [InlineData("-1e400#3")]
    [InlineData("NaN#1")]
    [InlineData("Infinity#0")]
    public void TextMantissasBeyondADoubleReadAsZeroWithAWarning(string text)
    {
        using var cap = Log.Capture();
        // An infinite mantissa in text gives zero, whereas the same infinity passed to the
        // constructor gives the largest mantissa.
        Assert.Equal(default, HugeNumber.FromString(text));
        Assert.Single(cap.OfLevel(LogLevel.Warning));
    }

    [Theory]
    [InlineData("1.5#-1")]
    [InlineData("1#1.5")]
    [InlineData("1# ")]
    [InlineData("#1")]
    [InlineData(null)]
    public void MalformedTextIsAFormatError(string? text)
    {
        // Throws accepts only this exact exception type, so null text must also raise
        // FormatException and not an argument error.
        Assert.Throws<FormatException>(() => HugeNumber.FromString(text!));
    }

    /// <summary>
    /// A mantissa beyond a double or a negative exponent gives zero. An exponent above 1000 is
    /// clamped even when it does not fit a ulong, and 1000 itself passes without a warning.
    /// </summary>
    [Theory]
    [InlineData("{\"m\":1e400,\"e\":0}", 0, 0, 1)]
    [InlineData("{\"m\":-1e400,\"e\":2}", 0, 0, 1)]
    [InlineData("{\"m\":5,\"e\":1001}", 5, HugeNumber.MaxExponent, 1)]
    [InlineData("{\"m\":5,\"e\":18446744073709551616}", 5, HugeNumber.MaxExponent, 1)]
    [InlineData("{\"m\":5,\"e\":1e400}", 5, HugeNumber.MaxExponent, 1)]
    [InlineData("{\"m\":5,\"e\":-18446744073709551616}", 0, 0, 1)]
    [InlineData("{\"m\":5,\"e\":1000}", 5, HugeNumber.MaxExponent, 0)]
    public void JsonOutOfRangeValues(string json, double m, ulong e, int warnings)
    {
        using var cap = Log.Capture();
        var h = JsonSerializer.Deserialize<HugeNumber>(json);
        Assert.Equal((m, e), (h.Mantis, h.Exponent));
        Assert.Equal(warnings, cap.OfLevel(LogLevel.Warning).Count());
        Assert.Equal(h, JsonSerializer.Deserialize<HugeNumber>(JsonSerializer.Serialize(h)));
    }

    [Fact]
    public void DisplayTextIsBoundedForEveryValue()
    {
        var extremes = new[]
        {
            H(-Math.BitDecrement(1000.0), HugeNumber.MaxExponent), H(Math.BitDecrement(1000.0), HugeNumber.MaxExponent),
            H(-999.999, 0), new HugeNumber(double.Epsilon), new HugeNumber(-double.Epsilon), new HugeNumber(double.MaxValue),
        };
        foreach (var h in extremes)
        {
            // Negative and extreme decimal counts must neither throw nor lengthen the text beyond
            // the limits below.
            foreach (int decimals in new[] { 0, 1, 2, 12, 13, 40, -3, int.MaxValue, int.MinValue })
            {
                Assert.InRange(h.ToString(decimals, false).Length, 1, 80);
                Assert.InRange(h.ToString(decimals, true).Length, 1, 80);
            }
            Assert.InRange(h.ToLongString(int.MaxValue).Length, 1, 500);
            Assert.InRange(h.ToPreciseString().Length, 1, 40);
        }
        // Exponent 1000 is 994 past the first letter, and 994 = 38 x 26 + 6, so the suffix is G
        // written 39 times. Flooring would give -1000, so the mantissa is held at -999.9.
        Assert.Equal("-999.9G" + new string('G', 38), extremes[0].ToString());
        Assert.Equal(HugeNumber.ExponentString(HugeNumber.MaxExponent), HugeNumber.ExponentString(ulong.MaxValue));
    }
}
