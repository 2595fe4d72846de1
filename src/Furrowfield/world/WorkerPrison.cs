using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Holds a farmhand's place on the farm.</summary>
public class WorkerPrison : Component
{
    public WorkerController? Worker;
}
