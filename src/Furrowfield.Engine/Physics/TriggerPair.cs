namespace Furrowfield.Engine;

/// <summary>Two colliders that overlap where at least one is a trigger; A has the lower instance id.</summary>
internal sealed class TriggerPair(long key, Collider a, Collider b)
{
    public readonly long Key = key;
    public readonly Collider A = a;
    public readonly Collider B = b;

    /// <summary>The trigger pass that last confirmed the overlap.</summary>
    public int Stamp;

    /// <summary>Still a current pair (not ended).</summary>
    public bool Live = true;
}
