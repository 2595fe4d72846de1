namespace OrvScript;

/// <summary>Statements run in order in the given scope, stopping at a pending break or continue.</summary>
public sealed class StatementsListNode : ASTNode
{
    public List<ASTNode?> statements;

    public StatementsListNode(int lineNumber, List<ASTNode?>? statements = null) : base(lineNumber)
    {
        this.statements = statements ?? new List<ASTNode?>();
    }

    public override bool MuteErrors => true;

    public override object? _Evaluate(ExecutionContext context)
    {
        foreach (var statement in statements)
        {
            if (statement == null) continue;
            statement.Evaluate(context);
            if (context._break || context._continue) break;
        }
        return null;
    }
}
