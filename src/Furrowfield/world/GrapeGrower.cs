using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A grower that faces one of two opposite yaws at even odds, with a random spread.</summary>
public class GrapeGrower : Grower
{
    public float YRotation;
    public float MinMaxRange;

    public override void Grow(bool instant)
    {
        float v = Rng.Value;
        float yaw = YRotation + (v > 0.5f ? 180f : 0f) + Rng.Range(-MinMaxRange, MinMaxRange);
        Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        base.Grow(instant);
    }
}
