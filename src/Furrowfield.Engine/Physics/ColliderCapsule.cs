using Jitter2.Collision.Shapes;

namespace Furrowfield.Engine;

/// <summary>An upright capsule collider centred on its body.</summary>
internal sealed class ColliderCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderProxy
{
    public Collider Owner { get; } = owner;
}
