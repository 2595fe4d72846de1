using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>An inclusive integer range, such as a crop's drop amount.</summary>
[Serializable]
public sealed class Range
{
    public int Min;
    public int Max;

    public Range()
    {
    }

    public Range(int min, int max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>A uniform integer from Min to Max, both included, from the scene's random source.</summary>
    public int GetRandom() => Rng.RangeInclusive(Min, Max);

    public float GetAverage() => ((long)Min + Max) * 0.5f;
}
