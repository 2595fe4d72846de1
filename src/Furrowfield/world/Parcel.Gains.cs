namespace Furrowfield;

/// <summary>What a parcel produces and what its produce is worth per minute.</summary>
public partial class Parcel
{
    /// <summary>What the parcel produces: the animal's loot, else the tree's fruit, else the field's crop.</summary>
    public CropData? GetCrop()
    {
        if (Animal != null) return Animal.Loot;
        if (Tree != null) return Tree.Data;
        if (Field != null) return Field.Crop;
        return null;
    }

    /// <summary>The unlock order of the animal, else of the tree, else of the field; -1 without any.</summary>
    public int GetUnlockOrder()
    {
        if (Animal != null) return Animal.UnlockOrder;
        if (Tree != null) return Tree.UnlockOrder;
        if (Field != null) return Field.UnlockOrder;
        return -1;
    }

    /// <summary>Coins per minute this parcel's produce is worth at the crop's price (no inflation).</summary>
    public HugeNumber GetAverageGainPerMinute(Dictionary<CropData, int>? cropLevels = null, World? world = null)
    {
        world ??= WorldController.Instance?.CurrentWorld;
        double rate = 0;
        CropData? crop = null;
        if (Animal != null && Animal.Loot != null)
        {
            crop = Animal.Loot;
            float minutes = world != null ? world.GetCropDropGenericTime(crop) / 60f : 0f;
            rate = minutes > 0f ? crop.DropAmount.GetAverage() / minutes : 0;
        }
        else if (Tree != null && Tree.Data != null)
        {
            crop = Tree.Data;
            float minutes = world != null ? world.GetCropDropGenericTime(crop) / 60f : 0f;
            rate = minutes > 0f ? Tree.Fruits.Length / minutes : 0;
        }
        else if (Field != null && Field.Crop != null)
        {
            crop = Field.Crop;
            rate = 20;
        }
        if (crop == null || rate == 0) return new HugeNumber(0);
        return new HugeNumber(rate) * GameController.GetCropPrice(crop, cropLevels, world);
    }

    public HugeNumber GetAverageGainPerMinuteWithInflation(Dictionary<CropData, int>? cropLevels = null, World? world = null) =>
        GetAverageGainPerMinute(cropLevels, world) * (double)(WorldController.Instance?.EconomyInflation ?? 1);
}
