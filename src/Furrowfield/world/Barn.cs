using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A section's barn with its three workers and its stock per crop, up to a capacity that grows with its level.
/// Standing in front of it hands the stock to the player; in front of an empty barn the worker pop-up opens.
/// Its panel floats over it with one bar per crop.
/// </summary>
public class Barn : Behaviour, IDetectable
{
    public const int NB_WORKERS = 3;
    public const float TIME_TO_CLOSE_POPUP = 0.5f;
    /// <summary>Seconds between a transfer's start and the crediting of its units.</summary>
    public const float TransferCreditDelay = 1.5f;

    public Transform? DockingSpot;
    public GameObject?[] Bags = Array.Empty<GameObject?>();
    public MeshFilter? RootMesh;
    public Mesh? NormalBarn;
    public Mesh? BigBarn;
    public ParticleSystem? BarnFX;
    public CameraRig.CameraPreset? BarnPreset;
    public Parcel? Parcel;
    [NotCopied] private Dictionary<CropData, int>? _purseDico;
    [NotCopied] private int _barnLevel;
    [NotCopied] private bool _empty = true;
    public Transform? UIPoint;
    public List<HugeNumber> BarnPrices = new();
    public List<HugeNumber> Worker1Prices = new();
    public List<HugeNumber> Worker2Prices = new();
    public List<HugeNumber> Worker3Prices = new();
    [NotCopied] private PopupWorker? _popup;
    [NotCopied] public BarnSave? Save;
    [NotCopied] public BarnHUD? BarnHUD;
    [NotCopied] private bool _initialized;
    [NotCopied] private int _nbVisibleBags;
    [NotCopied] private float _closeTimer;
    [NotCopied] private bool _popupOpenedForThisBarn;
    [NotCopied] private bool _transferingToPlayer;
    [NotCopied] public bool PopupHasBeenClosedByCross;
    [NotCopied] private bool _consecutiveInteraction;
    [NotCopied] private int _lastFrameInteracted = -1;
    [NotCopied] private bool _triggeredTransferHaptic;
    [NotCopied] private bool _bigBarn;
    /// <summary>Exactly three; the index is the worker index of every table.</summary>
    public List<WorkerController> Workers = new();

    public Dictionary<CropData, int>? PurseDico => _purseDico;

    public void SetPurseDico(Dictionary<CropData, int> purse) => _purseDico = purse;

    public bool IsBigBarn => _bigBarn;

    public bool IsEmpty => _empty;

    public bool IsTransferingToPlayer => _transferingToPlayer;

    public bool IsInitialized => _initialized;

    /// <summary>Whether the worker pop-up is open for this barn.</summary>
    public bool PopupOpenedForThisBarn => _popupOpenedForThisBarn;

    public PopupWorker? Popup
    {
        get
        {
            if (_popup == null) _popup = UIController.Instance?.PopupWorker;
            return _popup;
        }
    }

    // ---- levels and prices ----

    /// <summary>Capacity per crop at the barn's level.</summary>
    public int Capacity => (int)MathF.Floor((GameController.Instance?.ParrotMultiplier ?? 1.5f) * GetCapacityAtLevel(_barnLevel));

    public static int GetCapacityAtLevel(int level)
    {
        var gc = GameController.Instance;
        float min = gc?.BarnMinCapacity ?? 100, max = gc?.BarnMaxCapacity ?? 10000, steps = gc?.BarnNbUpgrades ?? 100;
        return (int)MathF.Floor(Lerp(min, max, level / steps));
    }

    /// <summary>A worker's walking speed at a level (the same for every worker).</summary>
    public static float GetWorkerSpeedCapacityAtLevel(int level, int workerIndex = 0)
    {
        var gc = GameController.Instance;
        float min = gc?.WorkerSpeedMin ?? 1f, max = gc?.WorkerSpeedMax ?? 1.5f, steps = gc?.WorkersNbUpgrades ?? 20;
        return Lerp(min, max, level / steps);
    }

