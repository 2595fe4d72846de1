/*
 * Keeps one world loaded at a time and pays its sections for time that did not run. LoadWorld
 * picks the template and the record, Init clones the template through InitWithWorld and applies
 * the record, and from then on Update compares the player's section with the last one seen to
 * decide which sections are awake. Parcels, Sections and Fields follow _curWorld; during a world
 * change they are empty and _curWorld is null, so look-ups answer null or -1. Crop levels are
 * cached and recounted on demand, while the gain and fullness figures are computed afresh on each
 * call.
 */
using System.Globalization;
using System.Text;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The farm world: loads the current world from its template and its record, keeps the sections near the
/// player awake and answers the questions the game asks about the loaded world.
/// </summary>
public partial class WorldController : Behaviour
{
    /// <summary>
    /// Filled by Awake, or by the search in Instance when something asks earlier.
    /// </summary>
    internal static WorldController? _instance;

    /// <summary>Set at the end of the first world load and never cleared.</summary>
    public static bool WorldIsInitialized;

    /// <summary>
    /// The loaded world's own array, not a copy, so both sides see a replaced element.
    /// </summary>
    public Parcel[] Parcels = Array.Empty<Parcel>();
    public WorldSection[] Sections = Array.Empty<WorldSection>();
    /// <summary>The world templates in world order.</summary>
    public World[] Worlds = Array.Empty<World>();
    public int CurrentWorldIndex;
    /// <summary>
    /// Code that changes which parcels are unlocked, or what they produce, has to set this, or
    /// GetCropLevel goes on answering from the old count.
    /// </summary>
    public bool CropsLevelNeedRefresh = true;
    public List<Field> Fields = new();

    /// <summary>
    /// Reset to -1 on each load, so the first wake pass sees a change of section and sets every
    /// section's state.
    /// </summary>
    [NotCopied] private int _currentSectionIndex = -1;
    [NotCopied] private World? _curWorld;
    [NotCopied] private Dictionary<CropData, int>? _cropsLevel;
    [NotCopied] private int _fishLevel;
    /// <summary>
    /// MaxValue means that no pause is pending: no clock time is later, so a resume without a pause
    /// pays nothing.
    /// </summary>
    [NotCopied] private DateTime _pauseTime = DateTime.MaxValue;

    /// <summary>The controller; when none is stored, the scene is searched for one.</summary>
    public static WorldController? Instance
    {
        get
        {
            if (_instance == null) _instance = Scene.Active.FindFirstObjectByType<WorldController>(true);
            return _instance;
        }
    }

    public World? CurrentWorld => _curWorld;

    public int EconomyInflation => _curWorld != null ? _curWorld.EconomyInflation : 1;

    /// <summary>
    /// The lower of the last template and the authorized level decides: with 5 templates and a
    /// maximum of 3, index 3 is the last world. Without a GameController only the templates count.
    /// </summary>
    public bool IsLastWorld => CurrentWorldIndex == Math.Min(Worlds.Length - 1, GameController.Instance?.MaxAuthorizedLevel ?? int.MaxValue);

    /// <summary>The player's section as last seen by the wake pass (-1 before it first acted).</summary>
    public int CurrentSectionIndex => _currentSectionIndex;

    protected override void Awake()
    {
        _instance = this;
        // Turns typed text into the int[] that UnlockSections takes.
        DevConsole.Registry.AddParser(ParseIndexes);
        DevConsole.Register(this);
    }

    protected override void OnDisable() => DevConsole.Unregister(this);

