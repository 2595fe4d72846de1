/*
 * Evaluates the script's binary operators. Operation tries the cases in a fixed order: long and
 * int pairs, null, strings, the remaining numbers, primitives and enums, and last the operators
 * declared by host types. Numbers end in IntegerOperation, which computes in long, or
 * RealOperation, which computes in double. Those two branch on the OpCode, while the null, string
 * and host cases branch on the operator's text. Struct equality comes back into Operation once for
 * each field compared.
 */
namespace OrvScript;

public static partial class TypeConversions
{
    /// <summary>The operators of the number rules, so that a node can work its operator out once.</summary>
    internal enum OpCode : byte { Other, Add, Sub, Mul, Div, Mod, And, Or, Xor, Shl, Shr, Lt, Gt, Le, Ge, Eq, Ne }

    /// <summary>
    /// Matching is exact; null, unary operators and unknown text give Other, which the number rules
    /// reject with an exception.
    /// </summary>
    internal static OpCode CodeOf(string? op) => op switch
    {
        "+" => OpCode.Add,
        "-" => OpCode.Sub,
        "*" => OpCode.Mul,
        "/" => OpCode.Div,
        "%" => OpCode.Mod,
        "&" => OpCode.And,
        "|" => OpCode.Or,
        "^" => OpCode.Xor,
        "<<" => OpCode.Shl,
        ">>" => OpCode.Shr,
        "<" => OpCode.Lt,
        ">" => OpCode.Gt,
        "<=" => OpCode.Le,
        ">=" => OpCode.Ge,
        "==" => OpCode.Eq,
        "!=" => OpCode.Ne,
        _ => OpCode.Other,
    };

    /// <summary>The result of a binary operator on two script values.</summary>
    public static object? Operation(object? a, object? b, string operatorStr) =>
        Operation(a, b, operatorStr, CodeOf(operatorStr));

    /// <summary>
    /// The code must be CodeOf(operatorStr). If the two disagree, numbers follow the code while
    /// strings, nulls and host types follow the text.
    /// </summary>
    internal static object? Operation(object? a, object? b, string operatorStr, OpCode code)
    {
        // the common cases first: script integers and reals
        if (a is long la0)
        {
            if (b is long lb0) return IntegerOperation(la0, lb0, code, operatorStr, typeof(long), typeof(long));
            if (b is int ib0) return IntegerOperation(la0, ib0, code, operatorStr, typeof(long), typeof(int));
        }
        else if (a is int ia0)
        {
            // an int variable (a for loop's counter) against script integers
            if (b is long lb0) return IntegerOperation(ia0, lb0, code, operatorStr, typeof(int), typeof(long));
            // Two ints are widened too, so 2147483647 + 1 gives the long 2147483648 instead of
            // wrapping.
            if (b is int ib0) return IntegerOperation(ia0, ib0, code, operatorStr, typeof(int), typeof(int));
        }
        // Must come before the string case, where Text(null) is "": here null == "" is false. It
        // also protects the GetType calls below.
        if (a == null || b == null)
        {
            return operatorStr switch
            {
                "==" => a == null && b == null,
                "!=" => !(a == null && b == null),
                _ => throw new ScriptException("Unhandled null operation"),
            };
        }
        // One string operand is enough; the other is turned into text, so "1" == 1 is true and a
        // host type's own operators are not asked.
        if (a is string || b is string)
        {
            return operatorStr switch
            {
                "+" => Concat(Text(a), Text(b)),
                "==" => string.Equals(Text(a), Text(b), StringComparison.Ordinal),
                "!=" => !string.Equals(Text(a), Text(b), StringComparison.Ordinal),
                _ => throw new ScriptException("Unhandled string operator"),
            };
        }
        if (a is long la)
        {
            if (b is int ib) return IntegerOperation(la, ib, code, operatorStr, typeof(long), typeof(int));
            // The long is widened to double, which is inexact beyond 2^53: 9007199254740993 ==
            // 9007199254740992.0 is true.
            if (b is double db) return RealOperation(la, db, code, operatorStr, typeof(long), typeof(double));
        }
        else if (a is double da)
        {
            if (b is double db) return RealOperation(da, db, code, operatorStr, typeof(double), typeof(double));
            if (b is long lb) return RealOperation(da, lb, code, operatorStr, typeof(double), typeof(long));
        }
        var ta = a.GetType();
        var tb = b.GetType();
        // Only the left operand picks this branch. Decimal is not primitive, so int + decimal is
        // computed in double, while decimal + int goes to OperatorMethod.
        if (ta.IsPrimitive || ta.IsEnum)
        {
            if (IsRealKind(ta) || IsRealKind(tb)) return RealOperation(ToDouble(a), ToDouble(b), code, operatorStr, ta, tb);
            // Enums combine only with their own type and give a long. A ulong above long.MaxValue
            // makes ToInt64 throw.
            if ((IsIntegerKind(ta) && IsIntegerKind(tb)) || (ta.IsEnum && ta == tb))
                return IntegerOperation(ToInt64(a), ToInt64(b), code, operatorStr, ta, tb);
            // Left here are pairs such as two bools, or an enum with an integer, which are unequal
            // whatever their values.
            return operatorStr switch
            {
                "==" => ta == tb && a.Equals(b),
                "!=" => !(ta == tb && a.Equals(b)),
                _ => throw InvalidOperation(operatorStr, ta, tb),
            };
        }
        return OperatorMethod(a, b, operatorStr, ta, tb);
    }

