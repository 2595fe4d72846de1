using Furrowfield.Engine;

namespace OrvScript;

/// <summary>
/// A list of script functions that the host raises with an argument array. Each callback runs in the global
/// context; the callbacks of all events and hooks share one step budget per frame and a cap on how many are
/// held at once. A failing callback is logged (repeats counted) and the next one still runs. An event raised
/// again from its own callbacks is not entered past a small depth.
/// </summary>
public sealed class ScriptEvent
{
    private List<ICallable>? callbacks;
    private int _version;
    private int _depth;
    private readonly ScriptLog _log = new();

    ~ScriptEvent()
    {
        var n = callbacks?.Count ?? 0;
        if (n > 0) Context.CountCallbacks(-n);
    }

    private static ScriptContext Context => ScriptContext.GlobalContext;

    /// <summary>How many callbacks the event holds.</summary>
    public int CallbackCount => callbacks?.Count ?? 0;

    /// <summary>Replaces every callback by this one.</summary>
    public void SetCallback(ICallable callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks ??= new List<ICallable>();
        Context.CountCallbacks(1 - callbacks.Count);
        callbacks.Clear();
        callbacks.Add(callback);
        _version++;
    }

    public void AddCallback(ICallable callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Context.CountCallbacks(1);
        callbacks ??= new List<ICallable>();
        callbacks.Add(callback);
        _version++;
    }

    /// <summary>Removes the first occurrence of the callback, if any.</summary>
    public void RemoveCallback(ICallable callback)
    {
        if (callbacks != null && callbacks.Remove(callback))
        {
            Context.CountCallbacks(-1);
            _version++;
        }
    }

    /// <summary>Drops every callback.</summary>
    internal void ClearCallbacks()
    {
        if (callbacks == null || callbacks.Count == 0) return;
        Context.CountCallbacks(-callbacks.Count);
        callbacks.Clear();
        _version++;
    }

    /// <summary>
    /// Calls every callback in order with <paramref name="parametters"/>. A callback that changes this event's
    /// callbacks ends the walk after itself with an error; the new list serves the next raise.
    /// </summary>
    public void Call(object?[] parametters)
    {
        if (callbacks == null) return;
        var context = Context;
        if (_depth >= context.Limits.MaxEventDepth)
            throw new ScriptException($"Script event raised from its own callbacks deeper than {context.Limits.MaxEventDepth}");
        _depth++;
        try
        {
            int version = _version;
            for (int i = 0; i < callbacks.Count; i++)
            {
                var callback = callbacks[i];
                try
                {
                    context.RunCallback(callback, parametters, _log);
                }
                catch (Exception e)
                {
                    WriteFailure("Script event callback failed " + callback + " : " + e.Message, e);
                }
                if (version != _version)
                    throw new ScriptException("Script event callbacks changed while the event was raised");
            }
        }
        finally { _depth--; }
    }

    /// <summary>Logs a failure through this event's log, so that a callback failing every frame is counted.</summary>
    internal void WriteFailure(string text, Exception e)
    {
        var context = Context;
        bool outermost = context.BeginRun(_log);
        try { ScriptContext.WriteLog(LogLevel.Exception, text, e); }
        finally { context.EndRun(outermost); }
    }
}
