namespace OrvScript;

/// <summary>A type name; evaluates to the type itself, the receiver of static members.</summary>
public sealed class TypeNode : ASTNode
{
    public Type? baseType;

    public TypeNode(int lineNumber, Type? baseType) : base(lineNumber)
    {
        this.baseType = baseType;
    }

    public override object? _Evaluate(ExecutionContext context) => baseType;
}
