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
        if (branch == null) return null;
        var scope = context.RentSubContext(false, false);
        try { branch.Evaluate(scope); }
        finally { scope.Recycle(); }
        return null;
    }
}
