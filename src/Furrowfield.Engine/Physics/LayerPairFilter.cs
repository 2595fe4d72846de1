using Jitter2.Collision;

namespace Furrowfield.Engine;

/// <summary>Keeps triggers and pairs of layers that do not collide out of contact solving.</summary>
internal sealed class LayerPairFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderProxy a || proxyB is not IColliderProxy b) return true;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        return world.Layers.Collides(ca.GameObject.Layer, cb.GameObject.Layer);
    }
}
