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
        var s = Vector3.Abs(_size * pose.Scale);
        var box = new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
        shapes.Add(Wrap(box, pose, _center, Quaternion.Identity));
    }
}
