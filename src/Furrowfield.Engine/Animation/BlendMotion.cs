namespace Furrowfield.Engine;

/// <summary>A clip of a blended state and the parameter value at which it plays alone.</summary>
public sealed class BlendMotion
{
    public float Threshold { get; set; }
    public AnimationClip? Clip { get; set; }
}
