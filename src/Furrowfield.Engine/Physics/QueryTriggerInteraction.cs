namespace Furrowfield.Engine;

/// <summary>Whether a physics query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Overlap tests see triggers; ray and sphere casts do not.</summary>
    Default,
    Ignore,
    Collide,
}
