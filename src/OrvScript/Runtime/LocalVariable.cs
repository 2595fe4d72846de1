namespace OrvScript;

/// <summary>One script variable: its declared type, its name and its value.</summary>
public sealed class LocalVariable
{
    public Type? variableType;
    public string identifier;
    public object? currentValue;

    public LocalVariable(string identifier, Type? type, object? value)
    {
        this.identifier = identifier;
        variableType = type;
        SetValue(value);
    }

    /// <summary>Whether this variable came from a context's pool, to go back when its scope ends.</summary>
    internal bool _pooled;

    internal void Reuse(string identifier, Type? type, object? value)
    {
        this.identifier = identifier;
        variableType = type;
        currentValue = null;
        SetValue(value);
    }

    /// <summary>Stores a value; a struct is copied into the variable's own struct object.</summary>
    public void SetValue(object? val)
    {
        if (val is null or long or double or string or bool or int) currentValue = val;
        else if (TypeConversions.isStruct(val.GetType()))
            currentValue = TypeConversions.ShallowCopyValues(val, currentValue);
        else
            currentValue = val;
    }
}
