namespace Furrowfield.Dijkstra;

/// <summary>
/// Single-source shortest paths over a section's parcel graph. Each step costs 100 plus the weight of the
/// parcel entered, so with no weights a route has the fewest parcels.
/// </summary>
public static class DijkstraAlgorithm
{
    public const int StepCost = 100;

    /// <summary>
    /// Searches from node <paramref name="s"/> of <paramref name="G"/>, filling the predecessor array
    /// <paramref name="pi"/> (created when absent); returns the parcels in the order they were settled.
    /// </summary>
    public static List<Parcel> Dijkstra(ref int[]? pi, List<Parcel> G, int s)
    {
        InitializeSingleSource(ref pi, G, s);
        var settled = new List<Parcel>(G.Count);
        var queue = new PriorityQueue(G);
        queue.buildHeap();
        while (queue.size() > 0)
        {
            var u = queue.extractMin();
            if (u == null) break;
            settled.Add(u);
            foreach (var v in u.ConnectedParcels) Relax(pi!, u, v);
        }
        return settled;
    }

    public static void InitializeSingleSource(ref int[]? pi, List<Parcel> nodeList, int s)
    {
        pi ??= new int[nodeList.Count];
        Array.Fill(pi, -1);
        foreach (var node in nodeList) node.PathFindingDistance = int.MaxValue;
        nodeList[s].PathFindingDistance = 0;
    }

    public static void Relax(int[] pi, Parcel u, Parcel v)
    {
        if (u.PathFindingDistance == int.MaxValue) return;
        long candidate = (long)v.pathfindingWeight + u.PathFindingDistance + StepCost;
        if (candidate >= v.PathFindingDistance) return;
        v.PathFindingDistance = (int)Math.Min(candidate, int.MaxValue - 1);
        if ((uint)v.PathFindingId < (uint)pi.Length) pi[v.PathFindingId] = u.PathFindingId;
    }

    /// <summary>The route to node <paramref name="id"/>: without the source, ending with the target; null when it loops.</summary>
    public static List<Parcel>? ResolvePath(int id, List<Parcel> waypoints, int[] pi)
    {
        var path = new List<Parcel>();
        while (path.Count < waypoints.Count)
        {
            if ((uint)id >= (uint)pi.Length) return path;
            int p = pi[id];
            if (p == -1) return path;
            path.Insert(0, waypoints[id]);
            id = p;
        }
        return null;
    }
}
