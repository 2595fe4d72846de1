using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>A shadow drawn at the four diagonal offsets, which rings the graphic.</summary>
public class Outline : Shadow
{
    public override IReadOnlyList<Vector2> Offsets
    {
        get
        {
            var d = EffectDistance;
            return [new(d.X, d.Y), new(d.X, -d.Y), new(-d.X, d.Y), new(-d.X, -d.Y)];
        }
    }
}
