using System.Collections.Concurrent;
using System.Globalization;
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

    static ScriptContext()
    {
        _globalContext = new ScriptContext();
        ResetUsings();
    }

    public ScriptContext()
    {
        _context = new ExecutionContext(this);
        _log = _defaultLog;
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
    /// list. An error leaves as a <see cref="ScriptException"/>, after each level has logged its line.
    /// </summary>
    public object? Run(ASTNode root) => Run(root, null);

    internal object? Run(ASTNode root, ScriptLog? log)
    {
        bool outermost = BeginRun(log);
        try
        {
            var result = root.Evaluate(_context);
            _context.ResetFlowControl();
            CleanupAll();
            return result;
        }
        catch (Exception e) when (outermost)
        {
            throw Fail(e);
        }
        finally { EndRun(outermost); }
    }

    /// <summary>Runs a hook's or an event's callback: its steps come out of this frame's budget for callbacks,
    /// its log lines out of <paramref name="log"/>.</summary>
    internal object? RunCallback(ICallable callback, object?[] args, ScriptLog log)
    {
        bool outermost = BeginRun(log, frameBudget: true);
        try { return callback.Call(this, args); }
        catch (Exception e) when (outermost) { throw Fail(e); }
        finally { EndRun(outermost); }
    }

    // ---- pooled scopes ----

    private readonly ExecutionContext[] _scopePool = new ExecutionContext[32];
    private int _pooledScopes;

    internal ExecutionContext? TakePooledScope() => _pooledScopes > 0 ? _scopePool[--_pooledScopes] : null;

    internal void PoolScope(ExecutionContext scope)
    {
        if (_pooledScopes < _scopePool.Length) _scopePool[_pooledScopes++] = scope;
    }

    // ---- pooled variables and argument arrays ----

    private readonly LocalVariable?[] _variablePool = new LocalVariable?[64];
    private int _pooledVariables;

    /// <summary>A variable for a pooled scope: given back when that scope is (nothing keeps a scope's variables
    /// past its end: functions see the root scope, never their caller's).</summary>
    internal LocalVariable RentVariable(string identifier, Type? type, object? value)
    {
        if (_pooledVariables == 0) return new LocalVariable(identifier, type, value) { _pooled = true };
        var variable = _variablePool[--_pooledVariables]!;
        _variablePool[_pooledVariables] = null;
        variable.Reuse(identifier, type, value);
        return variable;
    }

    internal void PoolVariable(LocalVariable variable)
    {
        variable.currentValue = null;
        if (_pooledVariables < _variablePool.Length) _variablePool[_pooledVariables++] = variable;
    }

    private const int PooledArgumentCounts = 5;
    private readonly object?[]?[][] _argumentPool = MakeArgumentPool();
    private readonly int[] _pooledArguments = new int[PooledArgumentCounts];

    private static object?[]?[][] MakeArgumentPool()
    {
        var pool = new object?[]?[PooledArgumentCounts][];
        for (int i = 0; i < pool.Length; i++) pool[i] = new object?[16][];
        return pool;
    }

    /// <summary>An array for the arguments of one call, given back by <see cref="ReturnArguments"/> once the
    /// call is over.</summary>
    internal object?[] RentArguments(int count)
    {
        if (count == 0) return Array.Empty<object?>();
        if (count >= PooledArgumentCounts || _pooledArguments[count] == 0) return new object?[count];
        var arrays = _argumentPool[count];
        int at = --_pooledArguments[count];
        var array = arrays[at]!;
        arrays[at] = null;
        return array;
    }

    internal void ReturnArguments(object?[] array)
    {
        int count = array.Length;
        if (count == 0 || count >= PooledArgumentCounts) return;
        Array.Clear(array);
        if (_pooledArguments[count] < _argumentPool[count].Length) _argumentPool[count][_pooledArguments[count]++] = array;
    }

    // ---- limits ----

    [ThreadStatic] private static ScriptContext? _current;

    private readonly ScriptLog _defaultLog = new();
    private ScriptLog _log;
    private long _evaluations;
    private long _stepLimit;
    private long _memory;
    private int _callDepth;
    private int _runDepth;
    private bool _frameRun;
    private long _frameSpent;
    private int _frameNumber = -1;
    private Furrowfield.Engine.Scene? _frameScene;
    private ScriptContext? _outerCurrent;
    private CultureInfo? _savedCulture;
    private int _liveCallbacks;

    /// <summary>The context whose run is under way on this thread, if any.</summary>
    internal static ScriptContext? Current => _current;

    internal bool InRun => _runDepth > 0;

    /// <summary>
    /// Starts a run. The outermost one starts fresh step and memory budgets (a callback's steps come out of
    /// the frame's budget, shared by every callback of this context), sets the invariant culture for the host
    /// calls it makes and takes the log of <paramref name="log"/>. Returns whether it is the outermost.
    /// </summary>
    internal bool BeginRun(ScriptLog? log = null, bool frameBudget = false)
    {
        if (_runDepth++ > 0) return false;
        // a run may be on another thread, with a stack of its own
        _checkedStack = nuint.MaxValue;
        _evaluations = 0;
        _memory = 0;
        _stepLimit = Limits.MaxEvaluations;
        _frameRun = frameBudget;
        if (frameBudget)
        {
            var scene = Furrowfield.Engine.Scene.Active;
            int frame = scene.Time.FrameCount;
            if (!ReferenceEquals(scene, _frameScene) || frame != _frameNumber)
            {
                _frameScene = scene;
                _frameNumber = frame;
                _frameSpent = 0;
            }
            _stepLimit = Math.Min(_stepLimit, Math.Max(0, Limits.MaxEvaluationsPerFrame - _frameSpent));
        }
        _log = log ?? _defaultLog;
        _log.BeginRun();
        _outerCurrent = _current;
        _current = this;
        var culture = CultureInfo.CurrentCulture;
        _savedCulture = culture;
        if (!ActsInvariant(culture)) CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        return true;
    }

    private static CultureInfo? _invariantLike;

    /// <summary>
    /// Whether a culture formats and parses as the invariant one: that one itself, or a read-only culture of
    /// the invariant name with its number texts (a "C" locale gives such a copy). Setting the culture writes
    /// the thread's execution context, which every run from the host would otherwise pay for twice.
    /// </summary>
    internal static bool ActsInvariant(CultureInfo culture)
    {
        if (ReferenceEquals(culture, CultureInfo.InvariantCulture) || ReferenceEquals(culture, _invariantLike)) return true;
        if (!culture.IsReadOnly || culture.Name.Length != 0) return false;
        NumberFormatInfo n = culture.NumberFormat, i = NumberFormatInfo.InvariantInfo;
        if (n.NumberDecimalSeparator != i.NumberDecimalSeparator || n.NumberGroupSeparator != i.NumberGroupSeparator ||
            n.NegativeSign != i.NegativeSign || n.PositiveSign != i.PositiveSign ||
            n.CurrencyDecimalSeparator != i.CurrencyDecimalSeparator || n.PercentDecimalSeparator != i.PercentDecimalSeparator ||
            n.NaNSymbol != i.NaNSymbol || n.PositiveInfinitySymbol != i.PositiveInfinitySymbol ||
            n.NegativeInfinitySymbol != i.NegativeInfinitySymbol)
            return false;
        _invariantLike = culture;
        return true;
    }

    internal void EndRun(bool outermost)
    {
        _runDepth--;
        if (!outermost) return;
        if (_frameRun)
        {
            _frameSpent += Math.Min(_evaluations, _stepLimit);
            _frameRun = false;
        }
        _current = _outerCurrent;
        _outerCurrent = null;
        if (_savedCulture != null && !ReferenceEquals(CultureInfo.CurrentCulture, _savedCulture))
            CultureInfo.CurrentCulture = _savedCulture;
        _savedCulture = null;
        _log.EndRun(Limits);
    }

    /// <summary>The error that leaves the outermost run: a script error as it is, anything else wrapped in one
    /// with the same message. A call-depth failure writes its one line with the chain here.</summary>
    internal ScriptException Fail(Exception e)
    {
        while (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        var se = e as ScriptException ?? new ScriptException(e.Message, e);
        if (se.CallDepthFailure is { } depth)
        {
            WriteLog(Furrowfield.Engine.LogLevel.Error, depth.ChainText(), null);
            se.CallDepthFailure = null;
            depth.CallDepthFailure = null;
        }
        return se;
    }

    /// <summary>Counts one evaluation step against the budget and checks the stack.</summary>
    internal unsafe void Step()
    {
        if (++_evaluations > _stepLimit) throw BudgetSpent();
        // The runtime's check runs only where the stack has gone deeper than the deepest point it passed, by
        // far less than the margin it keeps; above that point the stack is known to suffice.
        byte probe;
        if ((nuint)(&probe) < _checkedStack) CheckStack((nuint)(&probe));
    }

    // Stack below the last checked point used before the runtime is asked again.
    private const int StackSlack = 16 * 1024;

    private nuint _checkedStack = nuint.MaxValue;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void CheckStack(nuint at)
    {
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack()) throw new ScriptException("Script nested too deeply");
        _checkedStack = at > StackSlack ? at - StackSlack : 0;
    }

    /// <summary>Counts the work of a host call or a language operation as that many steps.</summary>
    internal void Charge(long steps)
    {
        if (steps <= 0) return;
        _evaluations += steps;
        if (_evaluations > _stepLimit || _evaluations < 0) throw BudgetSpent();
    }

    /// <summary>Counts bytes allocated for the run against its memory budget.</summary>
    internal void ChargeMemory(long bytes)
    {
        if (bytes <= 0) return;
        _memory += bytes;
        if (_memory > Limits.MaxMemoryBytes || _memory < 0)
            throw new ScriptException($"Script memory budget of {Limits.MaxMemoryBytes} bytes exceeded");
    }

    /// <summary>Charges the run under way on this thread, if any.</summary>
    internal static void ChargeCurrent(long steps, long bytes)
    {
        var c = _current;
        if (c == null) return;
        c.Charge(steps);
        c.ChargeMemory(bytes);
    }

    private ScriptException BudgetSpent() =>
        _frameRun && _stepLimit < Limits.MaxEvaluations
            ? new ScriptException($"Script frame budget of {Limits.MaxEvaluationsPerFrame} steps exceeded")
            : new ScriptException($"Script evaluation budget of {Limits.MaxEvaluations} steps exceeded");

    /// <summary>Writes a log line through the log of the run under way (bounded, repeats counted), or straight
    /// to the game log outside a run.</summary>
    internal static void WriteLog(Furrowfield.Engine.LogLevel level, string text, Exception? exception)
    {
        var c = _current;
        if (c == null) Furrowfield.Engine.Log.Write(level, text, exception);
        else c._log.Write(level, text, exception, c.Limits);
    }

    /// <summary>Whether a script's own log write of that many characters fits the run's log volume.</summary>
    internal static bool AllowHostLog(long chars)
    {
        var c = _current;
        return c == null || c._log.Allow(chars, c.Limits);
    }

    internal void EnterCall()
    {
        if (_callDepth >= Limits.MaxCallDepth)
            throw new ScriptCallDepthException($"Script call depth limit of {Limits.MaxCallDepth} reached");
        _callDepth++;
    }

    internal void ExitCall() => _callDepth--;

    internal int CallDepth => _callDepth;

    /// <summary>Callbacks held by this context's events and hooks.</summary>
    internal int LiveCallbacks => Volatile.Read(ref _liveCallbacks);

    /// <summary>Counts callbacks added (or, negative, dropped); adding past the cap is an error.</summary>
    internal void CountCallbacks(int delta)
    {
        if (delta > 0 && Volatile.Read(ref _liveCallbacks) + delta > Limits.MaxLiveCallbacks)
            throw new ScriptException($"Script callback limit of {Limits.MaxLiveCallbacks} reached");
        Interlocked.Add(ref _liveCallbacks, delta);
    }
}
