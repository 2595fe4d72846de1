namespace Furrowfield;

/// <summary>The saved state of one field, found by the field object's name.</summary>
public class FieldSave
{
    public string? Name;
    public int State;

    public FieldSave() { }

    public FieldSave(string name, int state)
    {
        Name = name;
        State = state;
    }
}
