namespace OrvScript;

/// <summary>The root of every syntax tree node: a node evaluates to a value and may take one.</summary>
public abstract class ASTNodeBase
{
    public abstract object? _Evaluate(ExecutionContext context);

    public abstract object? _Set(object? value, ExecutionContext context);
}
