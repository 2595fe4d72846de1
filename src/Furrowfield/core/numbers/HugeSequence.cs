/*
 * Steps a progression one level at a time: Next scales a running term and rebuilds CurrentValue
 * from it, while SetLevel repeats Next up to the requested level.
 */
namespace Furrowfield;

/// <summary>A geometric sequence with an offset and a linear step: (start x mul^level + offset) + level x add, rounded.</summary>
public struct HugeSequence
{
    public HugeNumber CurrentValue;
    public int level;

    private HugeNumber state;
    private HugeNumber start;
    private HugeNumber mul;
    private HugeNumber add;
    private HugeNumber offset;

    public HugeSequence(HugeNumber start, HugeNumber mul, HugeNumber add, HugeNumber offset)
    {
        this.start = start;
        this.mul = mul;
        this.add = add;
        this.offset = offset;
        level = 0;
        state = 0;
        CurrentValue = default;
        Init();
    }

    public void Init()
    {
        level = 0;
        state = start;
        CurrentValue = (start + offset).Rounded;
    }

    public void Next()
    {
        level++;
        // Kept unrounded, so rounding in CurrentValue does not accumulate across levels.
        state *= mul;
        CurrentValue = (state + offset + new HugeNumber(level) * add).Rounded;
    }

    public void SetLevel(int lvl)
    {
        // The running term only moves forward, so a lower level replays from 0.
        if (lvl < level) Init();
        while (level < lvl) Next();
    }
}
