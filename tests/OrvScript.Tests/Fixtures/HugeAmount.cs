/*
 * Stores a number as a mantissa and a power of 1000. Arithmetic and comparison convert to double,
 * compute there and let the constructor normalise the result, so precision is that of a double.
 */
using System.Globalization;

namespace OrvScript.Tests.Fixtures;

/// <summary>A big-number-like value (mantissa and base-1000 exponent) with its own operators.</summary>
public readonly struct HugeAmount
{
    public readonly double mantissa;
    public readonly long exponent;

    public HugeAmount(double value)
    {
        long e = 0;
        // Divides until the magnitude is below 1000: 2500000 becomes mantissa 2.5 with exponent 2.
        // Smaller values, fractions included, keep exponent 0, so the exponent is never negative.
        while (Math.Abs(value) >= 1000) { value /= 1000; e++; }
        mantissa = value;
        exponent = e;
    }

    public double ToDouble() => mantissa * Math.Pow(1000, exponent);

    public static HugeAmount operator +(HugeAmount a, HugeAmount b) => new(a.ToDouble() + b.ToDouble());
    public static HugeAmount operator -(HugeAmount a, HugeAmount b) => new(a.ToDouble() - b.ToDouble());
    public static HugeAmount operator *(HugeAmount a, double b) => new(a.ToDouble() * b);
    public static bool operator <(HugeAmount a, HugeAmount b) => a.ToDouble() < b.ToDouble();
    public static bool operator >(HugeAmount a, HugeAmount b) => a.ToDouble() > b.ToDouble();
    public static implicit operator HugeAmount(double v) => new(v);
    public static explicit operator double(HugeAmount h) => h.ToDouble();
    public static implicit operator decimal(HugeAmount h) => (decimal)h.ToDouble();

    public static HugeAmount FromString(string text) => new(double.Parse(text, CultureInfo.InvariantCulture));

    /// <summary>
    /// Writes 2500000 as "2.5#2", in the invariant culture.
    /// </summary>
    public override string ToString() => mantissa.ToString(CultureInfo.InvariantCulture) + "#" + exponent;
}
