using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A world as a designer writes it (content/worlds/*.json): a character grid of parcels, a legend of what
/// the characters stand for, a table of unlock prices, the sections and the world's crop values.
/// </summary>
/// <remarks>
/// Each grid line is one row of parcels, the top line furthest along +z. A line is a list of two-character
/// cells separated by single spaces: the first character is a legend key, the second is "*" for a parcel
/// unlocked from the start or a key of <see cref="PriceTiers"/> for a locked one; ".." is no parcel. The
/// first cell of the last line is the parcel at grid index <see cref="Origin"/>; a parcel's centre is at
/// (6 i + 3, 0, 6 j + 3).
/// </remarks>
public sealed class WorldLayout
{
    public string Name = "";
    public int EconomyInflation = 1;
    public float[] PlayerStartPos = { 3f, 0f, -15f };
    public Color WorldColor = Color.White;
    public Color FieldCellWetColor = Color.FromBytes(92, 61, 38);
    public Color FieldCellDryColor = Color.FromBytes(158, 117, 74);
    public string? ColorPreset;
    public string? Picto;
    /// <summary>Grid index (column, row) of the first cell of the last grid line.</summary>
    public int[] Origin = { 0, 0 };
    /// <summary>The sections from left to right, each starting at a grid column.</summary>
    public List<WorldLayoutSection> Sections = new();
    /// <summary>Section names in the order the player reaches them; left to right when absent.</summary>
    public List<string>? GameplayOrder;
    /// <summary>The section holding the bridge and the seaplane.</summary>
    public string? FinalSection;
    public Dictionary<string, WorldLayoutLegend> Legend = new();
    /// <summary>Unlock prices by tier character, before the world's inflation.</summary>
    public Dictionary<string, double> PriceTiers = new();
    public List<string> Grid = new();
    /// <summary>The world's values of every crop its parcels produce and its merchants buy.</summary>
    public Dictionary<string, WorldLayoutCropValues> CropValues = new();
    /// <summary>Barn capacity prices by level, growing with the section's place in gameplay order.</summary>
    public EconomySettings BarnPrices = new() { basePrice = 100, multiplier = 1.1f, baseOffset = 200, nbUpgrades = 99 };
    /// <summary>Hiring and upgrade prices of workers 1, 2 and 3, by level and section.</summary>
    public List<EconomySettings> WorkerPrices = new();
    /// <summary>The world's tutorial; a world without one has none.</summary>
    public WorldLayoutTutorial? Tutorial;
}
