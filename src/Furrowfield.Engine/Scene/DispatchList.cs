namespace Furrowfield.Engine;

/// <summary>
/// The behaviours that get one kind of frame call. Removal is O(1) and safe during a pass:
/// the slot is cleared and the list is compacted after the pass.
/// </summary>
internal sealed class DispatchList(int slot)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _passDepth;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (b.SlotIndex[slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b.SlotIndex[slot] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        int i = b.SlotIndex[slot];
        if (i < 0) return;
        _items[i] = null;
        b.SlotIndex[slot] = -1;
        _holes++;
        if (_passDepth == 0) Compact();
    }

    /// <summary>Calls <paramref name="call"/> on every started behaviour present when the pass began.</summary>
    public void Run<TCall>(TCall call) where TCall : struct, IBehaviourCall
    {
        _passDepth++;
        try
        {
            var items = _items;
            int n = _count;
            int i = 0;
            // the try sits outside the hot loop; after an exception the pass resumes at the next behaviour
            while (i < n)
            {
                try
                {
                    for (; i < n; i++)
                    {
                        var b = items[i];
                        if (b is null || !b.Started || b.Doomed) continue;
                        call.Invoke(b);
                    }
                }
                catch (Exception e)
                {
                    if (items[i] is { } failed) Scene.ReportException(failed, call.Name, e);
                    i++;
                }
            }
        }
        finally
        {
            _passDepth--;
        }
        if (_passDepth == 0 && _holes > 0) Compact();
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++) if (_items[i] is { } b) b.SlotIndex[slot] = -1;
        Array.Clear(_items, 0, _count);
        _count = _holes = 0;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            b.SlotIndex[slot] = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