    protected override void OnDestroy()
    {
        // Another controller may have taken the field in its own Awake, so only the stored one
        // clears it.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Grid index component of a world coordinate: floor(c / 6).</summary>
    public static int GetIndexComponent(float posComponent) => (int)MathF.Floor(posComponent / 6f);

    // ---- loading ----

    /// <summary>Loads world <paramref name="index"/> (kept within the templates) with its record, then prepares the game for it.</summary>
    public void LoadWorld(int index)
    {
        // With 4 templates, index 9 becomes 3. The inner Max keeps the upper bound at 0 when there
        // are no templates, because Math.Clamp throws when the maximum is below the minimum.
        CurrentWorldIndex = Math.Clamp(index, 0, Math.Max(0, Worlds.Length - 1));
        _currentSectionIndex = -1;
        // Comes before Init, which reads the record through GameSave.CurrentWorld.
        GameController.GameSave?.GetWorldSave(CurrentWorldIndex, true);
        Init();
        if (GameManagerBase.Instance != null)
            GameManagerBase.Instance.AdditionalAdsTrackingHierarchy = CurrentWorldIndex > 0 ? ":" + CurrentWorldIndex.ToString(CultureInfo.InvariantCulture) : "";
        // The level dictionary outlives a world change, so the previous world's counts would still
        // be answered without this.
        CropsLevelNeedRefresh = true;
        if (_curWorld != null) GameController.Instance?.OnWorldLoaded(_curWorld);
    }

    /// <summary>
    /// The order matters: clone, unlock what the record lists, initialise the parcels, refresh what
    /// shows, then pay the time away. Without a record the clone keeps the template's locks and no
    /// time is paid.
    /// </summary>
    public void Init()
    {
        if (CurrentWorldIndex < 0 || CurrentWorldIndex >= Worlds.Length || Worlds[CurrentWorldIndex] == null)
        {
            Log.Error($"No world template at index {CurrentWorldIndex}");
            return;
        }
        InitWithWorld(Worlds[CurrentWorldIndex]);
        var record = GameController.GameSave?.CurrentWorld;
        if (record != null)
        {
            // Positions are compared by hash code, the same key World uses for its parcel index,
            // so each parcel needs one look-up instead of a scan of the saved list.
            var unlocked = new HashSet<int>();
            foreach (var p in record.UnlockedParcels)
                if (p != null) unlocked.Add(p.GetHashCode());
            foreach (var parcel in Parcels)
                if (parcel.IsLocked && unlocked.Contains(parcel.Index.GetHashCode())) parcel.Unlock(true);
        }
        foreach (var parcel in Parcels) parcel.Init(true);
        RefreshParcels();
        if (record != null)
        {
            // FastForward limits this value: ten hours away pays two, and a clock set back gives a
            // negative time that pays nothing.
            float away = (float)(Clock.Now - record.LastSavedTime).TotalSeconds;
            foreach (var section in Sections) section.FastForward(away);
        }
        _curWorld!.SectionFinal?.RefreshEndSection();
        WorldIsInitialized = true;
    }

    /// <summary>Instantiates a world template under the controller and sets up its parcels and fields.</summary>
    public void InitWithWorld(World island)
    {
        _curWorld = Instantiate(island, Transform);
        Parcels = _curWorld.Parcels;
        Sections = _curWorld.Sections;
        // Builds the clone's parcel index, without which GetParcelAtIndex and GetParcelAtPosition
        // find nothing.
        _curWorld.Init();
        Fields = new List<Field>();
        foreach (var parcel in Parcels)
        {
            // Runs for every parcel, but Fields receives only those with a field, locked ones
            // included, in parcel order.
            parcel.AwakeInit();
            if (parcel.Field == null) continue;
            parcel.Field.AwakeInit();
            Fields.Add(parcel.Field);
        }
    }

    public void RefreshParcels()
    {
        foreach (var parcel in Parcels) parcel.RefreshSouldShowParcel();
    }

    /// <summary>
    /// Only hides the signs; nothing here shows them again.
    /// </summary>
    public void RefreshFieldSigns()
    {
        foreach (var field in Fields) field.HideFieldSign();
    }

    // ---- look-ups ----

    public WorldSection? GetSectionForX(float x) => _curWorld?.GetSectionForX(x);

    /// <summary>
    /// Gives -1 without a loaded world and also for a world that has no sections.
    /// </summary>
    public int GetSectionIndexForX(float x) => _curWorld?.GetSectionIndexForX(x) ?? -1;

    /// <summary>
    /// Takes world coordinates and rounds down to 6-unit cells, so 13 is in cell 2 and -1 in cell
    /// -1.
    /// </summary>
    public Parcel? GetParcelAtPosition(float x, float z) => _curWorld?.GetParcelAtPosition(x, z);

    public Parcel? GetParcelAtIndex(int x, int z) => _curWorld?.GetParcelAtIndex(x, z);

    // ---- waking ----

    protected override void Update() => WakePass();

    /// <summary>When the player has changed section, exactly its section and the two next to it stay awake.</summary>
    public void WakePass()
    {
        // WorldIsInitialized stays true between worlds, so the null test is what stops the pass
        // while the next world is pending.
        if (!WorldIsInitialized || _curWorld == null) return;
        var player = GameController.Instance?.Player;
        if (player == null) return;
        int s = GetSectionIndexForX(player.Root.Position.X);
        if (s == _currentSectionIndex) return;
        _currentSectionIndex = s;
        // In section 4 this keeps 3, 4 and 5 awake; in section 0 only 0 and 1. The IsAwake setter
        // ignores an unchanged value, so only sections that really wake run a catch-up.
        for (int i = 0; i < Sections.Length; i++) Sections[i].IsAwake = Math.Abs(i - s) < 2;
    }

    protected override void OnApplicationPause(bool pause)
    {
        var now = Clock.Now;
        if (pause)
        {
            _pauseTime = now;
            return;
        }
        if (!(now > _pauseTime) || !GameManagerBase.IsGameInitialized) return;
        var paused = now - _pauseTime;
        foreach (var section in Sections)
        {
            // Awake sections are paid as well. For one asleep since 10:00 and a pause from 10:05
            // to 10:25, 20 minutes are paid and its last awake time moves to 10:20, so at 10:30 it
            // is owed the 10 minutes outside the pause. The payment stops at two hours, but the
            // shift covers the whole pause.
            section.FastForward((float)paused.TotalSeconds);
            // the resume caught this time up; the next sleeping catch-up must not count it again
            if (!section.IsAwake) section.MoveLastAwakeTime(paused);
        }
        // Ends the pending pause, so a second resume cannot pay the same time again.
        _pauseTime = DateTime.MaxValue;
    }

    /// <summary>Sleeping sections catch up their whole minutes (before a save).</summary>
    public void FastForwardSleepingSections()
    {
        foreach (var section in Sections)
            if (!section.IsAwake) section.FastForwardAwayTime();
    }

    // ---- crop levels and gains ----

    /// <summary>How many unlocked parcels produce the crop (for fish: how many bridge parcels).</summary>
    public int GetCropLevel(CropData data)
    {
        if (CropsLevelNeedRefresh || _cropsLevel == null) RefreshCropLevels();
        if (data.CropType == CropType.Fish) return _fishLevel;
        // A crop that no counted parcel produces has no entry and gives 0.
        return _cropsLevel!.GetValueOrDefault(data);
    }

    /// <summary>
    /// Counts from the sections' path-finding lists, so a parcel matters only once AddToPathFinding
    /// has added it.
    /// </summary>
    public void RefreshCropLevels()
    {
        _cropsLevel ??= new Dictionary<CropData, int>();
        _cropsLevel.Clear();
        _fishLevel = 0;
        foreach (var section in Sections)
        {
            foreach (var parcel in section.UnlockedParcels)
            {
                // The first match wins and a parcel counts once: with both a field and a tree,
                // only the field's crop goes up. An animal without loot passes null, which Count
                // ignores.
                if (parcel.Field != null) Count(parcel.Field.Crop);
                else if (parcel.Animal != null) Count(parcel.Animal.Loot);
                else if (parcel.Tree != null) Count(parcel.Tree.Data);
                else if (parcel.IsBridge) _fishLevel++;
            }
        }
        CropsLevelNeedRefresh = false;
    }

    /// <summary>
    /// Needs _cropsLevel to exist already; RefreshCropLevels creates it before calling.
    /// </summary>
    private void Count(CropData? crop)
    {
        if (crop == null) return;
        _cropsLevel![crop] = _cropsLevel.GetValueOrDefault(crop) + 1;
    }

    /// <summary>
    /// Sums the parcels' average gains, inflation included. The lock is tested again because being
    /// in the section's list and being unlocked are separate states.
    /// </summary>
    public HugeNumber GetUnlockedGainPerMinute()
    {
        var total = new HugeNumber(0);
        foreach (var section in Sections)
            foreach (var parcel in section.UnlockedParcels)
                if (!parcel.IsLocked) total += parcel.GetAverageGainPerMinuteWithInflation();
        return total;
    }

    /// <summary>What the player could collect at once: ready animals, barn stocks and trees that can be shaken.</summary>
    public HugeNumber GetOfflineGain()
    {
        var total = new HugeNumber(0);
        foreach (var section in Sections)
        {
            foreach (var parcel in section.UnlockedParcels)
            {
                // The three tests are independent, so one parcel can add an animal's average drop,
                // a barn's stock and a tree's fruits.
                if (parcel.Animal != null && parcel.Animal.Loot != null && parcel.Animal.ReadyToCollect)
                    total += GameController.GetCropPriceWithInflation(parcel.Animal.Loot) * (double)parcel.Animal.Loot.DropAmount.GetAverage();
                if (parcel.Barn?.PurseDico != null)
                    foreach (var (crop, amount) in parcel.Barn.PurseDico)
                        total += GameController.GetCropPriceWithInflation(crop) * (double)amount;
                // A tree with 6 fruits and a Fillratio of 0.5 counts as 3 fruits.
                if (parcel.Tree != null && parcel.Tree.Data != null && parcel.Tree.IsShakeable)
                    total += GameController.GetCropPriceWithInflation(parcel.Tree.Data) * (double)(parcel.Tree.Fillratio * parcel.Tree.Fruits.Length);
            }
        }
        return total;
    }

    /// <summary>
    /// The mean over the section barns that report a ratio of 0 or more; negative ones leave both
    /// sum and count, so 0.5, -1 and 1 give 0.75. With none to count the result is 0.
    /// </summary>
    public float GetBarnsFullnessRatio()
    {
        float sum = 0f;
        int count = 0;
        foreach (var section in Sections)
        {
            var barn = section.SectionBarn;
            if (barn == null) continue;
            float ratio = barn.GetActualFullnessRatio();
            if (ratio < 0f) continue;
            sum += ratio;
            count++;
        }
        // The limit applies to the mean, not to each barn: 1.4 and 0.2 give 0.8.
        return count == 0 ? 0f : Math.Clamp(sum / count, 0f, 1f);
    }

    /// <summary>
    /// The mean Fillratio of trees on unlocked parcels, or 0 without trees, which avoids dividing
    /// zero by zero.
    /// </summary>
    public float GetTreeFulnessRatio()
    {
        float sum = 0f;
        int count = 0;
        foreach (var section in Sections)
            foreach (var parcel in section.UnlockedParcels)
                if (parcel.Tree != null)
                {
                    sum += parcel.Tree.Fillratio;
                    count++;
                }
        return count == 0 ? 0f : sum / count;
    }

    /// <summary>
    /// The share of animals with loot that are ready: 3 of 4 gives 0.75. The cast comes before the
    /// division, since whole-number division would drop the fraction.
    /// </summary>
    public float GetAnimalFulnessRatio()
    {
        int ready = 0, count = 0;
        foreach (var section in Sections)
            foreach (var parcel in section.UnlockedParcels)
                if (parcel.Animal != null && parcel.Animal.Loot != null)
                {
                    count++;
                    if (parcel.Animal.ReadyToCollect) ready++;
                }
        return count == 0 ? 0f : (float)ready / count;
    }

    /// <summary>Whether a field of the player's section can still grow (has cells and is not waiting for harvest).</summary>
    public bool CanFieldsGrow()
    {
        var player = GameController.Instance?.Player;
        if (player == null) return false;
        var section = GetSectionForX(player.Transform.Position.X);
        if (section == null) return false;
        foreach (var parcel in section.UnlockedParcels)
            if (parcel.Field != null && parcel.Field.FieldCells.Count > 0 && parcel.Field.FieldState != Field.State.Harvest) return true;
        return false;
    }

    // ---- developer console ----

    [ConsoleCommand]
    public void GrowAllFields()
    {
        foreach (var field in Fields) field.CompleteState(Field.State.Water, true);
    }

    /// <summary>
    /// Saves at once; UnlockSections makes no save call of its own.
    /// </summary>
    [ConsoleCommand]
    public void UnlockAll()
    {
        foreach (var parcel in Parcels) parcel.Unlock(false);
        GameController.Instance?.SaveGame();
    }

    /// <summary>
    /// A null list, which ParseIndexes answers for text it cannot read, unlocks nothing, and an
    /// index without parcels has no effect.
    /// </summary>
    [ConsoleCommand]
    public void UnlockSections(int[]? sectionsIndexes)
    {
        if (sectionsIndexes == null) return;
        foreach (var parcel in Parcels)
            if (Array.IndexOf(sectionsIndexes, parcel.SectionIndex) >= 0) parcel.Unlock(false);
    }

    /// <summary>
    /// Both ends are included: 2 to 4 unlocks sections 2, 3 and 4. Nothing happens when from is
    /// above to.
    /// </summary>
    [ConsoleCommand]
    public void UnlockSectionsFromTo(int from, int to)
    {
        for (int i = from; i <= to; i++) UnlockSections(new[] { i });
    }

    /// <summary>
    /// Logs one tab-separated line per producing parcel, locked or not: crop name, type and gain
    /// per minute before inflation.
    /// </summary>
    [ConsoleCommand]
    public void LogResourceParcelGainPerMinute()
    {
        var text = new StringBuilder();
        foreach (var parcel in Parcels)
        {
            bool animal = parcel.Animal != null && parcel.Animal.Loot != null;
            if (!animal && parcel.Field == null && parcel.Tree == null) continue;
            // Animal comes first, then tree, then field, unlike the count in RefreshCropLevels,
            // where the field wins. The test above guarantees that a field exists when the other
            // two are ruled out.
            var crop = animal ? parcel.Animal!.Loot : parcel.Tree != null ? parcel.Tree.Data : parcel.Field!.Crop;
            if (crop == null) continue;
            text.Append('\n').Append(crop.cropName).Append('\t').Append(crop.CropType.ToString()).Append('\t')
                .Append(parcel.GetAverageGainPerMinute().ToString());
        }
        Log.Info(text.ToString());
    }

    /// <summary>
    /// "1,3;5 7" gives 1, 3, 5 and 7. One piece that is no integer rejects the whole text with
    /// null, while empty text gives an empty array.
    /// </summary>
    private static int[]? ParseIndexes(string text)
    {
        var pieces = text.Split(new[] { ',', ';', ' ' }, StringSplitOptions.RemoveEmptyEntries);
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out result[i])) return null;
        return result;
    }
}
