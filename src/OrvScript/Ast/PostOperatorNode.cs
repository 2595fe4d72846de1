/*
 * Reads the operand, stores the value changed by one through the operand's own Set, and returns
 * what was read before: with i at 5, i++ stores 6 and yields 5.
 */
namespace OrvScript;

/// <summary>A postfix "++" or "--": stores the changed value and yields the value before the change.</summary>
public sealed class PostOperatorNode : ASTNode
{
    public string? operatorStr;
    public ASTNode? expression;

    public PostOperatorNode(int lineNumber, string? operatorStr, ASTNode? expression) : base(lineNumber)
    {
        this.operatorStr = operatorStr;
        this.expression = expression;
    }

    /// <summary>
    /// Boxed once and shared, so that an increment does not box a new 1.
    /// </summary>
    private static readonly object One = 1;

    public override string ErrorContext => "Operator: " + (operatorStr ?? "null");

    public override object? _Evaluate(ExecutionContext context)
    {
        var operand = Need(expression, "operand");
        var value = operand.Evaluate(context);
        // The explicit OpCode accompanies the operator text here; another operator stores nothing
        // and just yields the operand's value.
        if (operatorStr is "++" or "--")
            operand.Set(operatorStr == "++"
                ? TypeConversions.Operation(value, One, "+", TypeConversions.OpCode.Add)
                : TypeConversions.Operation(value, One, "-", TypeConversions.OpCode.Sub), context);
        return value;
    }
}
