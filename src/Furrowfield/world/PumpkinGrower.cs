using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A grower that tilts its plant and gives it a random full size, small sizes the likelier.</summary>
public class PumpkinGrower : Grower
{
    public float RandomRotMultiplier = 5f;
    public float RandomScaleMultiplier = 1.2f;
    public float ScalePower = 1.5f;
    public Vector3 MinEndScale = Vector3.One;
    public Vector3 MaxEndScale = Vector3.One;

    public override void Grow(bool instant)
    {
        float x = Rng.Range(-1f, 1f) * RandomRotMultiplier;
        float z = Rng.Range(-1f, 1f) * RandomRotMultiplier;
        Transform.LocalRotation = MathUtil.Euler(x, 0f, z);
        float t = Math.Clamp(MathF.Pow(Rng.Value, ScalePower), 0f, 1f);
        EndScale = Vector3.Lerp(MinEndScale, MaxEndScale, t);
        base.Grow(instant);
    }
}
