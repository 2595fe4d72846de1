namespace Furrowfield.Engine;

/// <summary>One requirement of a transition.</summary>
public sealed class AnimatorCondition
{
    public string Parameter { get; set; } = "";
    public AnimatorConditionMode Mode { get; set; }
    public float Threshold { get; set; }
}
