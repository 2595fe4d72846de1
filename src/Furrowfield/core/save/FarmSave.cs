/*
 * Holds the game's saved progress and moves single-world files into the per-world list as they
 * load. Each old top-level key reaches a write-only Legacy property, whose setter queues an
 * assignment instead of making it. The serializer calls OnDeserialized once the object is filled,
 * and the queue then runs against world 0, which is added if missing. During play, GetWorldSave
 * looks up a record by index, and CurrentWorld calls it with the index of the running
 * WorldController.
 */
using System.Text.Json.Serialization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The game's save record: one record per world, tutorial flags, session counters, settings, pets,
/// play time and the super-farmer state. Older files kept one world at the top level; those keys are
/// read into the first world record and never written.
/// </summary>
public class FarmSave : GameSpecificSave, IJsonOnDeserialized
{
    public DateTime LastFishingDT = DateTime.MinValue;
    public bool TutoFinished;
    public bool TutoFieldPassed;
    public bool TutoButtonPassed;
    public bool TutoMerchandPassed;
    public List<WorldSave> WorldSaves = new();
    public bool EverTraveled;
    public int SessionsPlayed;
    public DateTime LastSessionEndDT = DateTime.MinValue;
    public bool HapticsActive = true;
    public int BridgesUnlocked;
    public bool UnlockedWorker;
    public bool NeverSeenRV = true;
    public bool TrackedMonetizerPlayerAfterD1;
    public bool NotSeenRVThisSession = true;
    public int LevelIdx;
    public List<int> LandsCompleted = new();
    public SuperFarmerSave SuperFarmerSave = new();
    public Dictionary<string, int> GIPlacementTriggered = new() { ["Field"] = 1 };
    public int GIFieldEncounter;
    public float PlayTime;
    public int LastTutoStep = -1;
    public bool SeePets = true;
    public List<string> UnlockedPets = new() { "Cat", "Dog", "Parrot" };
    public string? Pet1 = "Cat";
    public string? Pet2 = "Dog";
    public string? FlyingPet = "Parrot";
    public int AnimalLootMultiplier = 3;
    public DateTime LastFreeChestClaim = DateTime.MinValue;

    /// <summary>Values of the single-world format, applied to the first world record once reading ends.</summary>
    private List<Action<WorldSave>>? _legacyWorldValues;

    /// <summary>The loaded world's record; null while the list is shorter.</summary>
    public WorldSave? CurrentWorld => WorldController.Instance is { } world ? GetWorldSave(world.CurrentWorldIndex, false) : null;

    public bool IsUnlimitedPowerActive => true;
    public bool IsFreeRainActive => true;

    /// <summary>The record of world <paramref name="idx"/>; with <paramref name="autoExtend"/> missing records are added.</summary>
    public WorldSave? GetWorldSave(int idx, bool autoExtend)
    {
        if (idx < 0) return null;
        if (idx >= WorldSaves.Count)
        {
            // A plain lookup must not grow the list. With autoExtend the gaps are filled too, so
            // index 2 on an empty list adds three records.
            if (!autoExtend) return null;
            while (WorldSaves.Count <= idx) WorldSaves.Add(new WorldSave());
        }
        return WorldSaves[idx];
    }

    public int GetGIPlacementTriggers(string placement) => GIPlacementTriggered.GetValueOrDefault(placement);

    /// <summary>
    /// An unknown placement counts as 0, so its first call stores 1; "Field" starts at 1 in a new
    /// save and goes to 2.
    /// </summary>
    public void IncreaseGIPlacementTriggers(string placement) =>
        GIPlacementTriggered[placement] = GIPlacementTriggered.GetValueOrDefault(placement) + 1;

    public void UnlockPet(string ID)
    {
        // An explicit null in the JSON can replace the default list, so it is recreated here, and
        // HasPet reads null as no pets.
        UnlockedPets ??= new List<string>();
        if (!UnlockedPets.Contains(ID)) UnlockedPets.Add(ID);
    }

    public bool HasPet(string ID) => UnlockedPets != null && UnlockedPets.Contains(ID);

    void IJsonOnDeserialized.OnDeserialized()
    {
        if (AnimalLootMultiplier < 1)
        {
            Log.Warning($"JSON> \"AnimalLootMultiplier\" {AnimalLootMultiplier} is below 1; using 3");
            AnimalLootMultiplier = 3;
        }
        // Without old keys the queue is null, and returning here avoids adding a world record to a
        // save that has none.
        if (_legacyWorldValues == null) return;
        var world = GetWorldSave(0, true)!;
        foreach (var apply in _legacyWorldValues) apply(world);
        _legacyWorldValues = null;
    }

    /// <summary>
    /// Assignments wait because JSON keys can come in any order: a WorldSaves key read after
    /// Balance would replace the list and lose a value already written to it.
    /// </summary>
    private void Legacy(Action<WorldSave> apply) => (_legacyWorldValues ??= new()).Add(apply);

    /// <summary>
    /// JsonInclude lets the serializer reach the private setter; with no getter, the key is not
    /// written back.
    /// </summary>
    [JsonInclude, JsonPropertyName("Balance")]
    private HugeNumber LegacyBalance { set => Legacy(w => w.Balance = value); }

    [JsonInclude, JsonPropertyName("Crops")]
    private List<CropSave> LegacyCrops { set => Legacy(w => w.Crops = value); }

    [JsonInclude, JsonPropertyName("Trees")]
    private List<TreeSave> LegacyTrees { set => Legacy(w => w.Trees = value); }

    [JsonInclude, JsonPropertyName("Animals")]
    private List<AnimalSave> LegacyAnimals { set => Legacy(w => w.Animals = value); }

    [JsonInclude, JsonPropertyName("Fields")]
    private List<FieldSave> LegacyFields { set => Legacy(w => w.Fields = value); }

    [JsonInclude, JsonPropertyName("Barns")]
    private List<BarnSave> LegacyBarns { set => Legacy(w => w.Barns = value); }

    [JsonInclude, JsonPropertyName("UnlockedParcels")]
    private List<ParcelPosition> LegacyUnlockedParcels { set => Legacy(w => w.UnlockedParcels = value); }

    [JsonInclude, JsonPropertyName("ParcelWallets")]
    private List<ParcelWallet> LegacyParcelWallets { set => Legacy(w => w.ParcelWallets = value); }

    /// <summary>
    /// Presence of the key is what counts: a stored false is still applied to world 0, while an
    /// absent key queues nothing and leaves the record's own value.
    /// </summary>
    [JsonInclude, JsonPropertyName("FishermanUnlock")]
    private bool LegacyFishermanUnlock { set => Legacy(w => w.FishermanUnlock = value); }

    [JsonInclude, JsonPropertyName("LastSavedTime")]
    private DateTime LegacyLastSavedTime { set => Legacy(w => w.LastSavedTime = value); }
}
