using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A section's barn with its three workers and its stock per crop. Until barns are built it takes stock up to
/// its capacity and keeps it in its record; transfers, upgrades and its panel come later.
/// </summary>
public class Barn : Behaviour
{
    public const int NB_WORKERS = 3;

    public Parcel? Parcel;
    public List<HugeNumber> BarnPrices = new();
    public List<HugeNumber> Worker1Prices = new();
    public List<HugeNumber> Worker2Prices = new();
    public List<HugeNumber> Worker3Prices = new();
    /// <summary>Exactly three; the index is the worker index of every table.</summary>
    public List<WorkerController> Workers = new();

    [NotCopied] public BarnSave? Save;
    [NotCopied] private Dictionary<CropData, int>? _purseDico;
    [NotCopied] private int _barnLevel;
    [NotCopied] private bool _initialized;
    [NotCopied] private bool _bigBarn;

    public Dictionary<CropData, int>? PurseDico => _purseDico;

    public bool IsBigBarn => _bigBarn;

    public void SetPurseDico(Dictionary<CropData, int> purse) => _purseDico = purse;

    /// <summary>Capacity per crop at the barn's level.</summary>
    public int Capacity => (int)Math.Floor((GameController.Instance?.ParrotMultiplier ?? 1.5f) * GetCapacityAtLevel(_barnLevel));

    public static int GetCapacityAtLevel(int level)
    {
        var gc = GameController.Instance;
        float min = gc?.BarnMinCapacity ?? 100, max = gc?.BarnMaxCapacity ?? 10000, steps = gc?.BarnNbUpgrades ?? 100;
        float t = Math.Clamp(level / steps, 0f, 1f);
        return (int)MathF.Floor(min + (max - min) * t);
    }

    /// <summary>Finds the barn's record and stock; runs once.</summary>
    public void Init(bool fromInit)
    {
        if (_initialized) return;
        _initialized = true;
        GameObject.SetActive(true);
        Save = GameController.GameSave?.CurrentWorld?.GetBarnSave(GameObject.Name, true);
        _barnLevel = Save?.BarnUpgrade ?? 0;
        _purseDico = new Dictionary<CropData, int>();
        for (int i = 0; i < Workers.Count && i < NB_WORKERS; i++)
        {
            var worker = Workers[i];
            if (worker == null) continue;
            if (Save != null && i < Save.WorkersUpgradesIndexes.Length) worker.Level = Save.WorkersUpgradesIndexes[i];
            var crop = worker.Crop;
            if (crop == null || _purseDico.ContainsKey(crop)) continue;
            int slot = _purseDico.Count;
            _purseDico[crop] = Save != null && slot < Save.Crops.Length ? Math.Max(0, Save.Crops[slot]) : 0;
        }
    }

    /// <summary>Whether a hired worker has this crop.</summary>
    public bool IsWorkerOfCropTypeUnlocked(CropData crop)
    {
        if (Save == null) return false;
        for (int i = 0; i < Workers.Count && i < Save.WorkersUpgradesIndexes.Length; i++)
            if (Workers[i] != null && Workers[i].Crop == crop && Save.WorkersUpgradesIndexes[i] != -1) return true;
        return false;
    }

    /// <summary>Stock coming in, up to the capacity; what does not fit is lost.</summary>
    public void AddToBarn(CropData data, int amount)
    {
        if (_purseDico == null || amount <= 0 || !_purseDico.TryGetValue(data, out int stock)) return;
        _purseDico[data] = (int)Math.Min((long)stock + amount, Math.Max(stock, Capacity));
        PutStocksInSave();
    }

    public void PutStocksInSave()
    {
        if (Save == null || _purseDico == null) return;
        int slot = 0;
        foreach (var amount in _purseDico.Values)
            if (slot < Save.Crops.Length) Save.Crops[slot++] = amount;
    }

    /// <summary>For each hired worker, its crop's stock over the capacity; the mean, or -1 with nothing to measure.</summary>
    public float GetActualFullnessRatio()
    {
        if (_purseDico == null) return -1f;
        float sum = 0f;
        int count = 0;
        foreach (var worker in Workers)
        {
            if (worker == null || worker.Level < 0 || worker.Crop == null) continue;
            sum += _purseDico.GetValueOrDefault(worker.Crop) / (float)Capacity;
            count++;
        }
        return count == 0 ? -1f : sum / count;
    }

    public void SetBigBarn(bool bigBarn) => _bigBarn = bigBarn;
}
