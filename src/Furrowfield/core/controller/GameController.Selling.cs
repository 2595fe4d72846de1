using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Crop prices and the sale of a batch to a merchant.</summary>
public partial class GameController
{
    /// <summary>Seconds between a sale and the callback that throws its coin.</summary>
    public const float SaleCreditDelay = 0.6f;

    /// <summary>Rounded((drop value + level extra value x level) x gains multiplier) in <paramref name="world"/>.</summary>
    public static HugeNumber GetCropPriceAtLevel(CropData crop, int levelZeroBased, World? world)
    {
        world ??= WorldController.Instance?.CurrentWorld;
        if (world == null) return new HugeNumber(0);
        float extra = world.GetCropLevelExtraValue(crop) * levelZeroBased;
        var price = (new HugeNumber(world.GetCropDropValue(crop)) + new HugeNumber(extra)) * new HugeNumber(GainsMultiplier);
        return price.Rounded;
    }

    /// <summary>The crop's price at its current level (unlocked parcels producing it, minus one), or at its entry in <paramref name="cropLevels"/>.</summary>
    public static HugeNumber GetCropPrice(CropData crop, Dictionary<CropData, int>? cropLevels = null, World? world = null)
    {
        world ??= WorldController.Instance?.CurrentWorld;
        int level;
        if (cropLevels == null) level = Math.Max(0, (WorldController.Instance?.GetCropLevel(crop) ?? 0) - 1);
        else level = cropLevels.TryGetValue(crop, out int l) ? l : 1;
        return GetCropPriceAtLevel(crop, level, world);
    }

    public static HugeNumber GetCropPriceWithInflation(CropData crop, Dictionary<CropData, int>? cropLevels = null, World? world = null) =>
        GetCropPrice(crop, cropLevels, world) * new HugeNumber(WorldController.Instance?.EconomyInflation ?? 1);

    /// <summary>The batch sold from a stock: from 2 up to 100 x speed at a stock of 500, never more than the stock.</summary>
    public static int GetSellBatch(int count, float speedMultiplier)
    {
        float t = Math.Clamp(count / 500f, 0f, 1f);
        int batch = (int)(2f + (100f * speedMultiplier - 2f) * t);
        return Math.Max(0, Math.Min(count, batch));
    }

    /// <summary>
    /// Sells one batch of the first inventory crop the merchant buys and returns its gain. The gain waits in the
    /// ledger as a pending credit; <see cref="SaleCreditDelay"/> s later the callback receives it and pays it
    /// (its coin does when it reaches the counter). Without a live callback the credit is paid then.
    /// </summary>
    public HugeNumber Sell(Merchand merchand, SellDelegate? callback, Transform? fromTransform, float speedMultiplier)
    {
        CropData? crop = null;
        int count = 0;
        foreach (var (c, n) in Inventory)
        {
            if (!merchand.Crops.Contains(c)) continue;
            crop = c;
            count = n;
            break;
        }
        if (crop == null) return new HugeNumber(0);

        int batch = GetSellBatch(count, speedMultiplier);
        Inventory[crop] = count - batch;
        var gain = new HugeNumber(batch) * GetCropPriceWithInflation(crop) * new HugeNumber(CatCoinMultiplier);
        bool ownSale = fromTransform != null && merchand.IsAlive && ReferenceEquals(fromTransform, merchand.Transform);
        if (ownSale) merchand.AddSoldAmount(gain);

        var ui = UIController.Instance;
        ui?.RefreshInventory(crop, count - batch);
        UpdateCropsSave();
        if (fromTransform != null) ui?.FlyCrop(crop, fromTransform.Position, SaleCreditDelay, 0f, false, false);

        var credit = AddPendingCredit(gain);
        Invoke(() =>
        {
            if (callback != null && callback.Target is not EngineObject { IsAlive: false }) callback(gain, credit);
            else Credit(credit);
        }, SaleCreditDelay);

        if (batch >= count)
        {
            Inventory.Remove(crop);
            // a drop of the crop collected meanwhile keeps its cell
            Invoke(() =>
            {
                if (!Inventory.ContainsKey(crop)) UIController.Instance?.RemoveCell(crop, true);
            }, 0.2f);
        }
        if (ownSale && !merchand.CanSellToThisMerchand()) merchand.FlushSoldAmount();
        return gain;
    }
}
