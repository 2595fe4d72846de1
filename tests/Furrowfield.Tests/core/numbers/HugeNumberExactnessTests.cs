/*
 * Checks HugeNumber against an independent model that makes no rounding errors. Each test draws
 * seeded random values, computes the result once with HugeNumber and once with the big-integer
 * fraction Q, and compares the two. Arithmetic and conversion may differ by a few units of
 * roundoff, which AssertWithin measures, while order and display text must match exactly. The
 * seeds are fixed per test, so a failure comes back with the same values on the next run.
 */
using System.Globalization;
using System.Numerics;

namespace Furrowfield.Tests;

/// <summary>
/// Arithmetic, conversion, order and display checked against exact rational arithmetic on seeded random
/// values, from 1e-10 to far beyond the range of a double. u is 2^-53, the unit roundoff of a double.
/// </summary>
public class HugeNumberExactnessTests
{
    /// <summary>
    /// Number of pairs drawn by each test that goes through RandomPairs.
    /// </summary>
    private const int Pairs = 3000;

    /// <summary>A non-negative-denominator fraction of big integers.</summary>
    private readonly record struct Q(BigInteger N, BigInteger D)
    {
        /// <summary>
        /// Splits a finite double into its IEEE 754 parts, so the fraction equals the stored value
        /// with no rounding. For 1.5 the biased exponent is 1023 and the significand 3 x 2^51, so
        /// power is -52 and the result is 3 x 2^51 / 2^52. Negative zero also leaves by the first
        /// return.
        /// </summary>
        public static Q Of(double value)
        {
            if (value == 0) return new Q(0, 1);
            long bits = BitConverter.DoubleToInt64Bits(value);
            int biased = (int)((bits >> 52) & 0x7FF);
            long fraction = bits & 0xFFFFFFFFFFFFFL;
            // A biased exponent of 0 marks a subnormal, which has no implicit leading bit and uses
            // the scale of exponent 1. The 1075 below is the bias 1023 plus the 52 fraction bits.
            BigInteger significand = biased == 0 ? fraction : fraction | (1L << 52);
            int power = (biased == 0 ? 1 : biased) - 1075;
            if (value < 0) significand = -significand;
            return power >= 0 ? new Q(significand << power, 1) : new Q(significand, BigInteger.One << -power);
        }

        public static Q Of(HugeNumber h)
        {
            // The value is mantissa x 1000^exponent, and a power of 1000 is a whole number, so
            // only the mantissa contributes a denominator.
            var m = Of(h.Mantis);
            return new Q(m.N * BigInteger.Pow(1000, (int)h.Exponent), m.D);
        }

        public static Q operator +(Q a, Q b) => new(a.N * b.D + b.N * a.D, a.D * b.D);
        public static Q operator -(Q a, Q b) => new(a.N * b.D - b.N * a.D, a.D * b.D);
        public static Q operator *(Q a, Q b) => new(a.N * b.N, a.D * b.D);
        /// <summary>
        /// Moves a negative divisor's sign to the numerator: 1/2 divided by -3/1 gives -1/6, not
        /// 1/-6. CompareTo multiplies across by the denominators and would reverse the order if one
        /// were negative. The divisor must not be zero.
        /// </summary>
        public static Q operator /(Q a, Q b) => b.N.Sign < 0 ? new(-a.N * b.D, a.D * -b.N) : new(a.N * b.D, a.D * b.N);

        /// <summary>
        /// Fractions are not reduced, so 1/2 and 2/4 are different records. Compare with this
        /// method and not with the record's own equality.
        /// </summary>
        public int CompareTo(Q b) => (N * b.D).CompareTo(b.N * D);
    }

