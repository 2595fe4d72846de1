/*
 * Splits a text into a double mantissa and a long exponent and joins them again, in the invariant
 * culture so that the machine's locale cannot change the decimal separator.
 */
using System.Globalization;

namespace Test;

/// <summary>A big-number-like value read from its exact text form, mantissa "#" base-1000 exponent.</summary>
public readonly struct WorkloadAmount
{
    public readonly double mantissa;
    public readonly long exponent;

    public WorkloadAmount(double mantissa, long exponent)
    {
        this.mantissa = mantissa;
        this.exponent = exponent;
    }

    public static WorkloadAmount FromString(string text)
    {
        int hash = text.IndexOf('#');
        // A text without "#" is all mantissa: "2.5" gives 2.5 and 0, while "1.5#2" gives 1.5 and
        // 2.
        if (hash < 0) return new WorkloadAmount(double.Parse(text, CultureInfo.InvariantCulture), 0);
        return new WorkloadAmount(double.Parse(text.AsSpan(0, hash), CultureInfo.InvariantCulture),
            long.Parse(text.AsSpan(hash + 1), CultureInfo.InvariantCulture));
    }

    public override string ToString() =>
        mantissa.ToString(CultureInfo.InvariantCulture) + "#" + exponent.ToString(CultureInfo.InvariantCulture);
}