    /// <summary>The price of worker <paramref name="workerIndexZeroBased"/>'s next level (-1: its hiring), with the world's inflation.</summary>
    public HugeNumber GetWorkerPriceAtLevel(int workerIndexZeroBased, int levelZeroBased)
    {
        var list = workerIndexZeroBased switch
        {
            0 => Worker1Prices,
            1 => Worker2Prices,
            2 => Worker3Prices,
            _ => null,
        };
        if (list == null) return new HugeNumber(-1);
        int last = (GameController.Instance?.WorkersNbUpgrades ?? 20) - 1;
        return list[Math.Min(levelZeroBased, last) + 1] * (double)Inflation;
    }

    public HugeNumber GetBarnCapacityPriceAtLevel(int level)
    {
        int last = (GameController.Instance?.BarnNbUpgrades ?? 100) - 1;
        return BarnPrices[Math.Min(level, last)] * (double)Inflation;
    }

    private static int Inflation => WorldController.Instance?.EconomyInflation ?? 1;

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    // ---- life ----

    protected override void Awake()
    {
        Parcel ??= GetComponentInParent<Parcel>(true);
        foreach (var worker in Workers)
            worker?.GameObject.SetActive(false);
        foreach (var bag in Bags)
            bag?.SetActive(false);
        _nbVisibleBags = 0;
    }

    /// <summary>Sets the barn up with its record, panel and hired workers; runs once.</summary>
    public void Init(bool fromInit)
    {
        if (_initialized) return;
        GameObject.SetActive(true);
        if (!fromInit) Furrowfield.Parcel.PopTween(Transform, null, 1f);
        BarnHUD = UIController.Instance?.SpawnHUDForBarn(this);
        UpdateBarnHUD();
        Save = GameController.GameSave?.CurrentWorld?.GetBarnSave(GameObject.Name, true) ?? new BarnSave(GameObject.Name);
        foreach (var warning in Save.Repair(GameController.Instance?.WorkersNbUpgrades ?? 20, GameController.Instance?.BarnNbUpgrades ?? 100))
            Log.Warning($"Barn '{GameObject.Name}': {warning}");
        InitWorkers();
        _purseDico = new Dictionary<CropData, int>();
        foreach (var worker in Workers)
        {
            var crop = worker != null ? worker.Crop : null;
            if (crop != null && !_purseDico.ContainsKey(crop)) _purseDico[crop] = 0;
        }
        RefreshUpgrades();
        RefreshStocks();
        BarnHUD?.Refresh();
        _initialized = true;
    }

    public void InitWorkers()
    {
        if (Save == null) return;
        for (int i = 0; i < Workers.Count && i < NB_WORKERS; i++)
            if (Workers[i] != null) Workers[i].Level = Save.WorkersUpgradesIndexes[i];
    }

    /// <summary>Hired workers are set up and shown at their level's speed; the capacity follows the saved level.</summary>
    public void RefreshUpgrades()
    {
        if (Save == null) return;
        for (int i = 0; i < Workers.Count && i < NB_WORKERS; i++)
        {
            var worker = Workers[i];
            if (worker == null) continue;
            int level = Save.WorkersUpgradesIndexes[i];
            if (level >= 0)
            {
                worker.Init(this);
                worker.BaseSpeed = GetWorkerSpeedCapacityAtLevel(level, i);
            }
            if (worker.GameObject.ActiveSelf != level >= 0) worker.GameObject.SetActive(level >= 0);
        }
        _barnLevel = Save.BarnUpgrade;
        BarnHUD?.Refresh();
    }

    /// <summary>Takes the saved stock per crop slot.</summary>
    public void RefreshStocks()
    {
        if (Save == null || _purseDico == null) return;
        int k = 0;
        foreach (var crop in _purseDico.Keys.ToArray())
        {
            if (k < Save.Crops.Length && Save.Crops[k] > 0)
            {
                _purseDico[crop] = Save.Crops[k];
                _empty = false;
            }
            k++;
        }
    }

    public void PutStocksInSave()
    {
        if (Save == null || _purseDico == null) return;
        int slot = 0;
        foreach (var amount in _purseDico.Values)
            if (slot < Save.Crops.Length) Save.Crops[slot++] = amount;
    }

