using System.Globalization;

namespace Furrowfield.Engine.Raylib;

/// <summary>Frame times of a run: how long each frame took to step the game and draw (waiting for the frame rate not counted).</summary>
public sealed class FrameStatistics
{
    private readonly List<double> _millis = new();

    public int FramesDrawn => _millis.Count;
    public IReadOnlyList<double> FrameMillis => _millis;

    public double MedianMillis => Percentile(0.5);
    public double Percentile95Millis => Percentile(0.95);

    internal void Add(double millis) => _millis.Add(millis);

    /// <summary>The frame time that the given share of frames took at most (nearest rank).</summary>
    public double Percentile(double share)
    {
        if (_millis.Count == 0) return 0;
        var sorted = _millis.Order().ToArray();
        int rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"frames: {FramesDrawn}, median frame: {MedianMillis:F3} ms, 95th percentile: {Percentile95Millis:F3} ms");
}
