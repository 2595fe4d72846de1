using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace OrvScript;

/// <summary>
/// The environment scripts run in: a root scope whose variables persist between runs, the table of short
/// type names, the clean-up list of pending write-backs, and the limits of one run.
/// </summary>
public sealed class ScriptContext
{
    private static readonly ConcurrentDictionary<string, string> _usingClasses = new(StringComparer.Ordinal);

    /// <summary>The short names every script knows without a using statement.</summary>
    public static readonly IReadOnlyList<string> DefaultUsings = new[]
    {
        "System.Collections.Generic.List",
        "System.Collections.Generic.Dictionary",
        "System.Console",
        "System.Math",
        "System.Object",
        "OrvScript.ScriptEvent",
        "OrvScript.ScriptHook",
        "Furrowfield.Engine.GameObject",
        "Furrowfield.Engine.Behaviour",
        "System.Numerics.Vector4",
        "System.Numerics.Vector3",
        "System.Numerics.Vector2",
        "Furrowfield.Engine.Log",
        "System.MathF",
    };

    private static readonly ScriptContext _globalContext;

    internal readonly ExecutionContext _context;
    private readonly HashSet<ICleanable> _cleanupList = new(ReferenceEqualityComparer.Instance);
    private long _evaluations;
    private int _callDepth;
    private int _runDepth;

    static ScriptContext()
    {
        _globalContext = new ScriptContext();
        ResetUsings();
    }

    public ScriptContext()
    {
        _context = new ExecutionContext(this);
    }

    /// <summary>The one context every script of the program runs in.</summary>
    public static ScriptContext GlobalContext => _globalContext;

    /// <summary>The root scope: top-level and "$" variables live here.</summary>
    public ExecutionContext RootContext => _context;

    public ScriptLimits Limits { get; } = new();

    // ---- usings ----

    public static void AddUsing(string fullClassPath)
    {
        int dot = fullClassPath.LastIndexOf('.');
        var key = dot < 0 ? fullClassPath : fullClassPath[(dot + 1)..];
        _usingClasses[key] = fullClassPath;
    }

    public static string ResolveUsing(string shortName) =>
        _usingClasses.TryGetValue(shortName, out var full) ? full : shortName;

    public static void ResetUsings()
    {
        _usingClasses.Clear();
        foreach (var name in DefaultUsings) AddUsing(name);
    }

    // ---- clean-up list ----

    /// <summary>Adds to the global context's clean-up list.</summary>
    public static void AddToCLeanupList(ICleanable cleanable) => _globalContext.AddCleanable(cleanable);

    /// <summary>Cleans up the global context's list.</summary>
    public static void CleanupReferences() => _globalContext.CleanupAll();

    public void AddCleanable(ICleanable cleanable)
    {
        lock (_cleanupList) _cleanupList.Add(cleanable);
    }

    public void CleanupAll()
    {
        ICleanable[] members;
        lock (_cleanupList)
        {
            members = _cleanupList.ToArray();
            _cleanupList.Clear();
        }
        foreach (var c in members) c.Cleanup();
    }

    internal int CleanupCount
    {
        get { lock (_cleanupList) return _cleanupList.Count; }
    }

    public void ResetFlowControl() => _context.ResetFlowControl();

    /// <summary>
    /// Runs a built tree in the root scope: evaluates it, then clears the root's jump flags and the clean-up
    /// list. An error leaves unchanged, after each level has logged its line.
    /// </summary>
    public object? Run(ASTNode root)
    {
        BeginRun();
        try
        {
            var result = root.Evaluate(_context);
            _context.ResetFlowControl();
            CleanupAll();
            return result;
        }
        finally { EndRun(); }
    }

    // ---- limits ----

    internal bool InRun => _runDepth > 0;

    /// <summary>Starts a run; the outermost one starts a fresh evaluation budget.</summary>
    internal void BeginRun()
    {
        if (_runDepth++ == 0) _evaluations = 0;
    }

    internal void EndRun() => _runDepth--;

    /// <summary>Counts one evaluation step against the budget and checks the stack.</summary>
    internal void Step()
    {
        if (++_evaluations > Limits.MaxEvaluations)
            throw new ScriptException($"Script evaluation budget of {Limits.MaxEvaluations} steps exceeded");
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new ScriptException("Script nested too deeply");
    }

    internal void EnterCall()
    {
        if (_callDepth >= Limits.MaxCallDepth)
            throw new ScriptException($"Script call depth limit of {Limits.MaxCallDepth} reached");
        _callDepth++;
    }

    internal void ExitCall() => _callDepth--;

    internal int CallDepth => _callDepth;
}
