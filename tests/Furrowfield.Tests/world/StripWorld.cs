namespace Furrowfield.Tests;

/// <summary>A world of sections three columns wide, each with a barn (all its parcels unlocked), fields and a merchant.</summary>
public static class StripWorld
{
    public static World Build(int sections, int inflation = 1)
    {
        var top = string.Join(" ", Enumerable.Repeat("B* W* C*", sections));
        var bottom = string.Join(" ", Enumerable.Repeat("m* T* g*", sections));
        var defs = string.Join(",", Enumerable.Range(0, sections).Select(s => $"S{s}:{3 * s}"));
        return TestLayouts.Build(new[] { top, bottom }, defs, inflation: inflation);
    }

    /// <summary>The x of the middle of section <paramref name="s"/>.</summary>
    public static float MiddleOf(int s) => 18f * s + 9f;
}