    /// <summary>|actual - exact| at most units x u x |exact|.</summary>
    private static void AssertWithin(double units, Q exact, HugeNumber actual, string what)
    {
        var a = Q.Of(actual);
        // Both sides are multiplied by the two denominators, and the shift by 53 divides by u, so
        // no division is needed. The factor 1000 lets units carry three decimals in integer
        // arithmetic. An exact value of zero gives a bound of zero, so the result must then be
        // zero too.
        var error = BigInteger.Abs(a.N * exact.D - exact.N * a.D) << 53;
        var bound = BigInteger.Abs(exact.N) * a.D;
        Assert.True(error * 1000 <= bound * (int)(units * 1000),
            $"{what}: {actual.ToPreciseString()} is more than {units} u from the exact value");
    }

    /// <summary>Log-uniform magnitudes from 1e-10 to 1e900 (exponent 300), either sign.</summary>
    private static HugeNumber RandomValue(Random random)
    {
        // Drawing the power of ten evenly gives small and huge values the same chance. A decade of
        // 7.5 becomes exponent 2 and mantissa 10^1.5, about 31.6.
        double decade = -10 + random.NextDouble() * 910;
        double sign = random.Next(2) == 0 ? 1 : -1;
        // A negative decade stays at exponent 0 with a mantissa below 1, because the exponent is
        // unsigned.
        if (decade < 0) return new HugeNumber(sign * Math.Pow(10, decade), 0);
        ulong e = (ulong)(decade / 3);
        return new HugeNumber(sign * Math.Pow(10, decade - 3 * e), e);
    }

