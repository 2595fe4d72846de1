/*
 * Orders parcels by distances stored in the parcels themselves, which the search lowers without
 * telling the queue. Each extraction therefore re-sorts the live slots, those below heapSize, and
 * parcels already taken stay in the slots from heapSize on.
 */
namespace Furrowfield.Dijkstra;

/// <summary>
/// The path search's queue: a max-heap on <see cref="Parcel.PathFindingDistance"/> that is fully sorted at
/// every extraction, over its own copy of the node list.
/// </summary>
public sealed class PriorityQueue
{
    private readonly List<Parcel> nodeList;
    private int heapSize;

    public PriorityQueue(List<Parcel> nodes)
    {
        nodeList = new List<Parcel>(nodes);
        heapSize = nodeList.Count;
    }

    public List<Parcel> NodeList => nodeList;

    public int size() => heapSize;

    public Parcel elementAt(int i) => nodeList[i];

    public void heapify(int i)
    {
        while (true)
        {
            int left = 2 * i + 1, right = 2 * i + 2;
            int largest = left < heapSize && Distance(i) < Distance(left) ? left : i;
            if (right < heapSize && Distance(largest) < Distance(right)) largest = right;
            if (largest == i) return;
            exchange(i, largest);
            i = largest;
        }
    }

    public void buildHeap()
    {
        // Goes bottom-up because heapify needs both subtrees of n to be heaps already.
        for (int n = heapSize / 2; n >= 0; n--) heapify(n);
    }

    public void heapSort()
    {
        int saved = heapSize;
        buildHeap();
        for (int last = heapSize - 1; last >= 1; last--)
        {
            exchange(0, last);
            heapSize--;
            heapify(0);
        }
        // The loop shrinks heapSize to 1; without this restore, the other parcels would drop out
        // of the queue.
        heapSize = saved;
    }

    public Parcel? extractMin()
    {
        if (heapSize <= 0) return null;
        heapSort();
        // The sort leaves the smallest first, so distances 0, 100, 200 become 200, 100, 0 and the
        // shrink cuts off the 0.
        exchange(0, heapSize - 1);
        heapSize--;
        return nodeList[heapSize];
    }

    public void exchange(int i, int j) => (nodeList[i], nodeList[j]) = (nodeList[j], nodeList[i]);

    public int heapSearch(Parcel node) => find(node);

    public int find(Parcel node)
    {
        // Stops at heapSize, so an extracted parcel gives -1.
        for (int i = 0; i < heapSize; i++)
            if (nodeList[i].PathFindingId == node.PathFindingId) return i;
        return -1;
    }

    private int Distance(int i) => nodeList[i].PathFindingDistance;
}
