/*
 * Turns a local centre and radius into one physics shape in the carrying body's frame, and records
 * the same sphere in the binding for closed-form overlap tests.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrowfield.Engine;

/// <summary>A sphere around a centre in the object's local space; the radius scales with the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; GeometryChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; GeometryChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapePose pose, ColliderBinding binding)
    {
        var s = pose.Scale;
        // The sphere stays round under uneven scale: radius 0.5 at scale (1, 3, 2) becomes 1.5.
        float r = Positive(_radius * MaxAbs(MaxAbs(s.X, s.Y), s.Z));
        var center = pose.Apply(_center);
        binding.Kind = ShapeKind.Sphere;
        binding.LocalCenter = center;
        binding.Radius = r;
        // The pose has already rotated the centre, and a sphere has no orientation, so the wrapper
        // needs only the offset.
        shapes.Add(IsCentred(center) ? new ColliderSphere(this, r) : Wrap(new SphereShape(r), center, Quaternion.Identity));
    }
}
