using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A merchant on a parcel who buys some crops. Until merchants are built it only keeps its visit's total.</summary>
public class Merchand : Behaviour
{
    public List<CropData> Crops = new();
    [NotCopied] private HugeNumber _soldAmount;
    [NotCopied] private bool _signIsVisible;

    public HugeNumber SoldAmount => _soldAmount;

    public bool SignIsVisible
    {
        get => _signIsVisible;
        set => _signIsVisible = value;
    }

    /// <summary>Whether the inventory holds a crop this merchant buys.</summary>
    public bool CanSellToThisMerchand()
    {
        var inventory = GameController.Instance?.Inventory;
        if (inventory == null) return false;
        foreach (var crop in Crops)
            if (crop != null && inventory.ContainsKey(crop)) return true;
        return false;
    }

    public void StartAnimation(bool fromInit) => GameObject.SetActive(true);

    public void AddSoldAmount(HugeNumber amount) => _soldAmount += amount;

    /// <summary>Shows and clears the visit's total.</summary>
    public void FlushSoldAmount() => _soldAmount = new HugeNumber(0);
}
