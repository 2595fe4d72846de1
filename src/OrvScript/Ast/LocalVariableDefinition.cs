namespace OrvScript;

/// <summary>Declares a variable in the current scope ("$" names in the root), with its initial value
/// converted to the declared type, or the type's default.</summary>
public sealed class LocalVariableDefinition : ASTNode
{
    public Type? variableType;
    public string identifier;
    public ASTNode? initializer;

    public LocalVariableDefinition(int lineNumber, Type? variableType, string identifier, ASTNode? initializer = null)
        : base(lineNumber)
    {
        this.variableType = variableType;
        this.identifier = identifier;
        this.initializer = initializer;
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        if (variableType == null) throw new ScriptException("Variable " + identifier + " has no type");
        object? value;
        if (initializer != null)
            value = TypeConversions.ConvertType(initializer.Evaluate(context), variableType);
        else
            value = variableType.IsValueType ? Activator.CreateInstance(variableType) : null;
        context.DeclareVariable(context._parentScriptContext.RentVariable(identifier, variableType, value));
        return null;
    }
}
