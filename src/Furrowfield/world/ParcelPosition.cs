/*
 * Gives grid cells value equality, so separate instances with the same x and y match as keys;
 * neither field may change while a hash-based collection holds the instance.
 */
namespace Furrowfield;

/// <summary>The grid index of a parcel: column floor(x / 6) and row floor(z / 6) of a world position.</summary>
public class ParcelPosition : IEquatable<ParcelPosition>
{
    public int x;
    public int y;

    public ParcelPosition() { }

    public ParcelPosition(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public bool Equals(ParcelPosition? other) => other is not null && x == other.x && y == other.y;

    public override bool Equals(object? obj) => obj is ParcelPosition p && Equals(p);

    /// <summary>
    /// Different cells can share a hash, as (0, 10000) and (1, 0) do; Equals then separates them.
    /// </summary>
    public override int GetHashCode() => x * 10000 + y;

    public static bool operator ==(ParcelPosition? a, ParcelPosition? b)
    {
        // Also covers two nulls, which compare equal.
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        return a.x == b.x && a.y == b.y;
    }

    public static bool operator !=(ParcelPosition? a, ParcelPosition? b) => !(a == b);

    public override string ToString() => $"({x}, {y})";
}
