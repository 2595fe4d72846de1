using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// An amount of money: a double mantissa times 1000 to the power of an unsigned exponent, kept normalised
/// (|mantissa| below 1000, and at least 1 unless the exponent is 0). Zero is (0, 0).
/// Ordering compares the exponent first, then the mantissa: it is the order of the values for numbers that
/// are not negative only.
/// </summary>
[JsonConverter(typeof(HugeNumberJsonConverter))]
public struct HugeNumber : IComparable<HugeNumber>, IEquatable<HugeNumber>, IComparable
{
    public const string powerSymbols = "kmbtq";

    /// <summary>Below this exponent gap the smaller operand of a sum can still change the larger's mantissa.</summary>
    private const int AlignLimit = 7;

    private static readonly double MaxMantis = Math.BitDecrement(1000.0);
    private static readonly double[] Pow1000 = BuildPowers();
    private static readonly string[] Suffixes = BuildSuffixes(6 + 26 * 4);
    private static readonly double[] DecimalFactors = [1, 10, 100, 1000, 10000];

    private double mantis;
    private ulong exponent;

    public HugeNumber(double value)
    {
        mantis = value;
        exponent = 0;
        Reduce();
    }

    internal HugeNumber(double mantis, ulong exponent)
    {
        this.mantis = mantis;
        this.exponent = exponent;
        Reduce();
    }

    internal double Mantis => mantis;
    internal ulong Exponent => exponent;

    public static implicit operator HugeNumber(double value) => new(value);

    public void Set(double value) => Set(value, 0);

    public void Set(double mantis, ulong exponent)
    {
        this.mantis = mantis;
        this.exponent = exponent;
        Reduce();
    }

    /// <summary>Reads the exact form "mantissa#exponent"; throws <see cref="FormatException"/> on other text.</summary>
    public void Set(string preciseString)
    {
        ArgumentNullException.ThrowIfNull(preciseString);
        int hash = preciseString.IndexOf('#');
        if (hash < 0) throw new FormatException($"'{preciseString}' is not a big number of the form mantissa#exponent");
        double m = double.Parse(preciseString.AsSpan(0, hash), NumberStyles.Float, CultureInfo.InvariantCulture);
        ulong e = ulong.Parse(preciseString.AsSpan(hash + 1), NumberStyles.Integer, CultureInfo.InvariantCulture);
        Set(m, e);
    }

    public static HugeNumber FromString(string preciseString)
    {
        var result = new HugeNumber();
        result.Set(preciseString);
        return result;
    }

    // ---- arithmetic ----

    public static HugeNumber operator +(HugeNumber a, HugeNumber b)
    {
        if (a.exponent < b.exponent) (a, b) = (b, a);
        ulong gap = a.exponent - b.exponent;
        double m = gap == 0 ? a.mantis + b.mantis
            : gap < AlignLimit ? a.mantis + b.mantis / Pow1000[gap]
            : a.mantis;
        return new HugeNumber(m, a.exponent);
    }

    /// <summary>Aligns on the larger exponent whichever operand holds it.</summary>
    public static HugeNumber operator -(HugeNumber a, HugeNumber b)
    {
        b.mantis = -b.mantis;
        return a + b;
    }

    public static HugeNumber operator *(HugeNumber a, HugeNumber b)
    {
        double m = a.mantis * b.mantis;
        ulong e = a.exponent + b.exponent;
        double abs = Math.Abs(m);
        if (abs >= 1 && abs < 999_999)
        {
            // At most one power to carry; done without a branch, which random mantissas would mispredict.
            bool carryFlag = abs >= 1000;
            byte carry = Unsafe.As<bool, byte>(ref carryFlag);
            HugeNumber r;
            r.mantis = m / (1 + 999 * carry);
            r.exponent = e + carry;
            return r;
        }
        return new HugeNumber(m, e);
    }

    /// <summary>Results below 1 keep their fraction at exponent 0. A zero divisor gives 0 and a warning.</summary>
    public static HugeNumber operator /(HugeNumber a, HugeNumber b)
    {
        if (b.mantis == 0)
        {
            Log.Warning("HugeNumber: division by zero, result set to 0");
            return default;
        }
        var r = new HugeNumber(a.mantis / b.mantis, a.exponent);
        if (b.exponent > r.exponent)
        {
            r.mantis /= Power(b.exponent - r.exponent);
            r.exponent = 0;
            r.Reduce();
        }
        else
        {
            r.exponent -= b.exponent;
        }
        return r;
    }

