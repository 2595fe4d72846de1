using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json.Serialization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// An amount of money: a double mantissa times 1000 to the power of an unsigned exponent, kept normalised
/// (|mantissa| below 1000, and at least 1 unless the exponent is 0). Zero is (0, 0).
/// The exponent never passes <see cref="MaxExponent"/>: text, JSON and console input above it is clamped
/// there with a warning, and arithmetic that would pass it saturates at the largest magnitude with a warning.
/// Ordering is that of the values, negative ones included.
/// </summary>
[JsonConverter(typeof(HugeNumberJsonConverter))]
public struct HugeNumber : IComparable<HugeNumber>, IEquatable<HugeNumber>, IComparable
{
    public const string powerSymbols = "kmbtq";

    /// <summary>
    /// The largest exponent: 1000^1000 = 1e3000. Prices and gains of the game stay far below 1e100 (an
    /// exponent near 33), so no economy reaches it; its suffix is 39 letters, which bounds every display text.
    /// </summary>
    public const ulong MaxExponent = 1000;

    /// <summary>Below this exponent gap the smaller operand of a sum can still change the larger's mantissa.</summary>
    private const int AlignLimit = 7;

    /// <summary>Decimals written through exact integer digits; 1000 x 10^12 stays below 2^53.</summary>
    private const int MaxExactDecimals = 12;

    private static readonly double MaxMantis = Math.BitDecrement(1000.0);
    private static ReadOnlySpan<double> CarryDivisors => [1.0, 1000.0];
    private static readonly double[] Pow1000 = BuildPowers(103);
    private static readonly double[] Pow10 = BuildPowers10(MaxExactDecimals + 1);
    private static readonly string[] Suffixes = BuildSuffixes((int)MaxExponent + 1);

    private double mantis;
    private ulong exponent;

    public HugeNumber(double value)
    {
        this = Read(value, 0, "HugeNumber");
    }

    internal HugeNumber(double mantis, ulong exponent)
    {
        this = Read(mantis, exponent, "HugeNumber");
    }

    internal double Mantis => mantis;
    internal ulong Exponent => exponent;

    public static implicit operator HugeNumber(double value) => new(value);

    public void Set(double value) => Set(value, 0);

    /// <summary>An exponent above <see cref="MaxExponent"/> is clamped there with a warning.</summary>
    public void Set(double mantis, ulong exponent)
    {
        this = Read(mantis, exponent, "HugeNumber");
    }

    /// <summary>
    /// Reads the exact form "mantissa#exponent"; throws <see cref="FormatException"/> on other text. A mantissa
    /// beyond the range of a double reads as 0 and an exponent above <see cref="MaxExponent"/> as that bound,
    /// each with a warning.
    /// </summary>
    public void Set(string preciseString)
    {
        if (preciseString == null) throw new FormatException("A big number of the form mantissa#exponent was expected, got null");
        int hash = preciseString.IndexOf('#');
        if (hash < 0) throw new FormatException($"'{Shorten(preciseString)}' is not a big number of the form mantissa#exponent");
        if (!double.TryParse(preciseString.AsSpan(0, hash), NumberStyles.Float, CultureInfo.InvariantCulture, out double m)
            || !TryParseExponent(preciseString.AsSpan(hash + 1), out ulong e))
            throw new FormatException($"'{Shorten(preciseString)}' is not a big number of the form mantissa#exponent");
        if (!double.IsFinite(m))
        {
            Log.Warning($"HugeNumber: mantissa of '{Shorten(preciseString)}' is beyond the range of a double; read as 0");
            this = default;
            return;
        }
        this = Read(m, e, "HugeNumber '" + Shorten(preciseString) + "'");
    }

    public static HugeNumber FromString(string preciseString)
    {
        var result = new HugeNumber();
        result.Set(preciseString);
        return result;
    }

    /// <summary>Decimal digits with an optional '+' and surrounding spaces; values past the bound read as
    /// <see cref="ulong.MaxValue"/> so the caller clamps them.</summary>
    private static bool TryParseExponent(ReadOnlySpan<char> text, out ulong value)
    {
        value = 0;
        text = text.Trim();
        if (text.Length > 0 && text[0] == '+') text = text[1..];
        if (text.Length == 0) return false;
        foreach (char c in text)
        {
            if (c < '0' || c > '9') return false;
            if (value <= MaxExponent) value = value * 10 + (ulong)(c - '0');
        }
        if (value > MaxExponent) value = ulong.MaxValue;
        return true;
    }

    private static string Shorten(string text) => text.Length <= 64 ? text : text[..64] + "...";

