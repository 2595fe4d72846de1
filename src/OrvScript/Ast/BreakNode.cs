/*
 * Raises a break on the scope it runs in and yields null.
 */
namespace OrvScript;

public sealed class BreakNode : ASTNode
{
    public BreakNode(int lineNumber) : base(lineNumber) { }

    public override object? _Evaluate(ExecutionContext context)
    {
        context.Break();
        return null;
    }
}
