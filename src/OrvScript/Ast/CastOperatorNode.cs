/*
 * Evaluates the operand and passes the result, with the target type, to
 * TypeConversions.ConvertType.
 */
namespace OrvScript;

/// <summary>A cast: the operand converted to the cast type.</summary>
public sealed class CastOperatorNode : ASTNode
{
    public Type? castType;
    public ASTNode? expression;

    public CastOperatorNode(int lineNumber, Type? castType, ASTNode? expression) : base(lineNumber)
    {
        this.castType = castType;
        this.expression = expression;
    }

    public override string ErrorContext => "CastType: " + (castType?.FullName ?? "null");

    public override object? _Evaluate(ExecutionContext context)
    {
        var value = Need(expression, "operand").Evaluate(context);
        // Checked after the operand has run, so the operand's side effects and errors come before
        // this error.
        if (castType == null) throw new ScriptException("Cast to an unresolved type");
        return TypeConversions.ConvertType(value, castType);
    }
}
