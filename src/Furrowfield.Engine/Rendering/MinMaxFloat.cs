namespace Furrowfield.Engine;

/// <summary>A value picked at random between two ends (one value when both are equal).</summary>
public struct MinMaxFloat
{
    public float Min, Max;

    public MinMaxFloat(float value) => Min = Max = value;

    public MinMaxFloat(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public static implicit operator MinMaxFloat(float value) => new(value);

    public readonly float Pick(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);

    public override readonly string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}
