using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>Draws the graphic on the same object once more, behind it, offset and in one colour.</summary>
public class Shadow : Behaviour
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

    /// <summary>The offsets at which the copies are drawn.</summary>
    public virtual IReadOnlyList<Vector2> Offsets => [EffectDistance];
}
