using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;

    /// <summary>Surface normal at the hit, facing the caster.</summary>
    public Vector3 Normal;

    /// <summary>Distance travelled along the cast direction.</summary>
    public float Distance;

    /// <summary>The triangle hit on a mesh collider; -1 for other colliders.</summary>
    public int TriangleIndex;

    /// <summary>Weights of the hit triangle's three corners (in index order) giving the hit point.</summary>
    public Vector3 BarycentricCoordinate;

    public readonly Transform Transform => Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
