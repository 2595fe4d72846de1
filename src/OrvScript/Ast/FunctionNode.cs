/*
 * Holds a callable script function: parameters, body and optional return type. A call from outside
 * enters through the ScriptContext overload, which opens a run and hands over to the
 * ExecutionContext overload; MethodCallNode uses the latter directly when a run is already open.
 * That overload binds arguments in a fresh scope, evaluates the body there and takes the result
 * from the scope's _returnValue. Nested finally blocks undo the scope and the call count in
 * reverse order, also on failure.
 */
namespace OrvScript;

/// <summary>
/// A script function or lambda. It evaluates to itself; a call runs the body in a new scope under the root
/// scope, so it sees its parameters, its own variables and the root's variables, never its caller's.
/// </summary>
public sealed class FunctionNode : ASTNode, ICallable
{
    public Type? returnType;
    public FunctionParam[] parametters;
    public ASTNode? statements;

    public FunctionNode(int lineNumber, Type? returnType, FunctionParam[]? parametters, ASTNode? statements)
        : base(lineNumber)
    {
        this.returnType = returnType;
        this.parametters = parametters ?? Array.Empty<FunctionParam>();
        this.statements = statements;
    }

    public override object? _Evaluate(ExecutionContext context) => this;

    public object? Call(ScriptContext context, object?[] paramsValues)
    {
        // True only for the call that opens the run; a nested call lets its exception pass
        // unchanged to the outer one, which turns it into a failure once.
        bool outermost = context.BeginRun();
        try { return Call(context._context, paramsValues); }
        catch (Exception e) when (outermost) { throw context.Fail(e); }
        finally { context.EndRun(outermost); }
    }

    public object? Call(ExecutionContext context, object?[] paramsValues)
    {
        var sc = context._parentScriptContext;
        // Stands before the try, so ExitCall runs only for an EnterCall that succeeded.
        sc.EnterCall();
        try
        {
            var scope = context.RentSubContext(true, true);
            try
            {
                // Parameters are declared from left to right and defaults evaluated in the same
                // scope, so a default can use earlier ones: with (a, b = a) and the single
                // argument 3, b becomes 3. Arguments beyond the declared parameters are not read.
                for (int i = 0; i < parametters.Length; i++)
                {
                    var p = parametters[i];
                    var name = p.identifier ?? throw new ScriptException("Unnamed parameter in " + this);
                    object? value;
                    if (i < paramsValues.Length) value = TypeConversions.ConvertType(paramsValues[i], p.paramType);
                    else if (p.defaultValue != null) value = p.defaultValue.Evaluate(scope);
                    else throw new ScriptException("Missing argument " + name + " for " + this);
                    scope.DeclareVariable(sc.RentVariable(name, p.paramType, value));
                }
                if (statements == null) throw new ScriptException("Script function without a body: " + this);
                statements.Evaluate(scope);
                // Must be read before the finally block recycles the scope.
                var result = scope._returnValue;
                return returnType != null ? TypeConversions.ConvertType(result, returnType) : result;
            }
            finally { scope.Recycle(); }
        }
        finally { sc.ExitCall(); }
    }

    public override string ToString() =>
        (returnType?.FullName ?? "void") + " function(" +
        string.Join(", ", parametters.Select(p => (p.paramType?.FullName ?? "null") + " " + (p.identifier ?? "Anonymous"))) +
        ")";
}