    /// <summary>A value from outside arithmetic: clamps the exponent with a warning, then normalises.</summary>
    private static HugeNumber Read(double mantis, ulong exponent, string what)
    {
        if (exponent > MaxExponent)
        {
            Log.Warning($"{what}: exponent {exponent} is above {MaxExponent}; clamped");
            exponent = MaxExponent;
        }
        double a = Math.Abs(mantis);
        if (a >= 1 && a < 1000) return Raw(mantis, exponent);
        return Normalise(mantis, (long)exponent);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static HugeNumber Raw(double mantis, ulong exponent)
    {
        HugeNumber r;
        r.mantis = mantis;
        r.exponent = exponent;
        return r;
    }

    // ---- arithmetic ----

    public static HugeNumber operator +(HugeNumber a, HugeNumber b)
    {
        if (a.exponent < b.exponent) (a, b) = (b, a);
        ulong gap = a.exponent - b.exponent;
        double m = gap == 0 ? a.mantis + b.mantis
            : gap < AlignLimit ? a.mantis + b.mantis / Pow1000[gap]
            : a.mantis;
        double abs = Math.Abs(m);
        if (abs >= 1 && abs < 1000) return Raw(m, a.exponent);
        if (abs < 1 && gap != 0 && gap < AlignLimit)
        {
            // Cancellation: redo the sum at the smaller exponent with one rounding.
            return Normalise(Math.FusedMultiplyAdd(a.mantis, Pow1000[gap], b.mantis), (long)b.exponent);
        }
        return Normalise(m, (long)a.exponent);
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
        if (abs >= 1 && e < MaxExponent)
        {
            // Two normalised mantissas of 1 or more give less than 10^6: at most one power to carry, and the
            // quotient by 1000 stays below 1000. Done without a branch, which random mantissas would mispredict.
            bool carryFlag = abs >= 1000;
            byte carry = Unsafe.As<bool, byte>(ref carryFlag);
            return Raw(m / Unsafe.Add(ref MemoryMarshal.GetReference(CarryDivisors), carry), e + carry);
        }
        return Normalise(m, (long)e);
    }

    /// <summary>Results below 1 keep their fraction at exponent 0. A zero divisor gives 0 and a warning.</summary>
    public static HugeNumber operator /(HugeNumber a, HugeNumber b)
    {
        if (b.mantis == 0)
        {
            Log.Warning("HugeNumber: division by zero, result set to 0");
            return default;
        }
        double m = a.mantis / b.mantis;
        double abs = Math.Abs(m);
        if (a.exponent >= b.exponent)
        {
            ulong e = a.exponent - b.exponent;
            if (abs >= 1 && abs < 1000) return Raw(m, e);
            if (abs < 1 && abs >= 0.001 && e != 0) return Raw(m * 1000, e - 1);
        }
        else if (b.exponent - a.exponent < AlignLimit)
        {
            // The quotient is below 1 and stays at exponent 0; adding 0 turns a negative zero positive.
            return Raw(m / Pow1000[b.exponent - a.exponent] + 0.0, 0);
        }
        if (double.IsInfinity(m))
        {
            // A divisor near the smallest double at exponent 0: divide a scaled-down dividend.
            return Normalise(a.mantis * 1e-300 / b.mantis, (long)a.exponent - (long)b.exponent + 100);
        }
        return Normalise(m, (long)a.exponent - (long)b.exponent);
    }

    public readonly HugeNumber Add(HugeNumber b) => this + b;
    public readonly HugeNumber Sub(HugeNumber b) => this - b;
    public readonly HugeNumber Multiply(HugeNumber b) => this * b;
    public readonly HugeNumber Divivde(HugeNumber b) => this / b;

    // ---- comparison ----

    /// <summary>
    /// The order of the values: at one exponent the mantissas decide, whatever their signs; otherwise the
    /// operand with the larger exponent has the larger magnitude, so its sign decides.
    /// </summary>
    public readonly int CompareTo(HugeNumber other)
    {
        if (exponent == other.exponent) return mantis > other.mantis ? 1 : mantis < other.mantis ? -1 : 0;
        bool thisLarger = exponent > other.exponent;
        double larger = thisLarger ? mantis : other.mantis;
        return thisLarger == larger > 0 ? 1 : -1;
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

    /// <summary>The order of <see cref="CompareTo"/>; two non-negative operands (no sign bit, as a normalised
    /// zero has none) at different exponents take the first test only.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator <(HugeNumber a, HugeNumber b)
    {
        if (a.exponent != b.exponent)
        {
            if ((BitConverter.DoubleToInt64Bits(a.mantis) | BitConverter.DoubleToInt64Bits(b.mantis)) >= 0) return a.exponent < b.exponent;
            return a.exponent < b.exponent ? b.mantis > 0 : a.mantis < 0;
        }
        return a.mantis < b.mantis;
    }

    public static bool operator >(HugeNumber a, HugeNumber b) => b < a;
    public static bool operator <=(HugeNumber a, HugeNumber b) => !(b < a);
    public static bool operator >=(HugeNumber a, HugeNumber b) => !(a < b);

    // ---- rounding (half to even) ----

    /// <summary>One decimal above exponent 0, an integer at exponent 0.</summary>
    public void Round()
    {
        mantis = exponent > 0 ? Math.Round(mantis * 10) / 10 : Math.Round(mantis);
        this = Normalise(mantis, (long)exponent);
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
        this = Normalise(Math.Round(mantis), (long)exponent);
    }

    // ---- text ----

    public override readonly string ToString() => ToString(1, true);

    /// <summary>
    /// Display text: the mantissa floored to <paramref name="decimals"/> decimals and the suffix ("12.3k");
    /// with <paramref name="noDecimalunderThousand"/>, values below 1000 as rounded integers. The floor is
    /// taken on the shortest decimal text of the mantissa, so 1.13k shows "1.13k" although the double is
    /// slightly below 1.13, and a mantissa before a suffix never shows as 1000.
    /// </summary>
    public readonly string ToString(int decimals, bool noDecimalunderThousand)
    {
        Span<char> buffer = stackalloc char[64];
        int length;
        if (noDecimalunderThousand && exponent == 0)
        {
            ((long)Math.Round(mantis)).TryFormat(buffer, out length, default, CultureInfo.InvariantCulture);
            return new string(buffer[..length]);
        }

        if ((uint)decimals <= MaxExactDecimals)
        {
            length = WriteFloored(buffer, mantis, decimals, exponent != 0);
        }
        else
        {
            double f = (float)Math.Pow(10, decimals);
            double shown = Math.Floor(f * mantis) / f;
            shown.TryFormat(buffer, out length, "G15", CultureInfo.InvariantCulture);
        }

        if (exponent == 0) return new string(buffer[..length]);
        string suffix = ExponentString(exponent);
        if (length + suffix.Length <= buffer.Length)
        {
            // Suffixes are mostly one letter: a loop beats a block copy.
            for (int i = 0; i < suffix.Length; i++) buffer[length + i] = suffix[i];
            return new string(buffer[..(length + suffix.Length)]);
        }
        return string.Concat(buffer[..length], suffix);
    }

    /// <summary>
    /// The largest n / 10^decimals not above the shortest decimal text of m, written without exponent
    /// notation. n / 10^decimals has at most 15 digits, so it reads back as m exactly when it equals that text,
    /// and the correctly rounded quotient n / 10^decimals compares with m as the decimal compares with the text.
    /// </summary>
    private static int WriteFloored(Span<char> buffer, double m, int decimals, bool beforeSuffix)
    {
        double factor = Pow10[decimals];
        double scaled = factor * m;
        double floor = Math.Floor(scaled);
        long n = (long)floor;
        // Far from a whole number the binary floor is the decimal one; near it, compare exactly.
        double margin = Math.Abs(scaled) * 1e-13 + 1e-300;
        if (scaled - floor < margin || floor + 1 - scaled < margin)
        {
            if (n / factor > m) n--;
            else if ((n + 1) / factor <= m) n++;
        }
        long scale = (long)factor;
        if (beforeSuffix && n <= -1000 * scale) n = 1 - 1000 * scale;

        int pos = 0;
        if (n < 0)
        {
            buffer[pos++] = '-';
            n = -n;
        }
        // Constant divisors for the usual decimals compile to multiplications.
        ulong magnitude = (ulong)n;
        ulong whole = decimals switch
        {
            0 => magnitude,
            1 => magnitude / 10,
            2 => magnitude / 100,
            _ => magnitude / (ulong)scale,
        };
        ulong fraction = magnitude - whole * (ulong)scale;
        if (whole < 1000)
        {
            // The usual case: at most three digits before the point.
            if (whole >= 100) buffer[pos++] = (char)('0' + whole / 100);
            if (whole >= 10) buffer[pos++] = (char)('0' + whole / 10 % 10);
            buffer[pos++] = (char)('0' + whole % 10);
        }
        else
        {
            whole.TryFormat(buffer[pos..], out int written, default, CultureInfo.InvariantCulture);
            pos += written;
        }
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

    /// <summary>"" for 0, "k" "m" "b" "t" "q" for 1 to 5, then "A".."Z", "AA".."ZZ", "AAA"...; exponents above
    /// <see cref="MaxExponent"/> show the bound's suffix.</summary>
    public static string ExponentString(ulong exp) => Suffixes[exp < MaxExponent ? exp : MaxExponent];

    /// <summary>Moves up to <paramref name="powers"/> powers of 1000 into the mantissa and writes its
    /// floored digits in groups of three ("1,500,000k"). At most 101 powers move, so the digits stay finite.</summary>
    public readonly string ToLongString(int powers)
    {
        double m = mantis;
        ulong e = exponent;
        if (powers > 0 && e != 0)
        {
            ulong moved = Math.Min(Math.Min((ulong)powers, e), 101);
            m *= Pow1000[moved];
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

    /// <summary>
    /// m x 1000^e brought to the normal form, e signed (a quotient may go below 0). The mantissa is scaled
    /// once by the power of 1000 it needs, so it stays within one rounding of the value. A value past
    /// <see cref="MaxExponent"/> saturates at the largest magnitude with a warning; a non-finite mantissa
    /// warns (infinity clamps to the largest mantissa at its exponent, not-a-number gives 0).
    /// </summary>
    private static HugeNumber Normalise(double m, long e)
    {
        if (m == 0) return default;
        if (double.IsNaN(m))
        {
            Log.Warning($"HugeNumber: mantissa is not a number at exponent {e}, set to 0");
            return default;
        }
        if (double.IsInfinity(m))
        {
            Log.Warning($"HugeNumber: infinite mantissa at exponent {e}, clamped");
            return Raw(m > 0 ? MaxMantis : -MaxMantis, (ulong)Math.Clamp(e, 0, (long)MaxExponent));
        }

        double a = Math.Abs(m);
        if (a < 1e-290)
        {
            // Keeps the power search within the table; such values are below any amount the game shows.
            m *= 1e300;
            a *= 1e300;
            e -= 100;
        }

        // The power p with 1000^p <= a < 1000^(p+1), p from -100 to 102.
        int p = (int)Math.Floor(Math.ILogB(a) * 0.10034333188799373);
        if (p >= 0)
        {
            while (p < Pow1000.Length - 1 && a >= Pow1000[p + 1]) p++;
            while (p > 0 && a < Pow1000[p]) p--;
        }
        else
        {
            while (p < 0 && a * Pow1000[-p] >= 1000) p++;
            while (a * Pow1000[-p] < 1) p--;
        }

        long target = Math.Max(e + p, 0);
        long shift = target - e;
        if (shift > 0)
        {
            if (shift > 2 * 102) return default;
            if (shift > 102)
            {
                m /= Pow1000[102];
                shift -= 102;
            }
            m /= Pow1000[shift];
        }
        else if (shift < 0)
        {
            m *= Pow1000[-shift];
        }

        // A rounding at the edges of the power range.
        a = Math.Abs(m);
        if (a >= 1000)
        {
            m /= 1000;
            target++;
        }
        else if (a < 1 && target > 0)
        {
            m *= 1000;
            target--;
        }

        if (target > (long)MaxExponent)
        {
            Log.Warning($"HugeNumber: a result above 1000^{MaxExponent} saturated there");
            return Raw(m > 0 ? MaxMantis : -MaxMantis, MaxExponent);
        }
        return Raw(m, (ulong)target);
    }

    /// <summary>1000^n; infinity once it leaves the range of a double.</summary>
    private static double Power(ulong n) => n < (ulong)Pow1000.Length ? Pow1000[n] : double.PositiveInfinity;

    /// <summary>The doubles nearest to 10^(3i): each power is read, not multiplied, so it is correctly rounded.</summary>
    private static double[] BuildPowers(int count)
    {
        var powers = new double[count];
        for (int i = 0; i < powers.Length; i++)
            powers[i] = double.Parse("1e" + (3 * i).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return powers;
    }

    private static double[] BuildPowers10(int count)
    {
        var powers = new double[count];
        double power = 1;
        for (int i = 0; i < powers.Length; i++, power *= 10) powers[i] = power;
        return powers;
    }

    private static string[] BuildSuffixes(int count)
    {
        var suffixes = new string[count];
        for (int i = 0; i < count; i++) suffixes[i] = BuildSuffix(i);
        return suffixes;
    }

    private static string BuildSuffix(int exp)
    {
        if (exp == 0) return "";
        if (exp <= powerSymbols.Length) return powerSymbols[exp - 1].ToString();
        int letters = exp - 6;
        return new string((char)('A' + letters % 26), letters / 26 + 1);
    }
}
