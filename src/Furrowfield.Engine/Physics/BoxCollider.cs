/*
 * Describes a box by centre and full size and turns it into one physics shape. Each setter asks
 * the world for a rebuild, which does nothing while the collider is unbound; BuildShapes also
 * records the box in the binding in closed form.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrowfield.Engine;

/// <summary>A box of a full size around a centre, oriented and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; GeometryChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; GeometryChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapePose pose, ColliderBinding binding)
    {
        // Mirrored scales count as positive and flat sides get MinSize: size (2, 0, 1) at scale
        // (-1, 1, 3) gives (2, 0.0001, 3).
        var s = Vector3.Abs(_size * pose.Scale);
        var size = new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z));
        var center = pose.Apply(_center);
        binding.Kind = ShapeKind.Box;
        binding.LocalCenter = center;
        binding.LocalRotation = pose.Rotation;
        binding.HalfExtents = size * 0.5f;
        shapes.Add(IsCentred(center) && IsUnturned(pose.Rotation)
            ? new ColliderBox(this, size)
            : Wrap(new BoxShape(size), center, pose.Rotation));
    }
}
