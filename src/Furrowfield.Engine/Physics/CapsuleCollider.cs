/*
 * Describes a capsule by centre, radius, full height and axis and turns it into one physics shape.
 * Setters store the raw value and request a rebuild; clamping and scaling wait until BuildShapes,
 * so the properties read back what was set.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrowfield.Engine;

/// <summary>
/// A capsule around a centre: <see cref="Height"/> is the full length including both caps, along the local
/// axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set { _height = value; GeometryChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "The capsule axis is 0 (X), 1 (Y) or 2 (Z).");
            _direction = value;
            GeometryChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, in ShapePose pose, ColliderBinding binding)
    {
        var s = Vector3.Abs(pose.Scale);
        int axis = (uint)_direction <= 2 ? _direction : 1;
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        // The cross-section must stay round, so the larger of the two scales across the axis
        // widens the radius.
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = Positive(_radius * across);
        // The shape wants the straight part alone, so both caps come off: height 2 and radius 0.5
        // at scale 1 leave 1, while height 0.5 gives 0, a sphere.
        float length = MathF.Max(0f, (float.IsFinite(_height) ? _height : 0f) * along - 2f * r);
        // the shape's axis is Y; turn it onto the chosen axis
        var turn = axis switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        var center = pose.Apply(_center);
        // The right-hand factor applies first: the shape turns onto its axis, then takes the
        // object's rotation.
        var rotation = Quaternion.Normalize(pose.Rotation * turn);
        shapes.Add(IsCentred(center) && IsUnturned(rotation)
            ? new ColliderCapsule(this, r, length)
            : Wrap(new CapsuleShape(r, length), center, rotation));
    }
}
