using System.Globalization;
using System.Runtime.CompilerServices;
using Furrowfield.Engine;

namespace OrvScript;

/// <summary>
/// Base of every node. <see cref="Evaluate"/> and <see cref="Set"/> wrap the node's own work: a failure writes
/// one log line naming this node and its line, then passes on unchanged, so a failure deep in a tree leaves
/// one line per enclosing level, innermost first.
/// </summary>
public abstract class ASTNode : ASTNodeBase
{
    /// <summary>The line of the first token of the construct the node was built from.</summary>
    public int _lineNumber;

    protected ASTNode(int lineNumber)
    {
        _lineNumber = lineNumber;
    }

    /// <summary>The 1-based line of a parse-tree context's first token.</summary>
    public static int LineOf(Antlr4.Runtime.ParserRuleContext? ctx) => ctx?.Start?.Line ?? 0;

    public override object? _Evaluate(ExecutionContext context) =>
        throw new ScriptException("Cannot evaluate " + GetType().FullName);

    public override object? _Set(object? value, ExecutionContext context) =>
        throw new ScriptException("Cannot set " + GetType().FullName);

    /// <summary>Text appended to this node's error lines; none by default.</summary>
    public virtual string? ErrorContext => null;

    /// <summary>Whether this node writes no error line of its own.</summary>
    public virtual bool MuteErrors => false;

    // Inside a run (every node but the first) the call goes straight to the step; the run's set-up is apart,
    // so that this stays small enough to inline into the parent node.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? Evaluate(ExecutionContext context)
    {
        var sc = context._parentScriptContext;
        return sc.InRun ? EvaluateStep(context, sc) : EvaluateInRun(context, sc);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? Set(object? value, ExecutionContext context)
    {
        var sc = context._parentScriptContext;
        return sc.InRun ? SetStep(value, context, sc) : SetInRun(value, context, sc);
    }

    private object? EvaluateInRun(ExecutionContext context, ScriptContext sc)
    {
        bool outermost = sc.BeginRun();
        try { return EvaluateStep(context, sc); }
        catch (Exception e) when (outermost) { throw sc.Fail(e); }
        finally { sc.EndRun(outermost); }
    }

    private object? SetInRun(object? value, ExecutionContext context, ScriptContext sc)
    {
        bool outermost = sc.BeginRun();
        try { return SetStep(value, context, sc); }
        catch (Exception e) when (outermost) { throw sc.Fail(e); }
        finally { sc.EndRun(outermost); }
    }

    // The log line is written from an exception filter: it runs while the error travels outward, before any
    // handler, so each level reports once and the error itself is never caught and thrown again.
    private object? EvaluateStep(ExecutionContext context, ScriptContext sc)
    {
        try
        {
            sc.Step();
            return _Evaluate(context);
        }
        catch (Exception e) when (Report(e, "Evaluating"))
        {
            throw;
        }
    }

    private object? SetStep(object? value, ExecutionContext context, ScriptContext sc)
    {
        try
        {
            sc.Step();
            return _Set(value, context);
        }
        catch (Exception e) when (Report(e, "Setting"))
        {
            throw;
        }
    }

    private bool Report(Exception e, string action)
    {
        var line = string.Format(CultureInfo.InvariantCulture, "Script error at line {0} " + action + " {1}",
            _lineNumber, GetType().Name);
        // A call-depth failure passes hundreds of levels: they are gathered into one line.
        if ((e as ScriptException)?.CallDepthFailure is { } depth)
        {
            if (!MuteErrors) depth.AddLevel(WithContext(line));
            return false;
        }
        logError(line);
        return false;
    }

    private string WithContext(string err)
    {
        var ctx = ErrorContext;
        return string.IsNullOrEmpty(ctx) ? err : err + " : " + ctx;
    }

    public void logError(string err)
    {
        if (MuteErrors) return;
        ScriptContext.WriteLog(LogLevel.Error, WithContext(err), null);
    }

    /// <summary>A child that must be present; a missing one is an error, never a crash.</summary>
    protected ASTNode Need(ASTNode? node, string what) =>
        node ?? throw new ScriptException("Missing " + what + " in " + GetType().Name);

    public static string SafeTostring(object? val, string defVal) => val == null ? defVal : TypeConversions.Text(val);

    /// <summary>"(" + the values' type names, or "null", joined with ", " + ")".</summary>
    public static string TypeList(object?[]? paramsValues) =>
        "(" + string.Join(", ", (paramsValues ?? Array.Empty<object?>()).Select(v => v?.GetType().FullName ?? "null")) + ")";

    /// <summary>"(" + the values' texts, or "null", joined with ", " + ")".</summary>
    public static string ToStringList(object?[]? Values) =>
        "(" + string.Join(", ", (Values ?? Array.Empty<object?>()).Select(v => SafeTostring(v, "null"))) + ")";
}
