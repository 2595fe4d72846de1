using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The floating crop badge over a field or a tree. Until signs are built it shows nothing.</summary>
public class FieldSign : Behaviour
{
    public void Init(Field field) { }

    public void Init(Tree tree, Transform root) { }
}
