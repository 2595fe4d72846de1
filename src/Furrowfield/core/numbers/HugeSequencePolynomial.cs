/*
 * Evaluates a quadratic by level: CurrentValue follows level through Init, Next and SetLevel,
 * while GetValue and GetSum compute from the coefficients without changing either.
 */
namespace Furrowfield;

/// <summary>The sequence a x level² + b x level + c.</summary>
public struct HugeSequencePolynomial
{
    public HugeNumber CurrentValue;
    public int level;

    private HugeNumber a;
    private HugeNumber b;
    private HugeNumber c;

    public HugeSequencePolynomial(HugeNumber a, HugeNumber b, HugeNumber c)
    {
        this.a = a;
        this.b = b;
        this.c = c;
        level = 0;
        CurrentValue = c.Rounded;
    }

    public void Init()
    {
        level = 0;
        CurrentValue = c.Rounded;
    }

    public void Next()
    {
        level++;
        CurrentValue = GetValue(level);
    }

    public void SetLevel(int lvl)
    {
        if (lvl < level) Init();
        while (level < lvl) Next();
    }

    public readonly HugeNumber GetValue(int v)
    {
        // Widened before multiplying, because an int square overflows above 46340; 50000 gives
        // 2500000000.
        long square = (long)v * v;
        return a * new HugeNumber(square) + b * new HugeNumber(v) + c;
    }

    /// <summary>The sum of <see cref="GetValue"/> from 0 to <paramref name="v"/>; 0 when v is negative.</summary>
    public readonly HugeNumber GetSum(int v)
    {
        HugeNumber sum = 0;
        // Adds term by term, so the cost grows with v; coefficients 1, 2, 3 and v = 2 give 3 + 6 +
        // 11 = 20.
        for (int i = 0; i <= v; i++) sum += GetValue(i);
        return sum;
    }

    public readonly HugeNumber GetSum() => GetSum(level);
}
