using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The parcel as a node of its section's path finding and as a floor with walls.</summary>
public partial class Parcel
{
    public enum Neighbor
    {
        UP = 0,
        RIGHT = 1,
        DOWN = 2,
        LEFT = 3,
    }

    /// <summary>The four grid neighbours in <see cref="Neighbor"/> order; null where there is no parcel.</summary>
    public List<Parcel?> Neighbors = new() { null, null, null, null };
    /// <summary>Per side, how far from the centre a character may walk where that side is walled.</summary>
    public float[] Padding = { 2.5f, 2.5f, 2.5f, 2.5f };
    /// <summary>Extra cost of stepping onto this parcel.</summary>
    public int pathfindingWeight;

    [NotCopied] private int _PathFindingId = -1;
    [NotCopied] private List<Parcel> _neighboringParcels = new();
    [NotCopied] private WorldSection? _section;

    public int PathFindingDistance { get; set; }

    public int PathFindingId => _PathFindingId;

    public List<Parcel> ConnectedParcels => _neighboringParcels;

    /// <summary>The section whose graph the parcel joined; null until then.</summary>
    public WorldSection? Section => _section;

    /// <summary>Joins the section's graph with edges to unlocked grid neighbours of the same section.</summary>
    public void InitPathFinding()
    {
        if (_PathFindingId >= 0) return;
        var section = WorldController.Instance?.GetSectionForX(Transform.Position.X);
        if (section == null) return;
        _section = section;
        _PathFindingId = section.AddToPathFinding(this);
        if (Barn == null)
        {
            ConnectNeighboringParcel(1, 0, false);
            ConnectNeighboringParcel(-1, 0, false);
            ConnectNeighboringParcel(0, 1, true);
        }
        ConnectNeighboringParcel(0, -1, false);
    }

    public void ConnectNeighboringParcel(int offsetX, int offsetY, bool connectToBarn)
    {
        var other = WorldController.Instance?.GetParcelAtIndex(Index.x + offsetX, Index.y + offsetY);
        if (other == null || other._section != _section || other.IsLocked) return;
        if (other.Barn != null && !connectToBarn) return;
        if (!_neighboringParcels.Contains(other)) _neighboringParcels.Add(other);
        if (!other._neighboringParcels.Contains(this)) other._neighboringParcels.Add(this);
    }

    /// <summary>The shortest route to a parcel of the same section (this parcel excluded), or null.</summary>
    public List<Parcel>? FindPathTo(Parcel to)
    {
        if (_section == null || to._section != _section) return null;
        return _section.FindPathTo(this, to);
    }

    /// <summary>
    /// Whether a step towards <paramref name="side"/> from <paramref name="fromPos"/> is blocked: the side has no
    /// unlocked neighbour, or the mover is beyond the neighbour's padding next to one of its walled sides.
    /// </summary>
    public bool IsSideBlocked(Neighbor side, Vector3 fromPos)
    {
        var n = NeighborAt(side);
        if (IsClosed(n)) return true;
        var centre = Transform.Position;
        float offset;
        float lower = float.NegativeInfinity, upper = float.PositiveInfinity;
        if (side is Neighbor.UP or Neighbor.DOWN)
        {
            offset = fromPos.X - centre.X;
            if (IsClosed(n!.NeighborAt(Neighbor.LEFT))) lower = -n.PaddingAt(Neighbor.LEFT);
            if (IsClosed(n.NeighborAt(Neighbor.RIGHT))) upper = n.PaddingAt(Neighbor.RIGHT);
        }
        else
        {
            offset = fromPos.Z - centre.Z;
            if (IsClosed(n!.NeighborAt(Neighbor.DOWN))) lower = -n.PaddingAt(Neighbor.DOWN);
            if (IsClosed(n.NeighborAt(Neighbor.UP))) upper = n.PaddingAt(Neighbor.UP);
        }
        return offset < lower || offset > upper;
    }

    /// <summary>The neighbour on a side; a short list reads as no neighbour.</summary>
    public Parcel? NeighborAt(Neighbor side)
    {
        int i = (int)side;
        return Neighbors != null && i < Neighbors.Count ? Neighbors[i] : null;
    }

    private float PaddingAt(Neighbor side)
    {
        int i = (int)side;
        return Padding != null && i < Padding.Length ? Padding[i] : 0f;
    }

    private static bool IsClosed(Parcel? p) => p == null || p.IsLocked;
}
