using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Furrowfield.Engine;

/// <summary>A collider's place in a physics world: the body that carries its shapes and what they were built from.</summary>
internal sealed class ColliderBinding(PhysicsWorld world)
{
    public readonly PhysicsWorld World = world;
    public int Index = -1;

    /// <summary>The rigid body the collider moves with; null for a static collider.</summary>
    public Rigidbody? Rigidbody;

    public RigidBody Host = null!;

    /// <summary>The host is the collider's own static body.</summary>
    public bool OwnsHost;

    public readonly List<RigidBodyShape> Shapes = new();

    /// <summary>The transform version the shapes and pose were last taken from.</summary>
    public int Version;

    public Vector3 Scale;
    public Vector3 RelativePosition;
    public Quaternion RelativeRotation = Quaternion.Identity;

    /// <summary>Closed-form description of a sphere or box collider, in the host body's frame.</summary>
    public ShapeKind Kind;
    public Vector3 LocalCenter;
    public Quaternion LocalRotation = Quaternion.Identity;
    public Vector3 HalfExtents;
    public float Radius;

    /// <summary>A mesh collider's vertices in the host body's frame.</summary>
    public Vector3[]? MeshVertices;

    /// <summary>How many trigger pairs the collider is in.</summary>
    public int PairCount;

    /// <summary>Marks the collider as found by the current query.</summary>
    public int QueryStamp;
}
