/*
 * Checks the summary of frame times on an empty set and on a hundred known values.
 */
namespace Furrowfield.Engine.Raylib.Tests;

public class FrameStatisticsTests
{
    [Fact]
    public void MedianAndNinetyFifthPercentileByNearestRank()
    {
        var stats = new FrameStatistics();
        Assert.Equal(0, stats.MedianMillis);
        // Added from 100 down to 1, so arrival order cannot pass for rank: the 50th smallest is
        // 50, the 95th is 95.
        foreach (var ms in Enumerable.Range(1, 100).Reverse()) stats.Add(ms);
        Assert.Equal(100, stats.FramesDrawn);
        Assert.Equal(50, stats.MedianMillis);
        Assert.Equal(95, stats.Percentile95Millis);
        Assert.Equal("frames: 100, median frame: 50.000 ms, 95th percentile: 95.000 ms", stats.ToString());
    }
}