    /// <summary>Random pairs, a quarter of them nearly cancelling: the same magnitude give or take a few
    /// units of the 12th digit, at one exponent, or a mantissa just above 1 against one just below 1000 at
    /// the exponent below.</summary>
    private static IEnumerable<(HugeNumber A, HugeNumber B)> RandomPairs(int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < Pairs; i++)
        {
            var a = RandomValue(random);
            // Exponent 0 is kept out of the cancelling cases, since a.Exponent - 1 below would
            // wrap round to the largest ulong.
            if (i % 4 != 0 || a.Exponent == 0)
            {
                yield return (a, RandomValue(random));
                continue;
            }
            double sign = Math.Sign(a.Mantis);
            if (random.Next(2) == 0)
            {
                // The second value has the opposite sign and differs by at most 5e-12 of its size,
                // so the sum loses about eleven leading digits.
                yield return (a, new HugeNumber(-a.Mantis * (1 + (random.NextDouble() - 0.5) * 1e-11), a.Exponent));
                continue;
            }
            // In units of the lower exponent these are 1000 to 1000.000001 and 999.999999 to 1000,
            // with opposite signs. Their sum is at most about 0.000002, which tests cancellation
            // across an exponent step.
            var above = new HugeNumber(sign * (1 + random.NextDouble() * 1e-9), a.Exponent);
            var below = new HugeNumber(-sign * (1000 - random.NextDouble() * 1e-6), a.Exponent - 1);
            yield return random.Next(2) == 0 ? (above, below) : (below, above);
        }
    }

    [Fact]
    public void SumsAndDifferencesAreWithinTwoUnits()
    {
        foreach (var (a, b) in RandomPairs(11))
        {
            AssertWithin(2, Q.Of(a) + Q.Of(b), a + b, $"{a.ToPreciseString()} + {b.ToPreciseString()}");
            AssertWithin(2, Q.Of(a) - Q.Of(b), a - b, $"{a.ToPreciseString()} - {b.ToPreciseString()}");
        }
    }

    [Fact]
    public void ProductsAndQuotientsAreWithinFourUnits()
    {
        // Exponents stop at 0, so a quotient such as 1e-10 / 1e900 has to fit in the mantissa
        // alone, where a double runs out of range. Smaller quotients than this are not held to the
        // bound.
        var tiny = Q.Of(1e-300);
        foreach (var (a, b) in RandomPairs(12))
        {
            AssertWithin(4, Q.Of(a) * Q.Of(b), a * b, $"{a.ToPreciseString()} * {b.ToPreciseString()}");
            var quotient = Q.Of(a) / Q.Of(b);
            if (new Q(BigInteger.Abs(quotient.N), quotient.D).CompareTo(tiny) >= 0)
                AssertWithin(4, quotient, a / b, $"{a.ToPreciseString()} / {b.ToPreciseString()}");
        }
    }

    [Fact]
    public void ConversionFromADoubleIsWithinTwoUnits()
    {
        var random = new Random(13);
        for (int i = 0; i < 20000; i++)
        {
            double value = (random.Next(2) * 2 - 1) * Math.Pow(10, -300 + random.NextDouble() * 608);
            // Gives round multiples of a million, and zero for the many values below half a
            // million.
            if (i % 10 == 0) value = Math.Round(value / 1e6) * 1e6;
            AssertWithin(2, Q.Of(value), new HugeNumber(value), value.ToString("R", CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void OrderAgreesWithTheExactOrderForEverySign()
    {
        var random = new Random(14);
        foreach (var (a, b0) in RandomPairs(15))
        {
            // Zero, equal values and equal exponents come up among the random magnitudes.
            var b = (random.Next(6)) switch
            {
                0 => default,
                1 => a,
                2 => default(HugeNumber) - a,
                3 => new HugeNumber(-b0.Mantis, a.Exponent),
                _ => b0,
            };
            int exact = Q.Of(a).CompareTo(Q.Of(b));
            Assert.Equal(exact, a.CompareTo(b));
            Assert.Equal(-exact, b.CompareTo(a));
            Assert.Equal(exact < 0, a < b);
            Assert.Equal(exact <= 0, a <= b);
            Assert.Equal(exact > 0, a > b);
            Assert.Equal(exact >= 0, a >= b);
            Assert.Equal(exact == 0, a == b);
        }
    }

    /// <summary>The amount floored to the given decimals of its power of 1000, worked out in integers.</summary>
    private static string ExactText(long amount, int decimals)
    {
        // Traced for 1,234,567 with one decimal: unit reaches 1,000,000 and power 2, n is 12, and
        // the text is 1.2m. The integer division does the flooring, which holds for amounts that
        // are not negative.
        if (amount < 1000) return amount.ToString(CultureInfo.InvariantCulture);
        ulong power = 0;
        long unit = 1;
        while (amount / unit >= 1000)
        {
            unit *= 1000;
            power++;
        }
        long scale = decimals == 1 ? 10 : 100;
        long n = (long)((BigInteger)amount * scale / unit);
        string digits = (n / scale).ToString(CultureInfo.InvariantCulture);
        long fraction = n % scale;
        // The padding keeps 1050 at 1.05k: n is 105 and the remainder 5 must be written as 05.
        // Trimming then turns the 50 of 1500 into 5, for 1.5k.
        if (fraction != 0) digits += "." + fraction.ToString(decimals == 1 ? "0" : "00", CultureInfo.InvariantCulture).TrimEnd('0');
        return digits + HugeNumber.ExponentString(power);
    }

    [Fact]
    public void DisplayIsTheExactFlooredDecimalText()
    {
        for (long amount = 1000; amount <= 999_999; amount++)
        {
            var h = new HugeNumber(amount);
            Assert.Equal(ExactText(amount, 1), h.ToString(1, true));
            Assert.Equal(ExactText(amount, 2), h.ToString(2, true));
        }
        var random = new Random(16);
        for (int i = 0; i < 200_000; i++)
        {
            // Amounts stay below 10^15, where a double holds each whole number exactly, so a
            // mismatch comes from HugeNumber and not from the input.
            long amount = (long)Math.Pow(10, random.NextDouble() * 15);
            // Half the amounts lose their last four digits, which gives short mantissas, and zero
            // for those below 10,000.
            if (i % 2 == 0) amount -= amount % 10_000;
            var h = new HugeNumber(amount);
            Assert.Equal(ExactText(amount, 1), h.ToString(1, true));
            Assert.Equal(ExactText(amount, 2), h.ToString(2, true));
        }
    }
}
