namespace OrvScript;

/// <summary>
/// One scope of a running script: its variables, its place in the chain of scopes and the pending
/// break, continue or return.
/// </summary>
public sealed class ExecutionContext
{
    /// <summary>The receiver of the last method group read in this scope.</summary>
    public object? callerInstance;

    internal ExecutionContext? _parentContext;
    internal Dictionary<string, LocalVariable>? _localVariables;
    internal bool _loopContext;
    internal bool _callContext;
    internal readonly ScriptContext _parentScriptContext;
    internal bool _break;
    internal bool _continue;
    internal object? _returnValue;

    /// <summary>A root scope owned by <paramref name="parentContext"/>.</summary>
    public ExecutionContext(ScriptContext parentContext)
    {
        _parentScriptContext = parentContext;
    }

    private ExecutionContext(ExecutionContext parent, bool loop, bool call)
    {
        _parentContext = parent;
        _parentScriptContext = parent._parentScriptContext;
        _loopContext = loop;
        _callContext = call;
    }

    public ScriptContext ScriptContext => _parentScriptContext;

    public ExecutionContext CreateSubContext(bool loop, bool call) => new(this, loop, call);

    /// <summary>A sub-scope from the script context's pool; <see cref="Recycle"/> gives it back once the code
    /// that runs in it is done (nothing keeps a scope past that).</summary>
    internal ExecutionContext RentSubContext(bool loop, bool call)
    {
        var scope = _parentScriptContext.TakePooledScope();
        if (scope == null) return new ExecutionContext(this, loop, call);
        scope._parentContext = this;
        scope._loopContext = loop;
        scope._callContext = call;
        return scope;
    }

    internal void Recycle()
    {
        for (int i = 0; i < _fewCount; i++)
            if (Few(i) is { _pooled: true } variable) _parentScriptContext.PoolVariable(variable);
        callerInstance = null;
        _parentContext = null;
        _localVariables = null;
        _v0 = _v1 = _v2 = _v3 = null;
        _fewCount = 0;
        _version++;
        _break = _continue = false;
        _returnValue = null;
        _parentScriptContext.PoolScope(this);
    }

    /// <summary>The root of this scope's chain.</summary>
    public ExecutionContext Top
    {
        get
        {
            var c = this;
            while (c._parentContext != null) c = c._parentContext;
            return c;
        }
    }

    // A scope's first few variables live in fields of their own; more move to the dictionary.
    private const int FewVariables = 4;
    private LocalVariable? _v0, _v1, _v2, _v3;
    private int _fewCount;

    /// <summary>Changes with every declaration in this scope, so that lookups cached against it can tell.</summary>
    internal int _version;

    /// <summary>Declares a variable here, or in the root scope for a "$" name, replacing one of the same name.</summary>
    public void DeclareVariable(LocalVariable variable)
    {
        var target = variable.identifier.StartsWith('$') ? Top : this;
        target.Store(variable);
    }

    private LocalVariable? Few(int i) => i switch { 0 => _v0, 1 => _v1, 2 => _v2, _ => _v3 };

    private void SetFew(int i, LocalVariable v)
    {
        switch (i)
        {
            case 0: _v0 = v; break;
            case 1: _v1 = v; break;
            case 2: _v2 = v; break;
            default: _v3 = v; break;
        }
    }

    private void Store(LocalVariable variable)
    {
        _version++;
        var name = variable.identifier;
        if (_localVariables != null)
        {
            _localVariables[name] = variable;
            return;
        }
        for (int i = 0; i < _fewCount; i++)
            if (string.Equals(Few(i)!.identifier, name, StringComparison.Ordinal))
            {
                SetFew(i, variable);
                return;
            }
        // the root scope keeps many variables for long: it takes the dictionary at once
        if (_parentContext != null && _fewCount < FewVariables)
        {
            SetFew(_fewCount++, variable);
            return;
        }
        _localVariables = new Dictionary<string, LocalVariable>(StringComparer.Ordinal);
        for (int i = 0; i < _fewCount; i++) _localVariables[Few(i)!.identifier] = Few(i)!;
        _v0 = _v1 = _v2 = _v3 = null;
        _fewCount = 0;
        _localVariables[name] = variable;
    }

    /// <summary>The variable of that name in this scope or the nearest enclosing one.</summary>
    public LocalVariable? GetVariable(string identifier)
    {
        for (var c = this; c != null; c = c._parentContext)
        {
            var v = c.GetOwnVariable(identifier);
            if (v != null) return v;
        }
        return null;
    }

    /// <summary>The variable of that name declared in this very scope.</summary>
    public LocalVariable? GetOwnVariable(string identifier)
    {
        if (_localVariables != null) return _localVariables.TryGetValue(identifier, out var v) ? v : null;
        if (_fewCount == 0) return null;
        if (Matches(_v0!, identifier)) return _v0;
        if (_fewCount > 1 && Matches(_v1!, identifier)) return _v1;
        if (_fewCount > 2 && Matches(_v2!, identifier)) return _v2;
        if (_fewCount > 3 && Matches(_v3!, identifier)) return _v3;
        return null;
    }

    private static bool Matches(LocalVariable v, string identifier) =>
        ReferenceEquals(v.identifier, identifier) || string.Equals(v.identifier, identifier, StringComparison.Ordinal);

    public void Break()
    {
        for (var c = this; c != null; c = c._parentContext)
        {
            c._break = true;
            if (c._loopContext) break;
        }
    }

    public void Continue()
    {
        for (var c = this; c != null; c = c._parentContext)
        {
            c._continue = true;
            if (c._loopContext) break;
        }
    }

    public void Return(object? val)
    {
        for (var c = this; c != null; c = c._parentContext)
        {
            c._break = true;
            if (c._callContext)
            {
                c._returnValue = val;
                break;
            }
        }
    }

    public object? ReturnValue => _returnValue;

    public void ResetFlowControl()
    {
        _break = false;
        _continue = false;
        _returnValue = null;
    }

    public bool NeedBreak => _break || _continue;

    public void ResumeLoop() => _continue = false;
}
