using System.Globalization;

namespace Furrowfield.Tests;

/// <summary>The display digits worked out in decimal arithmetic from the shortest text of a double.</summary>
internal static class ExactDisplay
{
    /// <summary>floor(text x 10^decimals) / 10^decimals without trailing zeros; before a suffix a negative
    /// mantissa shows at most 999.9...</summary>
    public static string Floored(double m, int decimals, bool beforeSuffix)
    {
        decimal exact = decimal.Parse(m.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
        decimal scale = 1;
        for (int i = 0; i < decimals; i++) scale *= 10;
        decimal n = decimal.Floor(exact * scale);
        if (beforeSuffix && n <= -1000 * scale) n = 1 - 1000 * scale;
        return (n / scale).ToString("0.############", CultureInfo.InvariantCulture);
    }
}
