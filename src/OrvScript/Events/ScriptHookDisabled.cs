namespace OrvScript;

/// <summary>Raises its hook's callbacks when it or its object is disabled.</summary>
public sealed class ScriptHookDisabled : ScriptHook
{
    protected override void OnDisable() => CallEvent();
}
