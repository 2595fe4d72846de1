using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>A corner of a UI triangle: position in the element's own space, texture coordinate (0,0 at the sprite's lower left), colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);
