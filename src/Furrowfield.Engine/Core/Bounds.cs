/*
 * Describes an axis-aligned box and offers growing, overlap, nearest-point and transform
 * operations on it. Only centre and full size are stored; Min, Max and Extents are worked out from
 * them on each read. Both Encapsulate overloads go through SetMinMax, which turns corners back
 * into centre and size.
 */
using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>An axis-aligned box given by its centre and size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 Center;
    public Vector3 Size;

    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 Extents
    {
        readonly get => Size * 0.5f;
        set => Size = value * 2f;
    }

    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Center = (min + max) * 0.5f;
        Size = max - min;
    }

    /// <summary>
    /// A point inside leaves the box as it is, up to rounding. On one axis, 0..2 with point 5
    /// becomes 0..5: centre 2.5, size 5. A default box is a point at the origin, so growing it
    /// keeps the origin inside.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
    }

    /// <summary>
    /// The amount is added to the full size, so each face moves by half of it: Expand(2) moves
    /// every face out by 1.
    /// </summary>
    public void Expand(float amount) => Size += new Vector3(amount);

    public readonly bool Contains(Vector3 p)
    {
        Vector3 min = Min, max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    /// <summary>
    /// Boxes that only touch count as intersecting, because the comparisons include equality.
    /// </summary>
    public readonly bool Intersects(Bounds o)
    {
        Vector3 a0 = Min, a1 = Max, b0 = o.Min, b1 = o.Max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>The box around this box after a transform (eight corners).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        // centre moves with the matrix; extents grow by the absolute rotation-scale part
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Each matrix row is where one local axis lands. Absolute values add up the furthest reach
        // whatever the signs: a cube of size 2 turned 45 degrees about Z reaches 0.707 + 0.707 =
        // 1.414 along X, so its size there is about 2.83.
        var x = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var y = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var z = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        return new Bounds(c, (x + y + z) * 2f);
    }

    /// <summary>
    /// Exact float comparison, with no tolerance.
    /// </summary>
    public readonly bool Equals(Bounds other) => Center == other.Center && Size == other.Size;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}
