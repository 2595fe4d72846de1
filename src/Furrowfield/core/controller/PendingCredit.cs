namespace Furrowfield;

/// <summary>Coins taken from a source and not yet in the balance of the world they belong to.</summary>
public sealed class PendingCredit
{
    public PendingCredit(HugeNumber amount, int worldIndex)
    {
        Amount = amount;
        WorldIndex = worldIndex;
    }

    public HugeNumber Amount { get; }

    /// <summary>The world whose balance receives the coins.</summary>
    public int WorldIndex { get; }

    public bool IsPaid { get; internal set; }
}
