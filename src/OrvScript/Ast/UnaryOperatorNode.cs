/*
 * Applies a prefix operator by delegating the arithmetic and conversions to TypeConversions; "++"
 * and "--" also write back through the operand's Set. An unknown operator throws when evaluated.
 */
namespace OrvScript;

/// <summary>A prefix operator: "-", "!", "~", and "++"/"--", which store the new value and yield it.</summary>
public sealed class UnaryOperatorNode : ASTNode
{
    public string? operatorStr;
    public ASTNode? expression;

    public UnaryOperatorNode(int lineNumber, string? operatorStr, ASTNode? expression) : base(lineNumber)
    {
        this.operatorStr = operatorStr;
        this.expression = expression;
    }

    public override string ErrorContext => "Operator: " + (operatorStr ?? "null");

    public override object? _Evaluate(ExecutionContext context)
    {
        var operand = Need(expression, "operand");
        switch (operatorStr)
        {
            case "-":
                // Negation is subtraction from zero, so it follows the rules of binary minus: -x
                // is 0 - x.
                return TypeConversions.Operation(0, operand.Evaluate(context), "-");
            case "!":
                return !TypeConversions.ToBoolean(operand.Evaluate(context));
            case "~":
                // The operand is widened to 64 bits first, so ~5 gives -6 as a long.
                return ~TypeConversions.ToInt64(operand.Evaluate(context));
            case "++":
            case "--":
            {
                // With i at 5, ++i stores 6 and yields that same computed result, without reading
                // the operand again.
                var result = TypeConversions.Operation(operand.Evaluate(context), 1, operatorStr == "++" ? "+" : "-");
                operand.Set(result, context);
                return result;
            }
            default:
                throw new ScriptException("Unknown unary operator " + operatorStr);
        }
    }
}
