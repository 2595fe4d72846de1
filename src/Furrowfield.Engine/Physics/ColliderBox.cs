using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrowfield.Engine;

/// <summary>A box collider centred on its body and aligned with it.</summary>
internal sealed class ColliderBox(Collider owner, JVector size) : BoxShape(size), IColliderProxy
{
    public Collider Owner { get; } = owner;
}
