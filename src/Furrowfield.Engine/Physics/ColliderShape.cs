using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrowfield.Engine;

/// <summary>A convex collider's shape, placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderProxy
{
    public Collider Owner { get; }

    public ColliderShape(Collider owner, RigidBodyShape inner, in JVector translation, in JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
    }
}
