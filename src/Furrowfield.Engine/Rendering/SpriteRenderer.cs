using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// A flat picture in the world: a rectangle of <see cref="Size"/> world units (times the object's scale) on the
/// object's XY plane, or always facing the camera when <see cref="Billboard"/> is set. Without a sprite it is a
/// plain rectangle of its colour. Unlit.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Turn to face the camera that draws it (keeping the camera's up).</summary>
    public bool Billboard { get; set; }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public override Bounds Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            float r = 0.5f * MathF.Sqrt(Size.X * s.X * Size.X * s.X + Size.Y * s.Y * Size.Y * s.Y);
            return new Bounds(Transform.Position, new Vector3(r * 2f));
        }
    }
}
