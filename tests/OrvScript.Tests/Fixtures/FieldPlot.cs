using Furrowfield.Engine;

namespace OrvScript.Tests.Fixtures;

/// <summary>A scene component whose fields configuration scripts set.</summary>
public class FieldPlot : Behaviour
{
    public int growTime = 30;
    public HugeAmount price = new(1);
}
