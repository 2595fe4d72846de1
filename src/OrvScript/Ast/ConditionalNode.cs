namespace OrvScript;

/// <summary>An if statement; the branch taken runs in a scope of its own.</summary>
public sealed class ConditionalNode : ASTNode
{
    public ASTNode? conditionExpression;
    public ASTNode? thenStatement;
    public ASTNode? elseStatement;

    public ConditionalNode(int lineNumber, ASTNode? conditionExpression, ASTNode? thenStatement, ASTNode? elseStatement = null)
        : base(lineNumber)
    {
        this.conditionExpression = conditionExpression;
        this.thenStatement = thenStatement;
        this.elseStatement = elseStatement;
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        bool c = TypeConversions.ToBoolean(Need(conditionExpression, "condition").Evaluate(context));
        var branch = c ? thenStatement : elseStatement;
        branch?.Evaluate(context.CreateSubContext(false, false));
        return null;
    }
}
