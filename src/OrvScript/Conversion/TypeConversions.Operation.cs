namespace OrvScript;

public static partial class TypeConversions
{
    /// <summary>The result of a binary operator on two script values.</summary>
    public static object? Operation(object? a, object? b, string operatorStr)
    {
        if (a == null || b == null)
        {
            return operatorStr switch
            {
                "==" => a == null && b == null,
                "!=" => !(a == null && b == null),
                _ => throw new ScriptException("Unhandled null operation"),
            };
        }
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
        // The common cases first: script integers and reals.
        if (a is long la)
        {
            if (b is long lb) return IntegerOperation(la, lb, operatorStr, typeof(long), typeof(long));
            if (b is int ib) return IntegerOperation(la, ib, operatorStr, typeof(long), typeof(int));
            if (b is double db) return RealOperation(la, db, operatorStr, typeof(long), typeof(double));
        }
        else if (a is double da)
        {
            if (b is double db) return RealOperation(da, db, operatorStr, typeof(double), typeof(double));
            if (b is long lb) return RealOperation(da, lb, operatorStr, typeof(double), typeof(long));
        }
        var ta = a.GetType();
        var tb = b.GetType();
        if (ta.IsPrimitive || ta.IsEnum)
        {
            if (IsRealKind(ta) || IsRealKind(tb)) return RealOperation(ToDouble(a), ToDouble(b), operatorStr, ta, tb);
            if ((IsIntegerKind(ta) && IsIntegerKind(tb)) || (ta.IsEnum && ta == tb))
                return IntegerOperation(ToInt64(a), ToInt64(b), operatorStr, ta, tb);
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
        HostCost.ChargeText((long)x.Length + y.Length);
        return x + y;
    }

    private static object RealOperation(double x, double y, string op, Type ta, Type tb) => op switch
    {
        "+" => x + y,
        "-" => x - y,
        "*" => x * y,
        "/" => x / y,
        "%" => x % y,
        "<" => x < y,
        ">" => x > y,
        "<=" => x <= y,
        ">=" => x >= y,
        "==" => x == y,
        "!=" => x != y,
        _ => throw InvalidOperation(op, ta, tb),
    };

    private static object IntegerOperation(long x, long y, string op, Type ta, Type tb) => op switch
    {
        "+" => unchecked(x + y),
        "-" => unchecked(x - y),
        "*" => unchecked(x * y),
        "/" => y == 0 ? 0L : y == -1 ? unchecked(-x) : x / y,
        "%" => y == 0 ? x : y == -1 ? 0L : x % y,
        "&" => x & y,
        "|" => x | y,
        "^" => x ^ y,
        "<<" => x << (int)(y & 63),
        ">>" => x >> (int)(y & 63),
        "<" => x < y,
        ">" => x > y,
        "<=" => x <= y,
        ">=" => x >= y,
        "==" => x == y,
        "!=" => x != y,
        _ => throw InvalidOperation(op, ta, tb),
    };

    private static ScriptException InvalidOperation(string op, Type ta, Type tb) =>
        new("Invalid " + op + " operation between " + ta.FullName + " and " + tb.FullName);

    private static object? OperatorMethod(object a, object b, string op, Type ta, Type tb)
    {
        if (ScriptTypeRegistry.IsTypeAllowed(ta) && _operatorNames.ContainsKey(op))
        {
            var method = ResolveOperator(op, ta).resolveMethod(new Type?[] { ta, tb }, null, null);
            if (method != null && method.IsStatic)
            {
                var ps = method.GetParameters();
                var args = new[] { ConvertType(a, ps[0].ParameterType), ConvertType(b, ps[1].ParameterType) };
                return InvokeHost(method, null, args);
            }
        }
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
