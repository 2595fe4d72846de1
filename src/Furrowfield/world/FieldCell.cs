using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>One cell of a field.</summary>
public class FieldCell : Behaviour, IDetectable
{
    [NotCopied] private Field.State _state = Field.State.Seed;
    [NotCopied] private Field? _field = null;

    public Field? ParentField => _field;

    public Field.State CurrentState => _state;

    public void Interact(Component sender) { }
}
