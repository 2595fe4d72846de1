namespace Furrowfield.Engine;

/// <summary>
/// A call made at a point of an animator state: the animator runs the listeners registered under
/// <see cref="FunctionName"/>, passing this event (its parameters are free for the listener's use).
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Where in the state, as a fraction of its length (0 to 1).</summary>
    public float Time { get; set; }

    public string FunctionName { get; set; } = "";
    public string StringParameter { get; set; } = "";
    public float FloatParameter { get; set; }
    public int IntParameter { get; set; }

    public override string ToString() => $"{FunctionName}@{Time:0.###}";
}
