namespace OrvScript;

/// <summary>Raises its hook's callbacks when it or its object is enabled.</summary>
public sealed class ScriptHookEnabled : ScriptHook
{
    protected override void OnEnable() => CallEvent();
}