    public readonly HugeNumber Add(HugeNumber b) => this + b;
    public readonly HugeNumber Sub(HugeNumber b) => this - b;
    public readonly HugeNumber Multiply(HugeNumber b) => this * b;
    public readonly HugeNumber Divivde(HugeNumber b) => this / b;

    // ---- comparison ----

    public readonly int CompareTo(HugeNumber other)
    {
        if (exponent != other.exponent) return exponent > other.exponent ? 1 : -1;
        return mantis > other.mantis ? 1 : mantis < other.mantis ? -1 : 0;
    }

    readonly int IComparable.CompareTo(object? obj) => obj switch
    {
        HugeNumber other => CompareTo(other),
        null => 1,
        _ => throw new ArgumentException("Not a HugeNumber", nameof(obj)),
    };

    public readonly bool Equals(HugeNumber other) => exponent == other.exponent && mantis == other.mantis;
    public override readonly bool Equals(object? obj) => obj is HugeNumber other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(mantis, exponent);

    public static bool operator ==(HugeNumber a, HugeNumber b) => a.Equals(b);
    public static bool operator !=(HugeNumber a, HugeNumber b) => !a.Equals(b);
    public static bool operator <(HugeNumber a, HugeNumber b) => a.CompareTo(b) < 0;
    public static bool operator <=(HugeNumber a, HugeNumber b) => a.CompareTo(b) <= 0;
    public static bool operator >(HugeNumber a, HugeNumber b) => a.CompareTo(b) > 0;
    public static bool operator >=(HugeNumber a, HugeNumber b) => a.CompareTo(b) >= 0;

    // ---- rounding (half to even) ----

    /// <summary>One decimal above exponent 0, an integer at exponent 0.</summary>
    public void Round()
    {
        mantis = exponent > 0 ? Math.Round(mantis * 10) / 10 : Math.Round(mantis);
        Reduce();
    }

    public readonly HugeNumber Rounded
    {
        get
        {
            var copy = this;
            copy.Round();
            return copy;
        }
    }

    public void RoundNoDecimal()
    {
        mantis = Math.Round(mantis);
        Reduce();
    }

    // ---- text ----

    public override readonly string ToString() => ToString(1, true);

    /// <summary>Display text: the mantissa floored to <paramref name="decimals"/> decimals and the suffix
    /// ("12.3k"); with <paramref name="noDecimalunderThousand"/>, values below 1000 as rounded integers.</summary>
    public readonly string ToString(int decimals, bool noDecimalunderThousand)
    {
        Span<char> buffer = stackalloc char[64];
        int length;
        if (noDecimalunderThousand && exponent == 0)
        {
            ((long)Math.Round(mantis)).TryFormat(buffer, out length, default, CultureInfo.InvariantCulture);
            return new string(buffer[..length]);
        }

        if ((uint)decimals < (uint)DecimalFactors.Length)
        {
            length = WriteFloored(buffer, mantis, decimals);
        }
        else
        {
            double f = decimals == 1 ? 10 : (float)Math.Pow(10, decimals);
            double shown = Math.Floor(f * mantis) / f;
            shown.TryFormat(buffer, out length, "G15", CultureInfo.InvariantCulture);
        }

        if (exponent == 0) return new string(buffer[..length]);
        if (exponent < (ulong)Suffixes.Length)
        {
            string suffix = Suffixes[exponent];
            if (length + suffix.Length <= buffer.Length)
            {
                suffix.CopyTo(buffer[length..]);
                return new string(buffer[..(length + suffix.Length)]);
            }
        }
        return string.Concat(buffer[..length], ExponentString(exponent));
    }

    /// <summary>floor(10^decimals x m) / 10^decimals written as the general format would, without a double
    /// round trip (decimals 0 to 4, |m| below 1000: at most 7 digits, never in exponent notation).</summary>
    private static int WriteFloored(Span<char> buffer, double m, int decimals)
    {
        double factor = DecimalFactors[decimals];
        long n = (long)Math.Floor(factor * m);
        int pos = 0;
        if (n < 0)
        {
            buffer[pos++] = '-';
            n = -n;
        }
        long scale = (long)factor;
        long whole = n / scale, fraction = n % scale;
        whole.TryFormat(buffer[pos..], out int written, default, CultureInfo.InvariantCulture);
        pos += written;
        if (fraction == 0) return pos;
        while (fraction % 10 == 0)
        {
            fraction /= 10;
            decimals--;
        }
        buffer[pos++] = '.';
        for (int i = decimals - 1; i >= 0; i--)
        {
            buffer[pos + i] = (char)('0' + fraction % 10);
            fraction /= 10;
        }
        return pos + decimals;
    }

