using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>One cell of a field.</summary>
public class FieldCell : Behaviour
{
}
