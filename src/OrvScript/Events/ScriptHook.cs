using Furrowfield.Engine;

namespace OrvScript;

/// <summary>
/// A component that raises its own <see cref="ScriptEvent"/>, with its scene object as the one argument, from
/// one engine callback. Scripts manage hooks through the static operations, naming the callback as the
/// engine does: "Update", "FixedUpdate", "OnEnable", "OnDisable" or "OnDestroy".
/// </summary>
public abstract class ScriptHook : Behaviour
{
    private static readonly Dictionary<string, Type> _hookTypes = new(StringComparer.Ordinal)
    {
        ["Update"] = typeof(ScriptHookEachFrame),
        ["FixedUpdate"] = typeof(ScriptHookPhysicsStep),
        ["OnDisable"] = typeof(ScriptHookDisabled),
        ["OnEnable"] = typeof(ScriptHookEnabled),
        ["OnDestroy"] = typeof(ScriptHookDestroyed),
    };

    [NotCopied] private readonly ScriptEvent _event = new();

    /// <summary>The target's hook of that kind; a new one when it has none and <paramref name="create"/> is set.</summary>
    public static ScriptHook? GetHook(GameObject target, string eventName, bool create)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (eventName == null || !_hookTypes.TryGetValue(eventName, out var type))
            throw new ScriptException("Invalid Hook eventName " + eventName);
        var hook = (ScriptHook?)target.GetComponent(type);
        if (hook == null && create) hook = (ScriptHook)target.AddComponent(type);
        return hook;
    }

    public static void SetHook(GameObject target, string eventName, ICallable callback) =>
        GetHook(target, eventName, true)!._event.SetCallback(callback);

    public static void AddHook(GameObject target, string eventName, ICallable callback) =>
        GetHook(target, eventName, true)!._event.AddCallback(callback);

    public static void RemoveHook(GameObject target, string eventName, ICallable callback) =>
        GetHook(target, eventName, false)?._event.RemoveCallback(callback);

    /// <summary>Destroys the target's hook of that kind at once.</summary>
    public static void ClearHook(GameObject target, string eventName)
    {
        var hook = GetHook(target, eventName, false);
        if (hook != null) DestroyImmediate(hook);
    }

    /// <summary>Destroys at once every hook of the target, and with <paramref name="recursive"/> of its active
    /// descendants too.</summary>
    public static void ClearHooks(GameObject target, bool recursive)
    {
        ArgumentNullException.ThrowIfNull(target);
        var hooks = target.GetComponents<ScriptHook>();
        if (recursive)
            foreach (var child in target.Transform.Children)
                hooks.AddRange(child.GameObject.GetComponentsInChildren<ScriptHook>());
        foreach (var hook in hooks) DestroyImmediate(hook);
    }

    /// <summary>Raises the event with the scene object; an error is logged and goes no further.</summary>
    public void CallEvent()
    {
        try
        {
            _event.Call(new object?[] { GameObject });
        }
        catch (Exception e)
        {
            _event.WriteFailure("Script hook " + GetType().Name + " on " + GameObject?.Name + " failed : " + e.Message, e);
        }
    }

    /// <summary>A destroyed hook holds no callbacks: they no longer count against the context's cap.</summary>
    protected override void OnDestroy() => _event.ClearCallbacks();
}
