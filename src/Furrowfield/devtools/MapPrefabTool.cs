using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Level-building material for one world: templates and the economy's ranges. Nothing in the game reads it.</summary>
public class MapPrefabTool : Behaviour
{
    /// <summary>Drop values at the start and at the end of a world's progression.</summary>
    public class EconomyProgression
    {
        public int MinStartDropValue, MaxStartDropValue, MinEndDropValue, MaxEndDropValue;
    }

    public class TreeEconomyProgression : EconomyProgression
    {
        public float MinDropGenericTime, MaxDropGenericTime;
    }

    public class AnimalEconomyProgression : EconomyProgression
    {
        public float MinDropGenericTime, MaxDropGenericTime;
    }

    public Parcel? Parcel, DockParcel, FishingShop;
    public GameObject? Blocker, Bridge, BasicTree, Barn, BasicField, Shop;
    public SpecialPNJ? SpecialMerchant;
    public List<GameObject> MerchantsPrefabs = new(), SpecialsMerchantsPrefab = new();
    public List<Tree> TreesPrefab = new();
    public List<AnimalController> AnimalsPrefabs = new();
    public EconomyProgression FieldProgression = new();
    public TreeEconomyProgression TreeProgression = new();
    public AnimalEconomyProgression AnimalProgression = new();
    public List<CropData> BaseFishCrops = new();
    public int OffsetX, OffsetY;
    /// <summary>The colour preset's text.</summary>
    public string? ColorPreset;
    public Sprite? Sprite;

    public Tree? GetTreePrefabForCrop(CropData? crop) => crop == null ? null : TreesPrefab.FirstOrDefault(t => t != null && t.Data == crop);

    public AnimalController? GetAnimalPrefabForCrop(CropData? crop) => crop == null ? null : AnimalsPrefabs.FirstOrDefault(a => a != null && a.Loot == crop);
}
