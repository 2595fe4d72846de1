namespace Furrowfield;

/// <summary>
/// A pool of reusable objects: grab hands out the object dropped last, creates a new one while fewer than
/// <see cref="MaxCapacity"/> exist, and gives none at capacity.
/// </summary>
public class Pool<T> where T : class
{
    public delegate T TConstructor();

    public delegate void PoolEvent(T obj);

    private Stack<T>? _stack;
    private readonly string _name;
    private readonly TConstructor _constructor;
    private readonly PoolEvent? onGrabEvent;
    private readonly PoolEvent? onDropEvent;
    public int MaxCapacity = int.MaxValue;
    private int _objectCount;

    public Pool(TConstructor constructor, int startSize, string name, int maxCapacity = int.MaxValue)
        : this(constructor, null, null, startSize, name, maxCapacity) { }

    public Pool(TConstructor constructor, PoolEvent? GrabEvent, PoolEvent? DropEvent, int startSize, string name, int maxCapacity = int.MaxValue)
    {
        _constructor = constructor;
        onGrabEvent = GrabEvent;
        onDropEvent = DropEvent;
        _name = name;
        MaxCapacity = maxCapacity;
        Fill(startSize);
    }

    /// <summary>The free objects, last dropped on top.</summary>
    public Stack<T> Stack => _stack ??= new Stack<T>();

    public string Name => _name;

    /// <summary>How many objects the pool has created.</summary>
    public int ObjectCount => _objectCount;

    /// <summary>Creates <paramref name="size"/> objects and drops them into the pool, whatever the capacity.</summary>
    public void Fill(int size)
    {
        for (int i = 0; i < size; i++)
        {
            Drop(_constructor());
            _objectCount++;
        }
    }

    public T? Grab()
    {
        T? obj;
        if (Stack.Count == 0)
        {
            if (_objectCount >= MaxCapacity) return null;
            obj = _constructor();
            _objectCount++;
        }
        else obj = Stack.Pop();
        if (obj is not null) onGrabEvent?.Invoke(obj);
        return obj;
    }

    public bool TryGrab(out T? obj)
    {
        obj = Grab();
        return obj is not null;
    }

    /// <summary>Puts an object back; none is ignored.</summary>
    public void Drop(T? t)
    {
        if (t is null) return;
        Stack.Push(t);
        onDropEvent?.Invoke(t);
    }
}
