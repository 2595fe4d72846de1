namespace Furrowfield;

/// <summary>
/// The ledger of produce in the air: units thrown out of a field or another source and not yet collected.
/// Saving, quitting and changing world credit it first, so a harvest is never lost with its drops.
/// </summary>
public partial class GameController
{
    private readonly List<PendingProduce> _pendingProduce = new();

    public IReadOnlyList<PendingProduce> PendingProduceList => _pendingProduce;

    /// <summary>Records units of a crop on their way to the loaded world's inventory.</summary>
    public PendingProduce AddPendingProduce(CropData crop, int units)
    {
        var pending = new PendingProduce(crop, units, WorldController.Instance?.CurrentWorldIndex ?? 0);
        _pendingProduce.Add(pending);
        return pending;
    }

    /// <summary>Puts pending units into their world's inventory; units already credited are not credited again.</summary>
    public void Credit(PendingProduce pending)
    {
        if (pending.IsPaid) return;
        pending.IsPaid = true;
        _pendingProduce.Remove(pending);
        var world = WorldController.Instance;
        if (world == null || world.CurrentWorldIndex == pending.WorldIndex)
        {
            AddToInventory(pending.Crop, pending.Units, false);
            UpdateCropsSave();
            return;
        }
        var record = GameSave?.GetWorldSave(pending.WorldIndex, false);
        if (record == null) return;
        var line = record.Crops.FirstOrDefault(c => c != null && c.Name == pending.Crop.cropName);
        if (line != null) line.Amount += pending.Units;
        else record.Crops.Add(new CropSave(pending.Crop.cropName, pending.Units));
    }

    /// <summary>Credits every pending unit now.</summary>
    public void SettlePendingProduce()
    {
        while (_pendingProduce.Count > 0) Credit(_pendingProduce[0]);
    }
}
