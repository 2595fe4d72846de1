/*
 * Covers the everyday behaviour of HugeNumber: normal form, arithmetic, comparison, rounding,
 * display text, the precise text form and conversion to plain numbers. A value is mantissa x
 * 1000^exponent, and the tests mostly give both parts of the input and of the expected result.
 * Tables go through AssertParts, which allows a tiny error in the mantissa, while round trips and
 * equality are checked without tolerance. Round, RoundNoDecimal and Set change the value they are
 * called on, whereas the operators and named arithmetic methods leave their operands alone.
 */
using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

public class HugeNumberTests
{
    private static HugeNumber H(double m, ulong e) => new(m, e);

    /// <summary>
    /// The exponent must match exactly, so a result such as 1000 at exponent 1 fails even though it
    /// equals 1 at exponent 2.
    /// </summary>
    private static void AssertParts(double mantis, ulong exponent, HugeNumber actual)
    {
        Assert.Equal(exponent, actual.Exponent);
        Assert.Equal(mantis, actual.Mantis, 1e-12);
    }

    /// <summary>
    /// Normal form keeps the mantissa's size from 1 up to but not including 1000, and lets it fall
    /// below 1 only at exponent 0. So 0.125 at 2 becomes 125 at 1, while 0.000125 at 1 stops at
    /// 0.125 because no lower exponent exists.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0, 0.5, 0)]
    [InlineData(1500, 0, 1.5, 1)]
    [InlineData(-1500, 0, -1.5, 1)]
    [InlineData(1e9, 0, 1, 3)]
    [InlineData(0, 5, 0, 0)]
    [InlineData(0.125, 2, 125, 1)]
    [InlineData(0.000125, 1, 0.125, 0)]
    [InlineData(999.999, 0, 999.999, 0)]
    [InlineData(1000, 4, 1, 5)]
    public void Normalises(double m, ulong e, double expectedM, ulong expectedE)
    {
        AssertParts(expectedM, expectedE, H(m, e));
    }

    [Fact]
    public void ZeroHasOneForm()
    {
        // Equal values must share a hash code, so negative zero and a leftover exponent both have
        // to collapse to the default value.
        var negativeZero = H(-0.0, 3);
        Assert.Equal(default(HugeNumber), negativeZero);
        Assert.Equal(default(HugeNumber).GetHashCode(), negativeZero.GetHashCode());
        Assert.Equal(default(HugeNumber), H(5, 2) - H(5, 2));
    }