    /// <summary>"" for 0, "k" "m" "b" "t" "q" for 1 to 5, then "A".."Z", "AA".."ZZ", "AAA"...</summary>
    public static string ExponentString(ulong exp)
    {
        if (exp < (ulong)Suffixes.Length) return Suffixes[exp];
        return BuildSuffix(exp);
    }

    /// <summary>Moves up to <paramref name="powers"/> powers of 1000 into the mantissa and writes its
    /// floored digits in groups of three ("1,500,000k").</summary>
    public readonly string ToLongString(int powers)
    {
        double m = mantis;
        ulong e = exponent;
        if (powers > 0 && e != 0)
        {
            ulong moved = Math.Min((ulong)powers, e);
            m *= Power(moved);
            e -= moved;
        }
        return Math.Floor(m).ToString("#,0", CultureInfo.InvariantCulture) + ExponentString(e);
    }

    /// <summary>The exact form "mantissa#exponent" that <see cref="FromString"/> reads back.</summary>
    public readonly string ToPreciseString() =>
        mantis.ToString("R", CultureInfo.InvariantCulture) + "#" + exponent.ToString(CultureInfo.InvariantCulture);

    // ---- conversions out ----

    public readonly double Ratio(HugeNumber b)
    {
        ulong k = Math.Min(exponent, b.exponent);
        return mantis * Power(exponent - k) / (b.mantis * Power(b.exponent - k));
    }

    public readonly double ToLossyDouble() => exponent == 0 ? mantis : mantis * Power(exponent);

    /// <summary>Rounded half to even and clamped to the range of a 64-bit integer.</summary>
    public readonly long ToLossyLong()
    {
        double v = Math.Round(ToLossyDouble());
        if (v >= 9.2233720368547758E18) return long.MaxValue;
        if (v <= -9.2233720368547758E18) return long.MinValue;
        return (long)v;
    }

    // ---- normalisation ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Reduce()
    {
        double a = Math.Abs(mantis);
        if (a >= 1 && a < 1000) return;
        ReduceSlow();
    }

    private void ReduceSlow()
    {
        double m = mantis;
        if (m == 0)
        {
            mantis = 0;
            exponent = 0;
            return;
        }
        if (double.IsNaN(m))
        {
            Log.Warning($"HugeNumber: mantissa is not a number at exponent {exponent}, set to 0");
            mantis = 0;
            exponent = 0;
            return;
        }
        if (double.IsInfinity(m))
        {
            Log.Warning($"HugeNumber: infinite mantissa at exponent {exponent}, clamped");
            mantis = m > 0 ? MaxMantis : -MaxMantis;
            return;
        }
        ulong e = exponent;
        while (Math.Abs(m) < 1 && e != 0)
        {
            m *= 1000;
            e--;
        }
        while (Math.Abs(m) >= 1000)
        {
            m /= 1000;
            e++;
        }
        mantis = m;
        exponent = e;
    }

    /// <summary>1000^n; infinity once it leaves the range of a double.</summary>
    private static double Power(ulong n) => n < (ulong)Pow1000.Length ? Pow1000[n] : double.PositiveInfinity;

    private static double[] BuildPowers()
    {
        var powers = new double[103];
        for (int i = 0; i < powers.Length; i++)
            powers[i] = double.Parse("1e" + (3 * i).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return powers;
    }

    private static string[] BuildSuffixes(int count)
    {
        var suffixes = new string[count];
        for (int i = 0; i < count; i++) suffixes[i] = BuildSuffix((ulong)i);
        return suffixes;
    }

    private static string BuildSuffix(ulong exp)
    {
        if (exp == 0) return "";
        if (exp <= (ulong)powerSymbols.Length) return powerSymbols[(int)exp - 1].ToString();
        ulong letters = exp - 6;
        return new string((char)('A' + (int)(letters % 26)), checked((int)(letters / 26 + 1)));
    }
}
