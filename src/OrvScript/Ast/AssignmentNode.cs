/*
 * Runs the right side, then stores through the target node's Set, whose return value becomes the
 * result. A compound operator also evaluates the target in between and combines the two values
 * with TypeConversions.Operation, so the target node runs twice, once to read and once to store.
 */
namespace OrvScript;

/// <summary>"=" and the compound assignments; the right side is evaluated first. Yields what was stored.</summary>
public sealed class AssignmentNode : ASTNode
{
    public string? operatorStr;
    public ASTNode? variable;
    public ASTNode? expression;

    public AssignmentNode(int lineNumber, ASTNode? variable, string? operatorStr, ASTNode? expression)
        : base(lineNumber)
    {
        this.variable = variable;
        this.operatorStr = operatorStr;
        this.expression = expression;
    }

    public override string ErrorContext => "Operator: " + (operatorStr ?? "null");

    public override object? _Evaluate(ExecutionContext context)
    {
        var value = Need(expression, "value").Evaluate(context);
        var target = Need(variable, "target");
        switch (operatorStr)
        {
            case "=":
                return target.Set(value, context);
            case "+=":
            case "-=":
            case "*=":
            case "/=":
            case "&=":
            case "|=":
            {
                var current = target.Evaluate(context);
                // The outer case labels let six operators in, so the last arm can only mean "|=";
                // a compound operator added there needs its own arm here. With x holding 5, "x -=
                // 2" calls Operation(5, 2, "-").
                var op = operatorStr switch
                {
                    "+=" => "+", "-=" => "-", "*=" => "*", "/=" => "/", "&=" => "&", _ => "|",
                };
                var result = TypeConversions.Operation(current, value, op);
                return target.Set(result, context);
            }
            default:
                throw new ScriptException("Unhandled operator " + operatorStr);
        }
    }
}
