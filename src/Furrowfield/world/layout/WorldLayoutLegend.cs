namespace Furrowfield;

/// <summary>What a grid character stands for: at most one thing on the parcel, and how it is walked.</summary>
public sealed class WorldLayoutLegend
{
    /// <summary>A field of this crop.</summary>
    public string? Field;
    /// <summary>The section's barn, with the crops of its three workers.</summary>
    public string[]? Barn;
    /// <summary>The barn's first farmhand is priced for the tutorial.</summary>
    public bool TutoPatcher;
    /// <summary>A merchant buying these crops.</summary>
    public string[]? Merchant;
    /// <summary>The fisherman, buying these crops.</summary>
    public string[]? Fisherman;
    /// <summary>A fruit tree of this fruit.</summary>
    public string? Tree;
    /// <summary>An animal giving this produce.</summary>
    public string? Animal;
    /// <summary>A helper character: "Barn", "Tree", "Cowboy" or "SuperMerchant".</summary>
    public string? Special;
    public bool Bridge;
    public bool Dock;
    /// <summary>The dock of the seaplane that leaves the world.</summary>
    public bool Seaplane;
    /// <summary>Extra path-finding cost of stepping onto the parcel.</summary>
    public int Weight;
    /// <summary>Walking margins up, right, down, left (2.5 each when absent).</summary>
    public float[]? Padding;
    /// <summary>Unlocked parcels the world must have before coins can be paid.</summary>
    public int LandUnlockPrice;
}
