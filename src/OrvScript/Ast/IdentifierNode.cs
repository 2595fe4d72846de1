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

    // The variable last found in a root scope, and that scope's declaration count at the time.
    private ExecutionContext? _rootSeen;
    private int _rootVersion;
    private LocalVariable? _rootVariable;

    private LocalVariable? InRoot(ExecutionContext root)
    {
        if (!ReferenceEquals(root, _rootSeen) || root._version != _rootVersion)
        {
            _rootVariable = root.GetOwnVariable(name);
            _rootSeen = root;
            _rootVersion = root._version;
        }
        return _rootVariable;
    }

    /// <summary>The variable of this name in the scope or an enclosing one; the root's answer is kept until
    /// the root declares something.</summary>
    private LocalVariable? Find(ExecutionContext context)
    {
        for (var c = context; ; c = c._parentContext)
        {
            if (c._parentContext == null) return InRoot(c);
            var v = c.GetOwnVariable(name);
            if (v != null) return v;
        }
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        if (IsPlain())
        {
            var plain = Find(context);
            if (plain != null) return plain.currentValue;
            return (object?)TypeConversions.ResolveType(name) ?? ScriptScene.Find(name) ??
                   throw new ScriptException("Invalid identifier " + name);
        }
        if (name.StartsWith('@'))
            return ScriptScene.Find(name[1..]) ?? throw new ScriptException("Invalid scene path " + name);
        if (name.Contains('/'))
            return ScriptScene.Find(name) ?? throw new ScriptException("Invalid scene path " + name);
        if (name.StartsWith('$'))
            return InRoot(context.Top)?.currentValue;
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
            variable = InRoot(top);
            if (variable == null)
            {
                top.DeclareVariable(new LocalVariable(name, typeof(object), value));
                return value;
            }
        }
        else
        {
            variable = Find(context) ?? throw new ScriptException("Cannot set " + name);
        }
        var converted = TypeConversions.ConvertType(value, variable.variableType);
        variable.SetValue(converted);
        return converted;
    }
}
