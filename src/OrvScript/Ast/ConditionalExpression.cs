/*
 * Turns the condition into a boolean, then evaluates one of two branches in the caller's scope and
 * returns its value unconverted.
 */
namespace OrvScript;

/// <summary>condition ? a : b; only the chosen branch is evaluated.</summary>
public sealed class ConditionalExpression : ASTNode
{
    public ASTNode? condition;
    public ASTNode? trueExpression;
    public ASTNode? falseExpression;

    public ConditionalExpression(int lineNumber, ASTNode? condition, ASTNode? trueExpression, ASTNode? falseExpression)
        : base(lineNumber)
    {
        this.condition = condition;
        this.trueExpression = trueExpression;
        this.falseExpression = falseExpression;
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        bool c = TypeConversions.ToBoolean(Need(condition, "condition").Evaluate(context));
        // Need guards the chosen branch alone, so a missing other branch goes unnoticed until the
        // condition selects it.
        return c ? Need(trueExpression, "true branch").Evaluate(context)
                 : Need(falseExpression, "false branch").Evaluate(context);
    }
}
