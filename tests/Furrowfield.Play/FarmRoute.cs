using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Play;

/// <summary>Shortest walks over the unlocked parcels of the loaded world, from parcel to neighbouring parcel.</summary>
public static class FarmRoute
{
    /// <summary>The parcels to walk through from <paramref name="from"/> to <paramref name="to"/> (both included), or null.</summary>
    public static List<Parcel>? Path(Parcel from, Parcel to)
    {
        if (from == to) return new List<Parcel> { from };
        var previous = new Dictionary<Parcel, Parcel>(ReferenceEqualityComparer.Instance) { [from] = from };
        var queue = new Queue<Parcel>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            foreach (var n in p.Neighbors)
            {
                if (n == null || n.IsLocked || previous.ContainsKey(n) || !Walkable(p, n)) continue;
                previous[n] = p;
                if (n == to) return Unwind(previous, from, to);
                queue.Enqueue(n);
            }
        }
        return null;
    }

    /// <summary>A barn's parcel is entered and left only through its front, the parcel below it.</summary>
    public static bool Walkable(Parcel from, Parcel to) =>
        (to.Barn == null || from.NeighborAt(Parcel.Neighbor.UP) == to) && (from.Barn == null || from.NeighborAt(Parcel.Neighbor.DOWN) == to);

    /// <summary>Number of parcel steps between two parcels over unlocked ground; int.MaxValue when there is no way.</summary>
    public static int Steps(Parcel from, Parcel to) => Path(from, to) is { } path ? path.Count - 1 : int.MaxValue;

    /// <summary>The parcel under a world point, or null.</summary>
    public static Parcel? ParcelAt(Vector3 point) => WorldController.Instance?.GetParcelAtPosition(point.X, point.Z);

    private static List<Parcel> Unwind(Dictionary<Parcel, Parcel> previous, Parcel from, Parcel to)
    {
        var path = new List<Parcel> { to };
        for (var p = to; p != from; p = previous[p]) path.Add(previous[p]);
        path.Reverse();
        return path;
    }
}
