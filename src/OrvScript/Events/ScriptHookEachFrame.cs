namespace OrvScript;

/// <summary>Raises its hook's callbacks each frame while enabled.</summary>
public sealed class ScriptHookEachFrame : ScriptHook
{
    protected override void Update() => CallEvent();
}
