/*
 * Raises a continue on the scope it runs in and yields null.
 */
namespace OrvScript;

public sealed class ContinueNode : ASTNode
{
    public ContinueNode(int lineNumber) : base(lineNumber) { }

    public override object? _Evaluate(ExecutionContext context)
    {
        context.Continue();
        return null;
    }
}
