namespace Furrowfield;

/// <summary>Units of a crop taken from a source and thrown, not yet in the inventory of the world they belong to.</summary>
public sealed class PendingProduce
{
    public PendingProduce(CropData crop, int units, int worldIndex)
    {
        Crop = crop;
        Units = units;
        WorldIndex = worldIndex;
    }

    public CropData Crop { get; }

    public int Units { get; internal set; }

    /// <summary>The world whose inventory receives the units.</summary>
    public int WorldIndex { get; }

    public bool IsPaid { get; internal set; }
}
