using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>A graphic under a screen point; <see cref="Order"/> counts from the front (0 is front-most).</summary>
public readonly record struct UiHit(Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, int Order)
{
    public GameObject GameObject => Graphic.GameObject;
}
