using Jitter2.Collision.Shapes;

namespace Furrowfield.Engine;

/// <summary>A sphere collider centred on its body.</summary>
internal sealed class ColliderSphere(Collider owner, float radius) : SphereShape(radius), IColliderProxy
{
    public Collider Owner { get; } = owner;
}
