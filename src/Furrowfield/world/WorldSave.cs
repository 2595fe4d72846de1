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

    public bool IsParcelUnlocked(ParcelPosition parcelIndex) => UnlockedParcels.Any(p => p == parcelIndex);

    /// <summary>The last barn record of <paramref name="id"/>; with <paramref name="create"/> a new one when there is none.</summary>
    public BarnSave? GetBarnSave(string id, bool create)
    {
        for (int i = Barns.Count - 1; i >= 0; i--)
            if (Barns[i] != null && Barns[i].ID == id) return Barns[i];
        if (!create) return null;
        var save = new BarnSave(id);
        Barns.Add(save);
        return save;
    }

    /// <summary>The last wallet of a parcel; with <paramref name="create"/> a new empty one when there is none.</summary>
    public ParcelWallet? GetWalletForParcel(ParcelPosition index, bool create)
    {
        for (int i = ParcelWallets.Count - 1; i >= 0; i--)
            if (ParcelWallets[i] == index) return ParcelWallets[i];
        if (!create) return null;
        var wallet = new ParcelWallet(index.x, index.y);
        ParcelWallets.Add(wallet);
        return wallet;
    }

    public void RemoveWalletForParcel(ParcelPosition index) => ParcelWallets.RemoveAll(w => w == index);
}
