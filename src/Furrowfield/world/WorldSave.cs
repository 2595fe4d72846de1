using System.Text.Json.Serialization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>One world's saved state: balance, inventory, object states and unlocked parcels.</summary>
public class WorldSave
{
    public HugeNumber Balance = new(7);
    public List<CropSave> Crops = new();
    public List<TreeSave> Trees = new();
    public List<AnimalSave> Animals = new();
    public List<FieldSave> Fields = new();
    public List<BarnSave> Barns = new();
    public List<ParcelPosition> UnlockedParcels = new();
    public List<ParcelWallet> ParcelWallets = new();
    public bool FishermanUnlock;
    public DateTime LastSavedTime = Clock.Now;
    public DateTime LastExitTime = Clock.Now;

    /// <summary>The number of unlocked parcels; written to the file, ignored when read.</summary>
    [JsonInclude, JsonPropertyOrder(1)]
    public int LandBalance => UnlockedParcels.Count;
}