    protected override void Update()
    {
        if (!_initialized) return;
        if (_popupOpenedForThisBarn)
        {
            _closeTimer -= Time.DeltaTime;
            if (_closeTimer <= 0f) ClosePopup();
        }
        UpdateBarnHUD();
    }

    protected override void OnDisable()
    {
        if (BarnHUD != null && BarnHUD.GameObject.ActiveSelf) BarnHUD.GameObject.SetActive(false);
    }

    public void ClosePopup()
    {
        _popupOpenedForThisBarn = false;
        var popup = Popup;
        if (popup != null && popup.IsOpened) popup.Close();
    }

    /// <summary>The panel follows the barn on screen; shown near the player while no worker pop-up is open.</summary>
    public void UpdateBarnHUD()
    {
        var hud = BarnHUD;
        if (hud == null) return;
        hud.UpdatePos();
        var player = GameController.Instance?.Player;
        bool near = player != null && Vector3.DistanceSquared(player.Transform.Position, Transform.Position) <= 100f;
        bool show = GameObject.ActiveInHierarchy && !(Popup?.IsOpened ?? false) && near;
        if (hud.GameObject.ActiveSelf != show) hud.GameObject.SetActive(show);
    }

    // ---- contact ----

    /// <summary>
    /// Every frame of contact with a character. Only the player acts, once a frame: a barn with stock hands
    /// it over, an empty one opens the worker pop-up (not again after its cross until the player steps off).
    /// </summary>
    public void Interact(Component sender)
    {
        if (Parcel == null) return;
        var front = WorldController.Instance?.GetParcelAtIndex(Parcel.Index.x, Parcel.Index.y - 1);
        if (front == null || front.IsLocked || _transferingToPlayer) return;
        if (sender is not PlayerController) return;
        int frame = Time.FrameCount;
        if (frame == _lastFrameInteracted) return;
        _consecutiveInteraction = frame - _lastFrameInteracted == 1;
        _lastFrameInteracted = frame;

        var popup = Popup;
        bool popupOpen = popup != null && popup.IsOpened;
        if (!_empty && !popupOpen)
        {
            TransferToPlayer(null);
            return;
        }
        if (_consecutiveInteraction && PopupHasBeenClosedByCross) return;
        if (!_consecutiveInteraction) PopupHasBeenClosedByCross = false;
        _closeTimer = TIME_TO_CLOSE_POPUP;
        if (popupOpen || popup == null) return;
        popup.Open(this);
        if (!popup.IsOpened || popup.Barn != this) return;
        _popupOpenedForThisBarn = true;
        _triggeredTransferHaptic = false;
    }

    // ---- stock ----

    /// <summary>Stock coming in for a hired worker's crop, up to the capacity; what does not fit is lost.</summary>
    public void AddToBarn(CropData data, int amount)
    {
        if (_purseDico == null || amount <= 0 || !_purseDico.TryGetValue(data, out int stock) || !IsWorkerOfCropTypeUnlocked(data)) return;
        _empty = false;
        _purseDico[data] = (int)Math.Min((long)stock + amount, Math.Max(stock, Capacity));
        BarnHUD?.Refresh();
        RefreshFullness();
        PutStocksInSave();
    }

