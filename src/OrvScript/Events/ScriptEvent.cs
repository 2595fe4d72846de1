using Furrowfield.Engine;

namespace OrvScript;

/// <summary>
/// A list of script functions that the host raises with an argument array. Each callback runs in the global
/// context under the same limits as a script; a failing callback is logged and the next one still runs.
/// </summary>
public sealed class ScriptEvent
{
    private List<ICallable>? callbacks;
    private int _version;

    /// <summary>Replaces every callback by this one.</summary>
    public void SetCallback(ICallable callback)
    {
        callbacks ??= new List<ICallable>();
        callbacks.Clear();
        callbacks.Add(callback);
        _version++;
    }

    public void AddCallback(ICallable callback)
    {
        callbacks ??= new List<ICallable>();
        callbacks.Add(callback);
        _version++;
    }

    /// <summary>Removes the first occurrence of the callback, if any.</summary>
    public void RemoveCallback(ICallable callback)
    {
        if (callbacks != null && callbacks.Remove(callback)) _version++;
    }

    /// <summary>
    /// Calls every callback in order with <paramref name="parametters"/>. A callback that changes this event's
    /// callbacks ends the walk after itself with an error; the new list serves the next raise.
    /// </summary>
    public void Call(object?[] parametters)
    {
        if (callbacks == null) return;
        int version = _version;
        for (int i = 0; i < callbacks.Count; i++)
        {
            var callback = callbacks[i];
            try
            {
                callback.Call(ScriptContext.GlobalContext, parametters);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Script event callback failed " + callback + " : " + e.Message);
            }
            if (version != _version)
                throw new ScriptException("Script event callbacks changed while the event was raised");
        }
    }
}
