namespace Furrowfield;

/// <summary>A world's tutorial as a designer writes it: parcels by grid index [column, row], the crop by name.</summary>
public sealed class WorldLayoutTutorial
{
    /// <summary>The chain of parcels in buying order; each touches the start or an earlier one.</summary>
    public List<int[]> TutoParcels = new();
    /// <summary>Parcels with a field or a tree the player is sent to work; the earlier wins a tie.</summary>
    public List<int[]> ResourceParcels = new();
    /// <summary>The parcel of the tutorial tree.</summary>
    public int[]? TutoTree;
    /// <summary>The parcel of the tutorial barn.</summary>
    public int[]? TutoBarn;
    /// <summary>The parcel of the merchant the produce is sold to.</summary>
    public int[]? MerchantParcel;
    /// <summary>The crop of the barn's first worker, hired in the tutorial.</summary>
    public string? CornData;
}
