using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The objects of one tool model; the first is the tool itself.</summary>
public class ToolObjects
{
    public GameObject?[] Objs = Array.Empty<GameObject?>();
}
