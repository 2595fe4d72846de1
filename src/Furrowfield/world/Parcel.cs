using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// One 6 by 6 square of a world: locked or unlocked, what stands on it and its price. Paying and the unlock
/// animation come with the parcels' own work; until then an unlock takes effect at once.
/// </summary>
public partial class Parcel : Behaviour
{
    public int SectionIndex;
    public List<Parcel> ParcelDependencies = new();
    [NotCopied] public List<Parcel> ParcelDepedents = new();
    public bool IsLocked;
    public bool IsBridge;
    public bool IsDock;
    public bool AddPointWhenUnlock = true;
    public HugeNumber UnlockPrice = new(30);
    public int LandUnlockPrice;
    public int OverrideLandUnlockPrice = -1;
    public Field? Field;
    public AnimalController? Animal;
    public Tree? Tree;
    public Barn? Barn;
    public Merchand? Merchant;
    public Dock? Dock;
    public FishemanPNJ? Fisheman;
    public string? TrackingID;

    [NotCopied] private ParcelPosition? _index;
    [NotCopied] private bool _hasBeenAwakeInitied;

    /// <summary>The grid index (floor(x / 6), floor(z / 6)) of the parcel's position, computed once.</summary>
    public ParcelPosition Index
    {
        get
        {
            if (_index == null)
            {
                var p = Transform.Position;
                _index = new ParcelPosition(WorldController.GetIndexComponent(p.X), WorldController.GetIndexComponent(p.Z));
            }
            return _index;
        }
    }

    public string TrackingIndex => Index.x + "_" + Index.y;

    public HugeNumber UnlockPriceWithInflation => UnlockPrice * (double)(WorldController.Instance?.EconomyInflation ?? 1);

    public bool DependenciesAreUnlocked => ParcelDependencies.All(p => p == null || !p.IsLocked);

    /// <summary>First set-up when the world is instantiated: authored unlocked parcels join path finding.</summary>
    public void AwakeInit()
    {
        if (_hasBeenAwakeInitied) return;
        _hasBeenAwakeInitied = true;
        if (!IsLocked) InitPathFinding();
        foreach (var dependency in ParcelDependencies)
            if (dependency != null && !dependency.ParcelDepedents.Contains(this)) dependency.ParcelDepedents.Add(this);
    }

    /// <summary>Set-up at each world load (<paramref name="fromInit"/>) and after a live unlock.</summary>
    public void Init(bool fromInit)
    {
        AwakeInit();
        if (IsLocked) return;
        Merchant?.StartAnimation(fromInit);
        Field?.InitCells(fromInit);
        Barn?.Init(fromInit);
        if (Dock != null) Dock.Initialized = true;
    }

    /// <summary>Unlocks the parcel: it joins path finding, the crop levels are recounted and the bridge is counted again.</summary>
    public void Unlock(bool fromInit)
    {
        if (!IsLocked) return;
        IsLocked = false;
        var controller = WorldController.Instance;
        if (controller != null) controller.CropsLevelNeedRefresh = true;
        if (Fisheman != null && GameController.GameSave?.CurrentWorld is { } save) save.FishermanUnlock = true;
        if (!fromInit)
        {
            Init(false);
            GameController.Instance?.UnlockParcel(Index);
        }
        InitPathFinding();
        controller?.CurrentWorld?.SectionFinal?.RefreshEndSection();
    }

    /// <summary>Whether the parcel's marker should show; shown once parcels are built.</summary>
    public void RefreshSouldShowParcel() { }

    /// <summary>What the parcel produces: the animal's loot, else the tree's fruit, else the field's crop.</summary>
    public CropData? GetCrop()
    {
        if (Animal != null) return Animal.Loot;
        if (Tree != null) return Tree.Data;
        if (Field != null) return Field.Crop;
        return null;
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
