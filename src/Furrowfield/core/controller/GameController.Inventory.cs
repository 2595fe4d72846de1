using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The loaded world's crop inventory and its lines in the world record.</summary>
public partial class GameController
{
    /// <summary>
    /// Changes a crop's count. A crop not yet held enters unless the amount is negative, or 0 with
    /// <paramref name="hideZEroItems"/>. The save lines are left to <see cref="UpdateCropsSave"/>.
    /// </summary>
    [ConsoleCommand]
    public void AddToInventory(CropData type, int amount, bool hideZEroItems)
    {
        var ui = UIController.Instance;
        if (Inventory.TryGetValue(type, out int count))
        {
            count += amount;
            Inventory[type] = count;
        }
        else
        {
            if (amount < 0 || (amount == 0 && hideZEroItems))
            {
                ui?.CloseInventoryGains();
                return;
            }
            count = amount;
            Inventory[type] = count;
            var merchants = WorldController.Instance?.CurrentWorld?.Merchants;
            if (merchants != null)
                foreach (var merchant in merchants)
                    if (merchant != null) merchant.SignIsVisible = merchant.CanSellToThisMerchand();
        }
        ui?.RefreshInventory(type, count);
        ui?.CloseInventoryGains();
    }

    /// <summary>Copies every inventory count into the world record's lines (memory only).</summary>
    public void UpdateCropsSave()
    {
        var record = CurrentWorldSave;
        if (record == null) return;
        foreach (var (crop, count) in Inventory)
        {
            bool found = false;
            foreach (var line in record.Crops)
            {
                if (line.Name != crop.cropName) continue;
                line.Amount = count;
                found = true;
            }
            if (!found) record.Crops.Add(new CropSave(crop.cropName, count));
        }
    }

    /// <summary>The crop definition of a name, from the crop registry; null for an unknown name.</summary>
    public static CropData? GetCropDataByName(string? name) => CropRegistry.Default.Get(name);

    /// <summary>
    /// Rebuilds the balance and inventory from the world record. A line whose crop is unknown or not priced in
    /// this world is dropped with a warning; a second line of the same crop is merged into the first.
    /// </summary>
    public void RefreshInventoryAndBalance()
    {
        var record = CurrentWorldSave;
        if (record == null) return;
        _currencyAmount = record.Balance;
        if (record.Crops.Count == 0) UIController.Instance?.ReorderInventory();
        var world = WorldController.Instance?.CurrentWorld;
        var seen = new HashSet<CropData>();
        for (int i = 0; i < record.Crops.Count;)
        {
            var line = record.Crops[i];
            var data = GetCropDataByName(line?.Name);
            if (line == null || data == null || world?.CropDataValues == null || !world.CropDataValues.ContainsKey(data))
            {
                Log.Warning($"Inventory line '{line?.Name}' dropped: no such crop in this world");
                record.Crops.RemoveAt(i);
                continue;
            }
            AddToInventory(data, line.Amount, true);
            if (!seen.Add(data))
            {
                Log.Warning($"Inventory line '{line.Name}' appears twice; merged");
                record.Crops.RemoveAt(i);
                continue;
            }
            i++;
        }
        UpdateCropsSave();
    }

    /// <summary>Crop names offered to the console: the crops of every merchant of the loaded world.</summary>
    public IEnumerable<string> AllCrops()
    {
        _Crops.Clear();
        var merchants = WorldController.Instance?.CurrentWorld?.Merchants;
        if (merchants != null)
            foreach (var merchant in merchants)
                if (merchant != null) _Crops.AddRange(merchant.Crops.Where(c => c != null));
        return _Crops.Select(c => c.Name).ToList();
    }

    [ConsoleCommand]
    public void GetCrop(string crop, int amount)
    {
        var found = _Crops.FirstOrDefault(c => c.Name == crop);
        if (found == null) return;
        AddToInventory(found, amount, false);
        UpdateCropsSave();
    }

    public int GetInventoryTotalCount()
    {
        int total = 0;
        foreach (var count in Inventory.Values) total += count;
        return total;
    }

    public HugeNumber GetInventoryValue()
    {
        var total = new HugeNumber(0);
        foreach (var (crop, count) in Inventory) total += GetCropPriceWithInflation(crop) * (double)count;
        return total;
    }
}
