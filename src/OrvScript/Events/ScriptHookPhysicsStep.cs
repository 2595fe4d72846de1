namespace OrvScript;

/// <summary>Raises its hook's callbacks each physics step while enabled.</summary>
public sealed class ScriptHookPhysicsStep : ScriptHook
{
    protected override void FixedUpdate() => CallEvent();
}
