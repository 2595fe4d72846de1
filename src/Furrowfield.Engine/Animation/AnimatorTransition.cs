namespace Furrowfield.Engine;

/// <summary>
/// A cross-fade to another state of the same layer, taken when all its conditions hold and, with an exit time,
/// once the state has reached that fraction of its length (each loop for a fraction below 1).
/// </summary>
public sealed class AnimatorTransition
{
    public string To { get; set; } = "";

    /// <summary>Fade length: seconds when <see cref="FixedDuration"/>, else a fraction of the target state's length.</summary>
    public float Duration { get; set; } = 0.25f;

    public bool FixedDuration { get; set; }

    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;

    /// <summary>Where the target state starts, as a fraction of its length.</summary>
    public float Offset { get; set; }

    public List<AnimatorCondition> Conditions { get; set; } = new();
}
