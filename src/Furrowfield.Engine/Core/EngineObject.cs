namespace Furrowfield.Engine;

/// <summary>
/// Base of game objects and components. A destroyed object compares equal to null,
/// so code can keep references and test them the way engine code usually does.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    public int InstanceId { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive { get; private protected set; } = true;

    public abstract string Name { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || !a.IsAlive;
        bool bNull = b is null || !b.IsAlive;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && o.IsAlive;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && !IsAlive;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => Name;

    /// <summary>Destroys a game object or component at the end of the frame (or after a delay in game seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || !obj.IsAlive) return;
        var scene = obj.OwningScene;
        if (scene == null) { obj.DestroyNow(); return; }
        if (delay > 0f) scene.Delays.Add(delay, false, () => Destroy(obj), null);
        else scene.QueueDestroy(obj);
    }

    /// <summary>Destroys at once; for editors, tests and the scene's own teardown.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        obj.DestroyNow();
    }

    internal abstract Scene? OwningScene { get; }

    internal abstract void DestroyNow();
}
