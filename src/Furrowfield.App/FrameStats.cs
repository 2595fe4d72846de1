/*
 * Sums up frame times in one line of culture-independent text.
 */
using System.Globalization;

namespace Furrowfield.App;

/// <summary>Frame time figures for --stats.</summary>
public static class FrameStats
{
    public static string Describe(IReadOnlyList<double> millis)
    {
        if (millis.Count == 0) return "frames: 0";
        var sorted = millis.Order().ToArray();
        // An even count takes the upper middle value: index 2 of 4.
        double median = sorted[sorted.Length / 2];
        // Nearest rank: 10 times give ceil(9.5) - 1 = index 9.
        double p95 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)];
        return string.Create(CultureInfo.InvariantCulture, $"frames: {millis.Count}, median frame: {median:F3} ms, 95th percentile: {p95:F3} ms");
    }
}
