namespace Furrowfield.Engine;

/// <summary>The procedural shapes of <see cref="Mesh.Create"/>.</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Plane,
    Quad,
}