    private static string Concat(string x, string y)
    {
        // Charged before the string is built; the sum is taken in long because two int lengths
        // could overflow.
        HostCost.ChargeText((long)x.Length + y.Length);
        return x + y;
    }

    /// <summary>
    /// Division by zero gives an infinity or NaN, not an exception. Bitwise operators and shifts
    /// throw.
    /// </summary>
    private static object RealOperation(double x, double y, OpCode code, string op, Type ta, Type tb) => code switch
    {
        OpCode.Add => x + y,
        OpCode.Sub => x - y,
        OpCode.Mul => x * y,
        OpCode.Div => x / y,
        OpCode.Mod => x % y,
        OpCode.Lt => Box(x < y),
        OpCode.Gt => Box(x > y),
        OpCode.Le => Box(x <= y),
        OpCode.Ge => Box(x >= y),
        OpCode.Eq => Box(x == y),
        OpCode.Ne => Box(x != y),
        _ => throw InvalidOperation(op, ta, tb),
    };

    /// <summary>
    /// Overflow wraps. x / 0 gives 0 and x % 0 gives x; -1 is handled apart because long.MinValue /
    /// -1 would throw. Shift counts keep their low six bits, so 1 &lt;&lt; 65 is 2.
    /// </summary>
    private static object IntegerOperation(long x, long y, OpCode code, string op, Type ta, Type tb) => code switch
    {
        OpCode.Add => Box(unchecked(x + y)),
        OpCode.Sub => Box(unchecked(x - y)),
        OpCode.Mul => Box(unchecked(x * y)),
        OpCode.Div => Box(y == 0 ? 0L : y == -1 ? unchecked(-x) : x / y),
        OpCode.Mod => Box(y == 0 ? x : y == -1 ? 0L : x % y),
        OpCode.And => Box(x & y),
        OpCode.Or => Box(x | y),
        OpCode.Xor => Box(x ^ y),
        OpCode.Shl => Box(x << (int)(y & 63)),
        OpCode.Shr => Box(x >> (int)(y & 63)),
        OpCode.Lt => Box(x < y),
        OpCode.Gt => Box(x > y),
        OpCode.Le => Box(x <= y),
        OpCode.Ge => Box(x >= y),
        OpCode.Eq => Box(x == y),
        OpCode.Ne => Box(x != y),
        _ => throw InvalidOperation(op, ta, tb),
    };

    private static ScriptException InvalidOperation(string op, Type ta, Type tb) =>
        new("Invalid " + op + " operation between " + ta.FullName + " and " + tb.FullName);

    private static object? OperatorMethod(object a, object b, string op, Type ta, Type tb)
    {
        if (ScriptTypeRegistry.IsTypeAllowed(ta) && _operatorNames.ContainsKey(op))
        {
            // Only the left operand's type is searched, and the return type plays no part in the
            // choice.
            var method = ResolveOperator(op, ta).resolveMethod(new Type?[] { ta, tb }, null, null);
            if (method != null && method.IsStatic)
            {
                var ps = method.GetParameters();
                // The chosen overload may merely be convertible from the operands, so both are
                // converted to its parameter types.
                var args = new[] { ConvertType(a, ps[0].ParameterType), ConvertType(b, ps[1].ParameterType) };
                return InvokeHost(method, null, args);
            }
        }
        // Without an operator method, structs of one type are compared field by field and other
        // objects by reference.
        return op switch
        {
            "==" => InstancesAreEqual(a, b),
            "!=" => !InstancesAreEqual(a, b),
            _ => throw new ScriptException("Invalid operator " + op + " between " + ta.FullName + " and " + tb.FullName),
        };
    }

    /// <summary>The method group of an operator's method name on a type.</summary>
    public static MethodDesc ResolveOperator(string operatorStr, Type type) =>
        ResolveMethod(type, _operatorNames.TryGetValue(operatorStr, out var name) ? name : operatorStr);
}
