namespace Furrowfield.Engine;

/// <summary>Which frame callbacks a behaviour type overrides, so the scene calls only those.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Pause = 8,
    Quit = 16,

    All = Update | LateUpdate | FixedUpdate | Pause | Quit,
}

