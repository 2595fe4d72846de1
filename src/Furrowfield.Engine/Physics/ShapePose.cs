using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>Where a collider's transform sits in the frame of the body that carries it, and its world scale.</summary>
internal readonly struct ShapePose(Vector3 position, Quaternion rotation, Vector3 scale)
{
    public readonly Vector3 Position = position;
    public readonly Quaternion Rotation = rotation;
    public readonly Vector3 Scale = scale;

    /// <summary>A point of the collider's local space in the body's frame.</summary>
    public Vector3 Apply(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);
}
