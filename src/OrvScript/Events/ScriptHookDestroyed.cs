namespace OrvScript;

/// <summary>Raises its hook's callbacks when it or its object is destroyed.</summary>
public sealed class ScriptHookDestroyed : ScriptHook
{
    protected override void OnDestroy()
    {
        CallEvent();
        base.OnDestroy();
    }
}
