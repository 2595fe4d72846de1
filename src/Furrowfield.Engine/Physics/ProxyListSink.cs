using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Furrowfield.Engine;

/// <summary>Collects the candidates of a broad-phase query into a list.</summary>
internal readonly struct ProxyListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => list.Add(item);
}
