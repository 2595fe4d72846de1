using System.Numerics;
using Jitter2.Dynamics;

namespace Furrowfield.Engine;

/// <summary>A rigid body's place in a physics world and the moves asked of it for the next step.</summary>
internal sealed class RigidbodyBinding(PhysicsWorld world, RigidBody body)
{
    public readonly PhysicsWorld World = world;
    public readonly RigidBody Body = body;
    public int Index = -1;

    /// <summary>The transform version the body pose was last taken from or written to.</summary>
    public int Version;

    public bool HasTargetPosition;
    public Vector3 TargetPosition;
    public bool HasTargetRotation;
    public Quaternion TargetRotation = Quaternion.Identity;
}
