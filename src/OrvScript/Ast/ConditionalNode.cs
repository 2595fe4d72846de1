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
        // a branch that declares nothing needs no scope of its own: its break, continue or return reaches the
        // enclosing scopes the same way
        if (branch is ReturnNode or BreakNode or ContinueNode or AssignmentNode or MethodCallNode or PostOperatorNode)
        {
            branch.Evaluate(context);
            return null;
        }
        var scope = context.RentSubContext(false, false);
        try { branch.Evaluate(scope); }
        finally { scope.Recycle(); }
        return null;
    }
}