    /// <summary>Whether a hired worker has this crop.</summary>
    public bool IsWorkerOfCropTypeUnlocked(CropData crop)
    {
        if (Save == null) return false;
        for (int i = 0; i < Workers.Count && i < Save.WorkersUpgradesIndexes.Length; i++)
            if (Workers[i] != null && Workers[i].Crop == crop && Save.WorkersUpgradesIndexes[i] != -1) return true;
        return false;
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

    public void RefreshFullness()
    {
        if (_purseDico == null || _purseDico.Count == 0)
        {
            SetFullnessRatio(0f);
            return;
        }
        long sum = 0;
        foreach (var amount in _purseDico.Values) sum += amount;
        SetFullnessRatio(sum / (float)(_purseDico.Count * (long)Capacity));
    }

    public float GetFullnessRatio() => Bags.Length == 0 ? 0f : _nbVisibleBags / (float)Bags.Length;

    /// <summary>Shows the first floor(fullness x bags) bags.</summary>
    public void SetFullnessRatio(float fullness)
    {
        int target = (int)MathF.Floor(Math.Clamp(fullness, 0f, 1f) * Bags.Length);
        if (_purseDico == null || _purseDico.Count == 0) target = 0;
        while (_nbVisibleBags > target)
        {
            _nbVisibleBags--;
            Bags[_nbVisibleBags]?.SetActive(false);
        }
        while (_nbVisibleBags < target)
        {
            Bags[_nbVisibleBags]?.SetActive(true);
            _nbVisibleBags++;
        }
    }

    /// <summary>When the last hired worker's crop is full, or null without hired workers.</summary>
    public DateTime? GetETA()
    {
        if (_purseDico == null) return null;
        DateTime? latest = null;
        var now = Clock.Now;
        foreach (var worker in Workers)
        {
            if (worker == null || worker.Level == -1 || worker.Crop == null) continue;
            float minutes = (Capacity - _purseDico.GetValueOrDefault(worker.Crop)) / worker.GetFillPerMinute;
            var t = now.AddMinutes(minutes);
            if (latest == null || t > latest) latest = t;
        }
        return latest;
    }

    // ---- transfer to the player ----

    /// <summary>
    /// Hands the whole stock to the player: drops fly out of <paramref name="fromTransform"/> (the barn when
    /// null) and the units, the dog's bonus included, reach the inventory 1.5 s later. Until then they wait in
    /// the game controller's ledger, so a save or a quit in between credits them once.
    /// </summary>
    public void TransferToPlayer(Transform? fromTransform)
    {
        var origin = fromTransform ?? Transform;
        var gc = GameController.Instance;
        var ui = UIController.Instance;
        _transferingToPlayer = true;
        if (!_triggeredTransferHaptic)
        {
            gc?.TriggerHaptics(HapticFeedbackType.ImpactMedium);
            _triggeredTransferHaptic = true;
        }
        var pending = new List<PendingProduce>();
        if (_purseDico != null)
        {
            foreach (var (crop, stock) in _purseDico.ToArray())
            {
                int n = stock;
                if (n == 0) continue;
                int count = Math.Min(Rng.RangeInclusive(8, 14), n);
                if (ui != null && !ui.HasInventoryCell(crop) && gc != null)
                {
                    gc.AddToInventory(crop, 1, false);
                    n--;
                }
                for (int i = 0; i < count; i++) ThrowDrop(crop, origin.Position, gc);
                n = (int)MathF.Ceiling((gc?.DogBarnMultiplier ?? 1.3f) * n);
                if (n > 0 && gc != null) pending.Add(gc.AddPendingProduce(crop, n));
            }
        }
        if (pending.Count > 0)
            Invoke(() =>
            {
                var controller = GameController.Instance;
                if (controller == null) return;
                foreach (var p in pending) controller.Credit(p);
            }, TransferCreditDelay, realTime: true);

        Tween.Value(GetFullnessRatio(), 0f, 1f, SetFullnessRatio).SetEase(Ease.OutQuad).SetLink(GameObject);
        if (_purseDico != null)
            foreach (var crop in _purseDico.Keys.ToArray()) _purseDico[crop] = 0;
        PutStocksInSave();
        BarnHUD?.Refresh();

        bool fromBarn = fromTransform == null;
        Invoke(() =>
        {
            _transferingToPlayer = false;
            // a worker may have unloaded meanwhile: that stock must not hide behind the pop-up
            _empty = _purseDico == null || _purseDico.Values.All(v => v == 0);
            foreach (var worker in Workers)
                if (worker != null && worker.State == WorkerController.StateMachine.WaitingForInput) worker.ContinueWorking();
            if (fromBarn && GameController.Instance != null && GameController.Instance.TryGetPet("Dog", out var dog)) dog?.Celebrate();
        }, TransferCreditDelay, realTime: true);
    }

    /// <summary>A drop thrown toward the front of the origin; its icon flies to the inventory once it lands.</summary>
    private void ThrowDrop(CropData crop, Vector3 origin, GameController? gc)
    {
        Drop? drop;
        if (gc != null && !gc.Use3DDrops && crop.HasSpriteVersion && gc.SpriteDropsPool?.Grab() is { } pooled) drop = pooled;
        else
        {
            var prototype = FarmTemplates.Prototype<Drop>(crop.Drop);
            if (prototype == null) return;
            drop = Instantiate(prototype, gc != null ? gc.Transform : null);
        }
        var t = drop.Transform;
        t.Position = origin;
        drop.Init(crop, Rng.Value >= 0.75f);
        float yaw = Rng.Range(-90f, 90f), distance = Rng.Range(1.75f, 3.25f);
        var landing = origin + Vector3.Transform(new Vector3(0f, 0f, -distance), MathUtil.Euler(0f, yaw, 0f));
        float y0 = origin.Y;
        var sequence = Tween.Sequence().SetTarget(t).SetLink(drop.GameObject);
        sequence.Append(Tween.MoveY(t, y0 + 2.25f, 0.3f).SetEase(Ease.OutQuad));
        sequence.Append(Tween.MoveY(t, y0 + 0.25f, 0.3f).SetEase(Ease.InQuad));
        sequence.Append(Tween.MoveY(t, y0 + 1.25f, 0.2f).SetEase(Ease.OutQuad));
        sequence.Append(Tween.MoveY(t, y0 + 0.25f, 0.2f).SetEase(Ease.InQuad));
        sequence.Insert(0f, Tween.MoveX(t, landing.X, 1f).SetEase(Ease.Linear));
        sequence.Insert(0f, Tween.MoveZ(t, landing.Z, 1f).SetEase(Ease.Linear));
        sequence.SetDelay(Rng.Range(0f, 0.2f));
        sequence.OnComplete(() => drop.Invoke(() =>
        {
            UIController.Instance?.FlyCrop(crop, (drop.DropCenter ?? drop.Transform).Position, 0.6f, 0f, true, false);
            GameController.Instance?.UpdateCropsSave();
            drop.Invoke(drop.Destroy, 0.1f, realTime: true);
        }, 0.2f, realTime: true));
    }

    // ---- upgrades ----

    /// <summary>The pop-up raised a saved level: the worker takes it, the barn plays its effect and bounce.</summary>
    public void UpgradeBought(int upgradeIdx)
    {
        if (Save == null) return;
        if (upgradeIdx != 3 && upgradeIdx >= 0 && upgradeIdx < Workers.Count && Workers[upgradeIdx] != null)
            Workers[upgradeIdx].Level = Save.WorkersUpgradesIndexes[upgradeIdx];
        BarnFX?.Play();
        var root = RootMesh != null ? RootMesh.Transform : null;
        if (root != null)
        {
            Tween.Kill(root);
            root.LocalScale = Vector3.One;
            Tween.Sequence().SetTarget(root).SetLink(GameObject)
                .Append(Tween.Scale(root, new Vector3(0.9f, 1.2f, 0.9f), 0.1f).SetEase(Ease.OutQuad))
                .Append(Tween.Scale(root, 1f, 1f).SetEase(Ease.OutElastic, 1.55f));
        }
        RefreshUpgrades();
    }

    /// <summary>Every level to its highest.</summary>
    public void MaxOut()
    {
        if (Save == null) return;
        var gc = GameController.Instance;
        Save.BarnUpgrade = (gc?.BarnNbUpgrades ?? 100) - 1;
        UpgradeBought(3);
        for (int i = 0; i < NB_WORKERS; i++)
        {
            Save.WorkersUpgradesIndexes[i] = (gc?.WorkersNbUpgrades ?? 20) - 1;
            UpgradeBought(i);
        }
        RefreshUpgrades();
    }

    public void SetBigBarn(bool bigBarn)
    {
        _bigBarn = bigBarn;
        if (RootMesh != null) RootMesh.SharedMesh = bigBarn ? BigBarn : NormalBarn;
    }
}
