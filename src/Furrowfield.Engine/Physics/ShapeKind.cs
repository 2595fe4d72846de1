namespace Furrowfield.Engine;

/// <summary>Collider shapes that overlap tests handle in closed form; the rest go through the general test.</summary>
internal enum ShapeKind
{
    Other,
    Sphere,
    Box,
}
