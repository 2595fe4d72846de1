namespace OrvScript;

/// <summary>
/// A name: "@name" or a "/" path is a scene object; "$name" a root variable; otherwise a variable, then a
/// type, then a scene object of that name.
/// </summary>
public sealed class IdentifierNode : ASTNode
{
    public string name;

    public IdentifierNode(int lineNumber, string name) : base(lineNumber)
    {
        this.name = name;
    }

    public override string ErrorContext => "Identifier: " + (name ?? "null");

    // What kind of name this is, worked out once for the name it was worked out for.
    private string? _kindOf;
    private bool _plain;

    private bool IsPlain()
    {
        if (!ReferenceEquals(_kindOf, name))
        {
            _plain = !name.StartsWith('@') && !name.Contains('/') && !name.StartsWith('$');
            _kindOf = name;
        }
        return _plain;
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        if (IsPlain())
        {
            var plain = context.GetVariable(name);
            if (plain != null) return plain.currentValue;
            return (object?)TypeConversions.ResolveType(name) ?? ScriptScene.Find(name) ??
                   throw new ScriptException("Invalid identifier " + name);
        }
        if (name.StartsWith('@'))
            return ScriptScene.Find(name[1..]) ?? throw new ScriptException("Invalid scene path " + name);
        if (name.Contains('/'))
            return ScriptScene.Find(name) ?? throw new ScriptException("Invalid scene path " + name);
        if (name.StartsWith('$'))
            return context.Top.GetOwnVariable(name)?.currentValue;
        var variable = context.GetVariable(name);
        if (variable != null) return variable.currentValue;
        var type = TypeConversions.ResolveType(name);
        if (type != null) return type;
        return ScriptScene.Find(name) ?? throw new ScriptException("Invalid identifier " + name);
    }

    public override object? _Set(object? value, ExecutionContext context)
    {
        LocalVariable? variable;
        if (name.StartsWith('$'))
        {
            var top = context.Top;
            variable = top.GetOwnVariable(name);
            if (variable == null)
            {
                top.DeclareVariable(new LocalVariable(name, typeof(object), value));
                return value;
            }
        }
        else
        {
            variable = context.GetVariable(name) ?? throw new ScriptException("Cannot set " + name);
        }
        var converted = TypeConversions.ConvertType(value, variable.variableType);
        variable.SetValue(converted);
        return converted;
    }
}
