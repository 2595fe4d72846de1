namespace Furrowfield.Engine;

/// <summary>Where a particle system's particles start and which way they fly (in the system's own axes).</summary>
public enum ParticleShape
{
    /// <summary>From the origin along +Z.</summary>
    Point,

    /// <summary>From inside a sphere of the shape radius, outward.</summary>
    Sphere,

    /// <summary>From a disc of the shape radius, along +Z spread by the shape angle.</summary>
    Cone,

    /// <summary>From inside a box of the shape box size, along +Z.</summary>
    Box,
}
