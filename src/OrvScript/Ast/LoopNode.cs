/*
 * Runs the three condition-driven loops in one scope created per evaluation, so variables declared
 * by the initialization last for all iterations. Each turn counts a step and passes through
 * RunBody, which reports whether to stop and clears a continue. The loop kinds differ only in
 * where the condition and the increment stand around that call.
 */
namespace OrvScript;

/// <summary>while, for and do loops; the whole loop runs in one scope that stops break and continue.</summary>
public sealed class LoopNode : ASTNode
{
    public LoopType loopType;
    public ASTNode? initialization;
    public ASTNode? condition;
    public ASTNode? increment;
    public ASTNode? statements;

    public LoopNode(int lineNumber, LoopType loopType, ASTNode? initialization, ASTNode? condition,
        ASTNode? increment, ASTNode? statements) : base(lineNumber)
    {
        this.loopType = loopType;
        this.initialization = initialization;
        this.condition = condition;
        this.increment = increment;
        this.statements = statements;
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        var scope = context.CreateSubContext(true, false);
        var sc = scope._parentScriptContext;
        switch (loopType)
        {
            case LoopType.WhileLoop:
                while (true)
                {
                    // Counted before the condition, so the final test that ends the loop takes a
                    // step too.
                    sc.Step();
                    if (!TypeConversions.ToBoolean(Need(condition, "condition").Evaluate(scope))) break;
                    if (RunBody(scope)) break;
                }
                // The breaks above leave only the inner while; this one leaves the switch.
                break;
            case LoopType.ForLoop:
                initialization?.Evaluate(scope);
                while (true)
                {
                    sc.Step();
                    // A missing condition counts as true, and the loop then ends only through the
                    // body or an error.
                    if (condition != null && !TypeConversions.ToBoolean(condition.Evaluate(scope))) break;
                    if (RunBody(scope)) break;
                    // Reached after a continue as well, because RunBody returns false for it: in a
                    // loop from 0 to 2, a continue at 1 still moves on to 2. A break skips it.
                    increment?.Evaluate(scope);
                }
                break;
            case LoopType.DoWhileLoop:
                while (true)
                {
                    sc.Step();
                    if (RunBody(scope)) break;
                    // Tested after the body, so the body runs at least once, and a continue leads
                    // here rather than straight to the next pass.
                    if (!TypeConversions.ToBoolean(Need(condition, "condition").Evaluate(scope))) break;
                }
                break;
            default:
                throw new ScriptException("Unknown loop type " + loopType);
        }
        return null;
    }

    /// <summary>Runs the body once; true when a break (or return) ends the loop.</summary>
    private bool RunBody(ExecutionContext scope)
    {
        statements?.Evaluate(scope);
        bool stop = scope._break;
        // Reset for the next pass. The break flag is left alone, since the loop ends on it and a
        // later evaluation creates a new scope.
        scope._continue = false;
        return stop;
    }
}
