/*
 * Evaluates the optional value, hands it to the context's Return, and yields null itself; a bare
 * return passes null.
 */
namespace OrvScript;

public sealed class ReturnNode : ASTNode
{
    public ASTNode? returnValue;

    public ReturnNode(int lineNumber, ASTNode? returnValue = null) : base(lineNumber)
    {
        this.returnValue = returnValue;
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        context.Return(returnValue?.Evaluate(context));
        return null;
    }
}
