using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A grower that tilts its plant a little at random.</summary>
public class PineappleGrower : Grower
{
    public float RandomRotMultiplier = 5f;

    public override void Grow(bool instant)
    {
        float x = Rng.Range(-1f, 1f) * RandomRotMultiplier;
        float z = Rng.Range(-1f, 1f) * RandomRotMultiplier;
        Transform.LocalRotation = MathUtil.Euler(x, 0f, z);
        base.Grow(instant);
    }
}
