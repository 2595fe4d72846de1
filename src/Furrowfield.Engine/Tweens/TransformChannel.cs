namespace Furrowfield.Engine;

/// <summary>The vector of a transform that a transform tween writes straight into.</summary>
internal enum TransformChannel
{
    Position,
    LocalPosition,
    LocalScale,
}
