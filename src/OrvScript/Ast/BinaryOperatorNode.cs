/*
 * Evaluates a two-operand expression in one of two ways. Ordinary operators run both operands,
 * left first, and hand the values to TypeConversions.Operation with a cached operator code. The
 * short-circuit and type operators are handled in the switch, because their right side may be
 * skipped or is a type that is read and not evaluated.
 */
namespace OrvScript;

/// <summary>A binary operator; "&amp;&amp;", "||" and "??" short-circuit, "is" and "as" test conversion costs.</summary>
public sealed class BinaryOperatorNode : ASTNode
{
    public string? operatorStr;
    public ASTNode? expressionA;
    public ASTNode? expressionB;

    public BinaryOperatorNode(int lineNumber, ASTNode? expressionA, string? operatorStr, ASTNode? expressionB)
        : base(lineNumber)
    {
        this.expressionA = expressionA;
        this.operatorStr = operatorStr;
        this.expressionB = expressionB;
    }

    // The operator worked out once, for the text it was worked out for.
    private string? _codeOf;
    /// <summary>
    /// Valid, like _kind, only while _codeOf is the same string instance as operatorStr.
    /// </summary>
    private TypeConversions.OpCode _code;

    public override string ErrorContext => "Operator: " + (operatorStr ?? "null");

    // How the operator evaluates, worked out with the code: 1 "&&", 2 "||", 3 "??", 4 "is", 5 "as", 0 the others.
    private byte _kind;

    public override object? _Evaluate(ExecutionContext context)
    {
        var a = Need(expressionA, "left operand");
        if (operatorStr == null) throw new ScriptException("Missing operator");
        // Comparing references keeps repeat evaluations cheap; an equal text in another instance
        // merely recomputes. _codeOf is set last, so a failure in CodeOf leaves nothing marked as
        // cached.
        if (!ReferenceEquals(_codeOf, operatorStr))
        {
            _kind = operatorStr switch { "&&" => 1, "||" => 2, "??" => 3, "is" => 4, "as" => 5, _ => 0 };
            _code = _kind == 0 ? TypeConversions.CodeOf(operatorStr) : TypeConversions.OpCode.Other;
            _codeOf = operatorStr;
        }
        if (_kind == 0)
        {
            var va = a.Evaluate(context);
            var vb = Need(expressionB, "right operand").Evaluate(context);
            return TypeConversions.Operation(va, vb, operatorStr, _code);
        }
        switch (operatorStr)
        {
            case "&&":
                // The result is a bool, not an operand's value, and a missing right operand fails
                // only when it is reached.
                if (!TypeConversions.ToBoolean(a.Evaluate(context))) return false;
                return TypeConversions.ToBoolean(Need(expressionB, "right operand").Evaluate(context));
            case "||":
                if (TypeConversions.ToBoolean(a.Evaluate(context))) return true;
                return TypeConversions.ToBoolean(Need(expressionB, "right operand").Evaluate(context));
            case "??":
                // Only null falls through to the right side; a left value of false or 0 is kept.
                return a.Evaluate(context) ?? Need(expressionB, "right operand").Evaluate(context);
            case "is":
            {
                var value = a.Evaluate(context);
                var type = RightType();
                // This bound and the one in "as" must agree: a score of 5 passes both, 6 fails
                // both, giving false here and null there.
                return type != null && TypeConversions.ConversionScore(value?.GetType(), type) < 6;
            }
            case "as":
            {
                var value = a.Evaluate(context);
                var type = RightType();
                if (type == null || TypeConversions.ConversionScore(value?.GetType(), type) > 5) return null;
                return TypeConversions.ConvertType(value, type);
            }
            default:
                throw new ScriptException("Missing operator");
        }
    }

    /// <summary>
    /// A right operand that is absent or not a TypeNode throws, while a TypeNode with a null
    /// baseType returns null, which makes "is" false and "as" null.
    /// </summary>
    private Type? RightType() =>
        expressionB as TypeNode is { } t ? t.baseType
            : throw new ScriptException("The right operand of " + operatorStr + " must be a type");
}
