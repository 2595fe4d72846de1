namespace Furrowfield.Engine;

/// <summary>A layer of an animator: its states, the state it starts in and its weight over the layers below.</summary>
public sealed class AnimatorLayer
{
    public string Name { get; set; } = "Base Layer";
    public float DefaultWeight { get; set; } = 1f;

    /// <summary>The state the layer starts in; null starts in the first state.</summary>
    public string? DefaultState { get; set; }

    public List<AnimatorState> States { get; set; } = new();

    /// <summary>Transitions that may be taken from whichever state plays (never into the state already playing).</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; set; } = new();

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States)
            if (s.Name == name) return s;
        return null;
    }

    public AnimatorState? StartState => DefaultState != null ? FindState(DefaultState) : States.Count > 0 ? States[0] : null;
}