    /// <summary>
    /// Each row holds the operator, the two operands, and the expected mantissa and exponent. In 1
    /// at 2 minus 1 at 0, a million less one is 999.999 at exponent 1, so the result must step down
    /// a power. 5 is too small to change 1 at 10, and 1 divided by 1000^200 is too small for a
    /// double and gives zero.
    /// </summary>
    public static TheoryData<string, HugeNumber, HugeNumber, double, ulong> Operations => new()
    {
        { "+", H(1.5, 1), H(2, 0), 1.502, 1 },
        { "+", H(2, 0), H(1.5, 1), 1.502, 1 },
        { "+", H(999, 1), H(1, 1), 1, 2 },
        { "+", H(1, 10), H(5, 0), 1, 10 },
        { "+", H(-3, 0), H(1, 0), -2, 0 },
        { "-", H(2, 1), H(500, 0), 1.5, 1 },
        { "-", H(5, 0), H(5, 0), 0, 0 },
        { "-", H(2, 0), H(5, 0), -3, 0 },
        { "-", H(1, 2), H(1, 0), 999.999, 1 },
        { "-", H(500, 0), H(2, 1), -1.5, 1 },
        { "-", H(1, 0), H(1, 9), -1, 9 },
        { "*", H(500, 1), H(4, 2), 2, 4 },
        { "*", H(999, 0), H(999, 0), 998.001, 1 },
        { "*", H(5, 3), H(0, 0), 0, 0 },
        { "*", H(-2, 1), H(3, 1), -6, 2 },
        { "/", H(3, 0), H(2, 1), 0.0015, 0 },
        { "/", H(1, 5), H(2, 3), 500, 1 },
        { "/", H(1, 3), H(2, 3), 0.5, 0 },
        { "/", H(6, 2), H(3, 0), 2, 2 },
        { "/", H(1, 0), H(4, 0), 0.25, 0 },
        { "/", H(1, 0), H(1, 200), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Arithmetic(string op, HugeNumber a, HugeNumber b, double expectedM, ulong expectedE)
    {
        // Copies taken before the operation, compared at the end to show that neither form changed
        // its operands.
        HugeNumber a0 = a, b0 = b;
        HugeNumber result = op switch
        {
            "+" => a + b,
            "-" => a - b,
            "*" => a * b,
            _ => a / b,
        };
        AssertParts(expectedM, expectedE, result);
        HugeNumber named = op switch
        {
            "+" => a.Add(b),
            "-" => a.Sub(b),
            "*" => a.Multiply(b),
            _ => a.Divivde(b),
        };
        Assert.Equal(result, named);
        Assert.Equal(a0, a);
        Assert.Equal(b0, b);
    }

    [Fact]
    public void SumKeepsTheSmallerOperandWhileItCanStillShow()
    {
        // 999 at six powers below changes the 16th digit of the mantissa.
        var sum = H(1, 6) + H(999, 0);
        // 999 / 10^18 is about 1e-15, several times the spacing of doubles just above 1, so
        // dropping the smaller operand would be a visible error.
        Assert.Equal(1 + 999 / 1e18, sum.Mantis);
        Assert.NotEqual(H(1, 6), sum);
    }

    [Fact]
    public void DivisionByZeroGivesZeroAndWarns()
    {
        using var cap = Log.Capture();
        Assert.Equal(default, H(5, 3) / default(HugeNumber));
        Assert.Single(cap.OfLevel(LogLevel.Warning));
    }

    /// <summary>
    /// NaN has no usable size and becomes zero. An infinity keeps its sign and exponent and takes
    /// the largest mantissa below 1000. Each case logs one warning.
    /// </summary>
    [Theory]
    [InlineData(double.NaN, 0, 0)]
    [InlineData(double.PositiveInfinity, 0, 1)]
    [InlineData(double.NegativeInfinity, 4, -1)]
    public void NonFiniteMantissaStopsWithAWarning(double m, ulong e, int sign)
    {
        using var cap = Log.Capture();
        var h = H(m, e);
        Assert.Single(cap.OfLevel(LogLevel.Warning));
        if (sign == 0)
        {
            Assert.Equal(default, h);
        }
        else
        {
            Assert.Equal(e, h.Exponent);
            Assert.Equal(sign * Math.BitDecrement(1000.0), h.Mantis);
        }
    }

    [Fact]
    public void QuotientOfTheSmallestDoubleKeepsItsValue()
    {
        using var cap = Log.Capture();
        // 999,000,000 / 4.94e-324 is about 2.02e332, beyond a double, so the quotient must be
        // scaled before it overflows: about 202 at exponent 110.
        var q = H(999, 2) / new HugeNumber(double.Epsilon);
        Assert.Equal(110ul, q.Exponent);
        // 10^330 is not a double either, so the expected value divides by it in two parts, 1e30
        // and 1e300.
        Assert.Equal(999e6 / 1e30 / (double.Epsilon * 1e300), q.Mantis, 1e-9);
        Assert.Empty(cap.OfLevel(LogLevel.Warning));
    }

    [Fact]
    public void ComparesByExponentThenMantissa()
    {
        Assert.True(H(1.5, 2) > H(999, 1));
        Assert.True(H(999, 1) < H(1.5, 2));
        // The double on the right is converted to a HugeNumber first, so 1000.0 compares as 1 at
        // exponent 1.
        Assert.True(H(1, 1) == 1000.0);
        Assert.True(H(2, 1) >= H(2, 1) && H(2, 1) <= H(2, 1));
        Assert.True(H(2, 1) != H(2.5, 1));
        Assert.Equal(-1, H(2, 1).CompareTo(H(2.5, 1)));
        Assert.Equal(0, H(2, 1).CompareTo(2000));
        Assert.Equal(1, H(1, 3).CompareTo(H(999, 2)));

        var values = new List<HugeNumber> { H(3, 4), 0.5, H(999, 1), 7, H(1, 2), 0 };
        values.Sort();
        Assert.Equal(new[] { 0, 0.5, 7, 999e3, 1e6, 3e12 }, values.Select(v => v.ToLossyDouble()));
    }

    /// <summary>
    /// At exponent 0 the value is rounded to a whole number, above it to one decimal, with halves
    /// going to the even digit: 2.5 gives 2 and 1.25k gives 1.2k. 999.96 at 1 rounds to 1000 and
    /// must be normalised again to 1 at 2.
    /// </summary>
    [Theory]
    [InlineData(2.5, 0, 2, 0)]
    [InlineData(3.5, 0, 4, 0)]
    [InlineData(2.4, 0, 2, 0)]
    [InlineData(-2.5, 0, -2, 0)]
    [InlineData(1.25, 1, 1.2, 1)]
    [InlineData(1.75, 1, 1.8, 1)]
    [InlineData(999.96, 1, 1, 2)]
    [InlineData(999.5, 0, 1, 1)]
    public void RoundsHalfToEven(double m, ulong e, double expectedM, ulong expectedE)
    {
        var h = H(m, e);
        // Rounded returns a new value and must leave h as it was, while Round below changes h in
        // place.
        var copy = h.Rounded;
        Assert.Equal(H(m, e), h);
        h.Round();
        AssertParts(expectedM, expectedE, h);
        Assert.Equal(h, copy);
    }

    /// <summary>
    /// Unlike Round, this drops the decimals at higher exponents too: 2.5 at 3 becomes 2 at 3, so
    /// half a billion disappears.
    /// </summary>
    [Theory]
    [InlineData(2.5, 3, 2, 3)]
    [InlineData(3.5, 3, 4, 3)]
    [InlineData(999.5, 1, 1, 2)]
    [InlineData(0.4, 0, 0, 0)]
    public void RoundNoDecimalRoundsTheMantissa(double m, ulong e, double expectedM, ulong expectedE)
    {
        var h = H(m, e);
        h.RoundNoDecimal();
        AssertParts(expectedM, expectedE, h);
    }

    /// <summary>
    /// Without a suffix the text is rounded half to even, so 999.7 shows as 1000 and does not move
    /// up to 1k. With a suffix it is floored to one decimal, so 12.38k shows 12.3k and -12.38k
    /// shows -12.4k. A value that rounds to zero loses its minus sign.
    /// </summary>
    [Theory]
    [InlineData(999.5, 0, "1000")]
    [InlineData(999.7, 0, "1000")]
    [InlineData(999.96, 1, "999.9k")]
    [InlineData(0.4, 0, "0")]
    [InlineData(-0.4, 0, "0")]
    [InlineData(-2.5, 0, "-2")]
    [InlineData(12.5, 0, "12")]
    [InlineData(13.5, 0, "14")]
    [InlineData(12.38, 1, "12.3k")]
    [InlineData(-12.38, 1, "-12.4k")]
    [InlineData(7, 2, "7m")]
    [InlineData(1.05, 3, "1b")]
    [InlineData(1, 32, "1AA")]
    [InlineData(1, 31, "1Z")]
    [InlineData(1, 6, "1A")]
    public void DisplayText(double m, ulong e, string expected)
    {
        Assert.Equal(expected, H(m, e).ToString());
    }

    /// <summary>
    /// The flag removes decimals only from values without a suffix: 12.345 shows as 12, but 1.05k
    /// keeps its digits. Trailing zeros are dropped, and flooring takes -0.05 down to -0.1.
    /// </summary>
    [Theory]
    [InlineData(12.345, 0, 2, false, "12.34")]
    [InlineData(12.9, 1, 0, false, "12k")]
    [InlineData(0.45, 0, 1, false, "0.4")]
    [InlineData(1.5, 1, 2, false, "1.5k")]
    [InlineData(1.05, 1, 3, true, "1.05k")]
    [InlineData(12.345, 0, 2, true, "12")]
    [InlineData(999.9999, 2, 3, false, "999.999m")]
    [InlineData(-0.05, 0, 1, false, "-0.1")]
    [InlineData(1.5, 5, 6, false, "1.5q")]
    [InlineData(123.4567891, 7, 7, false, "123.4567891B")]
    public void DisplayTextWithDecimals(double m, ulong e, int decimals, bool noDecimal, string expected)
    {
        Assert.Equal(expected, H(m, e).ToString(decimals, noDecimal));
    }

    [Fact]
    public void DisplayDigitsAreTheFlooredShortestText()
    {
        var random = new Random(1234);
        for (int i = 0; i < 20000; i++)
        {
            double m = (random.Next(2) * 2 - 1) * (1 + random.NextDouble() * 999);
            // A quarter of the values get at most three decimals, because short decimals are where
            // a binary product can land just under the true digit.
            if (i % 4 == 0) m = Math.Round(m, random.Next(0, 4));
            int decimals = random.Next(0, 5);
            var h = H(m, 1);
            // The expected text starts from h.Mantis, the stored value, so that any rounding in
            // the constructor does not count as a display error.
            Assert.Equal(ExactDisplay.Floored(h.Mantis, decimals, true) + "k", h.ToString(decimals, false));
        }
    }

    /// <summary>
    /// From exponent 6 on, the letter is (exponent - 6) mod 26, written once more for each full
    /// round of the alphabet. For 200 that is 194 = 7 x 26 + 12, so M eight times.
    /// </summary>
    [Theory]
    [InlineData(0ul, "")]
    [InlineData(1ul, "k")]
    [InlineData(2ul, "m")]
    [InlineData(3ul, "b")]
    [InlineData(4ul, "t")]
    [InlineData(5ul, "q")]
    [InlineData(6ul, "A")]
    [InlineData(7ul, "B")]
    [InlineData(31ul, "Z")]
    [InlineData(32ul, "AA")]
    [InlineData(33ul, "BB")]
    [InlineData(57ul, "ZZ")]
    [InlineData(58ul, "AAA")]
    [InlineData(110ul, "AAAAA")]
    [InlineData(200ul, "MMMMMMMM")]
    public void Suffixes(ulong exponent, string expected)
    {
        Assert.Equal(expected, HugeNumber.ExponentString(exponent));
    }

    /// <summary>
    /// The second argument limits how many powers of 1000 are written out as digits. 1.5 at 3 with
    /// two powers gives 1,500,000 and leaves one power as k. Asking for more powers than the value
    /// has uses only those present, and the remaining fraction is dropped.
    /// </summary>
    [Theory]
    [InlineData(1.5, 3, 2, "1,500,000k")]
    [InlineData(1.5, 3, 0, "1b")]
    [InlineData(1.5, 1, 5, "1,500")]
    [InlineData(999.9, 0, 1, "999")]
    [InlineData(-1.5, 2, 2, "-1,500,000")]
    [InlineData(0, 0, 3, "0")]
    public void LongString(double m, ulong e, int powers, string expected)
    {
        Assert.Equal(expected, H(m, e).ToLongString(powers));
    }

    /// <summary>
    /// Text need not be in normal form: 2500#1 is read as 2.5 at 2. Set must give the same result
    /// as FromString, written into an existing value.
    /// </summary>
    [Theory]
    [InlineData("2500#1", 2.5, 2)]
    [InlineData("0.5#1", 500, 0)]
    [InlineData("1.5#3", 1.5, 3)]
    [InlineData("-7#0", -7, 0)]
    [InlineData("0#9", 0, 0)]
    public void ReadsThePreciseForm(string text, double expectedM, ulong expectedE)
    {
        AssertParts(expectedM, expectedE, HugeNumber.FromString(text));
        var h = new HugeNumber();
        h.Set(text);
        AssertParts(expectedM, expectedE, h);
    }

    [Theory]
    [InlineData("15")]
    [InlineData("a#1")]
    [InlineData("1#x")]
    [InlineData("1#-1")]
    [InlineData("1#2#3")]
    [InlineData("")]
    public void RejectsTextThatIsNotThePreciseForm(string text)
    {
        // ThrowsAny also accepts derived types, so these rows fix the failure but not the exact
        // exception.
        Assert.ThrowsAny<SystemException>(() => HugeNumber.FromString(text));
    }

    [Fact]
    public void PreciseFormRoundTripsExactly()
    {
        Assert.Equal("1.5#3", H(1.5, 3).ToPreciseString());
        var random = new Random(99);
        for (int i = 0; i < 1000; i++)
        {
            var h = H(random.NextDouble() * 999 + 1, (ulong)random.Next(0, 60));
            // Compared without tolerance, so the text must carry enough digits to restore the same
            // double.
            Assert.Equal(h, HugeNumber.FromString(h.ToPreciseString()));
        }
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    [InlineData("ru-RU")]
    [InlineData("ja-JP")]
    public void TextFormsIgnoreTheCurrentCulture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Some of these cultures write a comma as the decimal sign, which would break both the
            // output and the parsing if it were used.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("12.3k", H(12.38, 1).ToString());
            Assert.Equal("1.5#3", H(1.5, 3).ToPreciseString());
            Assert.Equal(H(1.5, 3), HugeNumber.FromString("1.5#3"));
            Assert.Equal("1,500,000k", H(1.5, 3).ToLongString(2));
            Assert.Equal("1.234567k", H(1.234567, 1).ToString(6, false));
        }
        finally
        {
            // Restored even when an assertion fails, so later tests on this thread do not inherit
            // the culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void ConvertsOut()
    {
        Assert.Equal(2000, H(3, 2).Ratio(H(1.5, 1)), 1e-9);
        Assert.Equal(0.0005, H(1.5, 1).Ratio(H(3, 2)), 1e-15);
        Assert.Equal(1.5e9, H(1.5, 3).ToLossyDouble());
        Assert.Equal(0.25, H(0.25, 0).ToLossyDouble());
        // Conversion to long rounds halves to even, giving 2 for 2.5 and 4 for 3.5. Values past
        // its range stop at the nearest limit: 1000^7 is 10^21, and a long ends near 9.2 x 10^18.
        Assert.Equal(2, H(2.5, 0).ToLossyLong());
        Assert.Equal(4, H(3.5, 0).ToLossyLong());
        Assert.Equal(1_500_000_000L, H(1.5, 3).ToLossyLong());
        Assert.Equal(long.MaxValue, H(1, 7).ToLossyLong());
        Assert.Equal(long.MinValue, H(-1, 7).ToLossyLong());
        Assert.Equal(long.MaxValue, H(1, 200).ToLossyLong());
    }
}
