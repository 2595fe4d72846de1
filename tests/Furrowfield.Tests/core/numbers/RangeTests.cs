/*
 * Checks that a Range includes both ends when picking and averages without integer loss.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

public class RangeTests
{
    [Fact]
    public void RandomPicksStayInsideBothEnds()
    {
        // GetRandom takes no source, so a scene with a seeded one is made active first.
        var scene = new Scene("Range") { Random = new RandomSource(5) };
        var range = new Range(2, 4);
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++) seen.Add(range.GetRandom());
        Assert.Equal(new[] { 2, 3, 4 }, seen.Order());
        Assert.Equal(7, new Range(7, 7).GetRandom());
        Assert.Same(scene, Scene.Active);
    }

    /// <summary>
    /// Halves survive (1.5), and int.MaxValue twice must not overflow while summing.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 3f)]
    [InlineData(1, 2, 1.5f)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void Average(int min, int max, float expected)
    {
        Assert.Equal(expected, new Range(min, max).GetAverage());
    }
}
