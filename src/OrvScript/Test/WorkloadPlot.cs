using Furrowfield.Engine;

namespace Test;

/// <summary>A scene component of the configuration-shaped workload, reached by "@" and path names.</summary>
public sealed class WorkloadPlot : Behaviour
{
    public int growTime;
    public WorkloadAmount price;
}
