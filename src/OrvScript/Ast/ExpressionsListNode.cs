namespace OrvScript;

/// <summary>A list of expressions read by its parent (arguments, initializers, type arguments); it has no
/// value of its own.</summary>
public sealed class ExpressionsListNode : ASTNode
{
    public List<ASTNode?> expressions;

    public ExpressionsListNode(int lineNumber, List<ASTNode?>? expressions = null) : base(lineNumber)
    {
        this.expressions = expressions ?? new List<ASTNode?>();
    }

    public override bool MuteErrors => true;

    public override object? _Evaluate(ExecutionContext context) =>
        throw new NotImplementedException("An expression list has no value of its own");
}
