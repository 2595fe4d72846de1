namespace Furrowfield.Engine;

/// <summary>A named value of an animator controller that code sets and transitions and blends read.</summary>
public sealed class AnimatorParameter
{
    public string Name { get; set; } = "";
    public AnimatorParameterType Type { get; set; }
    public float DefaultFloat { get; set; }
}
