using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A fruit tree on a parcel. Its fill ratio grows from its last check-in over the fruit's regrowth time of the
/// world, read from the clock, also while the game is closed; it shows as many fruit as the ratio allows. The
/// tree mini-game shakes the fruit off one by one, the collect-all action takes them all at once.
/// </summary>
public class Tree : Behaviour, IDetectable, IMiniGameObject
{
    /// <summary>The shake countdown a tree object starts with; later fruit need <see cref="NextFruitShake"/>.</summary>
    public const float FirstFruitShake = 5f;
    public const float NextFruitShake = 4f;
    /// <summary>Seconds between the collection of two fallen fruit.</summary>
    public const float CollectInterval = 0.07f;

    public float ShakeRandomness = 90f;
    public CropData? Data;
    public int UnlockOrder;
    public bool ResetFruitRotWhenDrop;
    public bool RandomBounceDirection;
    public Sprite? TreeSprite;
    public Sprite? TreeEmptySprite;
    /// <summary>The part that shakes.</summary>
    public Transform? TreeRoot;
    public Transform? FruitRoot;
    /// <summary>Where the tree's sign floats.</summary>
    public Transform? SignRoot;
    /// <summary>The fruit slots; each slot's first child is its fruit model.</summary>
    public GameObject[] Fruits = Array.Empty<GameObject>();
    public Parcel? Parcel;
    /// <summary>The tree mini-game's template.</summary>
    public MiniGame? MiniGame;

    [NotCopied] private List<FruitSave> _fruitSave = new();
    [NotCopied] private DateTime _lastCheckinTime = DateTime.MinValue;
    [NotCopied] private float _lastCheckinRatio;
    [NotCopied] private int _fruitsActiveCount;
    [NotCopied] private bool _initialized;
    [NotCopied] private bool _isShaking;
    [NotCopied] private float _nextFruit = FirstFruitShake;
    [NotCopied] public Vector3 shakeDirection = new(1f, 0f, 0f);
    [NotCopied] private List<Drop> _droppedFruits = new();
    [NotCopied] private FieldSign? _sign;
    [NotCopied] private MiniGame? _minigameInstance;
    [NotCopied] private TreeSave? _treeCacheSave;

    /// <summary>The rest pose of one fruit slot: its model's local position and angles, the slot's scale.</summary>
    public readonly record struct FruitSave(Vector3 Pos, Vector3 Rot, Vector3 Scale);

    /// <summary>True while the rewarded instant ripening runs.</summary>
    [field: NotCopied] public bool IsInGrowingAnimation { get; private set; }

    [field: NotCopied] public bool MiniGameOngoing { get; set; }

    public bool IsInitialized => _initialized;
    public bool IsShaking => _isShaking;
    public DateTime LastCheckinTime => _lastCheckinTime;
    public float LastCheckinRatio => _lastCheckinRatio;
    public float NextFruitCountdown => _nextFruit;
    public IReadOnlyList<Drop> DroppedFruits => _droppedFruits;
    public IReadOnlyList<FruitSave> RestPoses => _fruitSave;
    public MiniGame? MiniGameInstance => _minigameInstance;
    public FieldSign? Sign => _sign;

    // ---- fruit ratio ----

    /// <summary>The fruit's regrowth seconds in the loaded world.</summary>
    public float RegrowthSeconds
    {
        get
        {
            if (Data == null) return 0f;
            var world = WorldController.Instance?.CurrentWorld;
            return world != null ? world.GetCropDropGenericTime(Data) : Data.DropGenericTime;
        }
    }

    /// <summary>
    /// The check-in ratio plus the elapsed share of the regrowth time, 0 to 1. A tree never checked in is full, and
    /// so is one whose regrowth time is 0 or less; a clock set back counts as no time elapsed.
    /// </summary>
    public float FruitsRatio
    {
        get
        {
            if (_lastCheckinTime == DateTime.MinValue) return 1f;
            float regrowth = RegrowthSeconds;
            if (!(regrowth > 0f)) return 1f;
            double elapsed = Math.Max(0.0, (Clock.Now - _lastCheckinTime).TotalSeconds);
            return Math.Clamp(_lastCheckinRatio + (float)(elapsed / regrowth), 0f, 1f);
        }
        set
        {
            _lastCheckinRatio = Math.Clamp(value, 0f, 1f);
            _lastCheckinTime = Clock.Now;
        }
    }

    public int TheoricalNbFruits => (int)MathF.Floor(FruitsRatio * Fruits.Length);

    public int CurrentFruitNumber => _fruitsActiveCount;

    public float Fillratio => Fruits.Length > 0 ? (float)_fruitsActiveCount / Fruits.Length : 0f;

    /// <summary>On a parcel that is not unlocking, with more fruit shown than the harvest minimum.</summary>
    public bool IsShakeable =>
        Parcel != null && !Parcel.IsInUnlockAnim && (GameController.Instance?.MinFruitNumberToHarvest ?? 4) < _fruitsActiveCount;

    /// <summary>When the tree is full again: check-in time plus the regrowth time; without a check-in now when nearly full.</summary>
    public DateTime? GetETA()
    {
        if (_lastCheckinTime != DateTime.MinValue) return _lastCheckinTime.AddSeconds(Math.Max(0f, RegrowthSeconds));
        return FruitsRatio > 0.95f ? Clock.Now : null;
    }

    // ---- shown fruit ----

    /// <summary>Shows or hides slots until the shown count matches the clock.</summary>
    public void UpdateFruits(bool instant)
    {
        int target = TheoricalNbFruits;
        while (_fruitsActiveCount < target && _fruitsActiveCount < Fruits.Length) GrowFruit(instant);
        while (_fruitsActiveCount > target && _fruitsActiveCount > 0) HideFruit();
    }

    public void GrowFruit(bool instant)
    {
        if (_fruitsActiveCount >= Fruits.Length) return;
        var slot = Fruits[_fruitsActiveCount];
        if (slot != null)
        {
            slot.SetActive(true);
            Tween.Kill(slot.Transform);
            if (_fruitsActiveCount < _fruitSave.Count) slot.Transform.LocalScale = _fruitSave[_fruitsActiveCount].Scale;
            if (!instant)
            {
                Tween.PunchScale(slot.Transform, new Vector3(0.2f), 0.2f, 5, 0.5f).SetEase(Ease.OutElastic).SetLink(slot);
                var model = ModelOf(slot);
                if (model != null)
                    Tween.PunchRotation(model, new Vector3(0.2f), 0.4f, 10, 1f).SetEase(Ease.OutElastic).SetLink(slot);
            }
        }
        _fruitsActiveCount++;
    }

    public void HideFruit()
    {
        if (_fruitsActiveCount <= 0) return;
        _fruitsActiveCount--;
        Fruits[_fruitsActiveCount]?.SetActive(false);
    }

    /// <summary>Every slot off, none shown, then the slots and the rest poses are shuffled apart.</summary>
    public void Reset()
    {
        foreach (var slot in Fruits) slot?.SetActive(false);
        _fruitsActiveCount = 0;
        Shuffle(Fruits);
        Shuffle(_fruitSave);
    }

    private static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Rng.RangeInclusive(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private static Transform? ModelOf(GameObject slot) => slot.Transform.ChildCount > 0 ? slot.Transform.GetChild(0) : null;

    // ---- life ----

    /// <summary>Set-up by the parcel: at world load (<paramref name="fromInit"/>) and after a live unlock.</summary>
    public void Init(bool fromInit)
    {
        if (!fromInit) Parcel.PopTween(Transform, null, 1f);
        Parcel ??= GetComponentInParent<Parcel>(true);
        _fruitSave.Clear();
        foreach (var slot in Fruits)
        {
            if (slot == null) continue;
            var model = ModelOf(slot);
            _fruitSave.Add(new FruitSave(model?.LocalPosition ?? Vector3.Zero, model?.LocalEulerAngles ?? Vector3.Zero, slot.Transform.LocalScale));
        }
        Reset();
        var record = FindRecord();
        if (record != null)
        {
            _lastCheckinTime = record.LastCheckinTime;
            _lastCheckinRatio = Math.Clamp(float.IsFinite(record.LastCheckinRatio) ? record.LastCheckinRatio : 0f, 0f, 1f);
        }
        UpdateFruits(fromInit);
        _initialized = true;
    }

    protected override void Update()
    {
        if (!_initialized || MiniGameOngoing) return;
        UpdateFruits(false);
        var player = GameController.Instance?.Player;
        if ((player == null || player.CurrentTree != this) && IsShakeable) ShowFieldSign();
        else HideFieldSign();
    }

    public void ShowFieldSign()
    {
        if (_sign != null || SignRoot == null) return;
        if (TutoManager.Instance is { IsInTutorial: true }) return;
        _sign = UIController.Instance?.ShowSign(this, SignRoot);
    }

    public void HideFieldSign()
    {
        if (_sign == null) return;
        _sign.Destroy();
        _sign = null;
    }

    /// <summary>The tree is offered through the tool box; standing in it does nothing.</summary>
    public void Interact(Component sender) { }

    // ---- shaking ----

    /// <summary>One frame of dragging at <paramref name="move"/> inches per second: fruit fall as the countdown runs out.</summary>
    public void Shake(float move)
    {
        _nextFruit -= Time.DeltaTime * move * 2f;
        if (_nextFruit < 0f)
        {
            var dir = Rng.InsideUnitSphere();
            dir.Y = 0f;
            shakeDirection = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : new Vector3(1f, 0f, 0f);
            GameController.Instance?.TriggerHaptics(HapticFeedbackType.ImpactLight);
            DropLastFruit();
            _nextFruit = NextFruitShake;
            if (GameController.Instance?.CurrentMinigame is MiniGameTree treeGame) treeGame.HideTuto();
        }
        if (_fruitsActiveCount == 0)
        {
            StopShake();
            Reset();
            return;
        }
        if (_isShaking) return;
        _isShaking = true;
        if (TreeRoot != null)
        {
            Tween.Kill(TreeRoot);
            ShakeLoop(TreeRoot, 10f);
        }
        foreach (var slot in Fruits)
        {
            var model = slot != null ? ModelOf(slot) : null;
            if (model == null) continue;
            Tween.Kill(model);
            ShakeLoop(model, -30f);
        }
    }

    private void ShakeLoop(Transform target, float force)
    {
        Tween.ShakeRotation(target, 2f, shakeDirection * force, 11, ShakeRandomness, false)
            .SetLink(target.GameObject)
            .OnComplete(() =>
            {
                if (_isShaking && target != null && target.GameObject.IsAlive) ShakeLoop(target, force);
            });
    }

    public void StopShake()
    {
        if (!_isShaking) return;
        _isShaking = false;
        if (TreeRoot != null)
        {
            Tween.Kill(TreeRoot);
            Tween.LocalRotate(TreeRoot, Quaternion.Identity, 0.2f).SetLink(TreeRoot.GameObject);
        }
        for (int i = 0; i < Fruits.Length; i++)
        {
            var slot = Fruits[i];
            if (slot == null) continue;
            Tween.Kill(slot.Transform);
            var model = ModelOf(slot);
            if (model == null) continue;
            Tween.Kill(model);
            if (i >= _fruitSave.Count) continue;
            Tween.LocalRotate(model, _fruitSave[i].Rot, 0.2f).SetLink(slot);
            Tween.LocalMove(model, _fruitSave[i].Pos, 0.2f).SetLink(slot);
        }
    }

    // ---- falling fruit ----

    /// <summary>The last shown fruit falls as a drop beside the tree.</summary>
    public void DropLastFruit()
    {
        if (_fruitsActiveCount <= 0) return;
        _fruitsActiveCount--;
        var slot = Fruits[_fruitsActiveCount];
        slot?.SetActive(false);
        var prototype = Data != null ? FarmTemplates.Prototype<Drop>(Data.Drop) : null;
        if (prototype == null || Data == null)
        {
            UpdateSave();
            return;
        }
        var parent = Transform.Parent?.Parent;
        var drop = Instantiate(prototype, parent);
        drop.Init(Data, false);
        if (slot != null)
        {
            drop.Transform.Position = slot.Transform.Position;
            drop.Transform.Rotation = slot.Transform.Rotation;
        }
        DropFruit(drop);
    }

    /// <summary>Throws a fallen fruit 2 to 5 units out on the ground, bouncing once; it waits there to be collected.</summary>
    public void DropFruit(Drop fruit)
    {
        RegisterForCollect(fruit);
        var t = fruit.Transform;
        var lp = t.LocalPosition;
        float distance = Rng.Range(2f, 5f);
        Vector2 landing;
        if (RandomBounceDirection) landing = new Vector2(lp.X, lp.Z) + distance * Rng.InsideUnitCircle();
        else
        {
            var flat = new Vector2(lp.X, lp.Z);
            landing = distance * (flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : Vector2.UnitX);
        }
        if (ResetFruitRotWhenDrop)
            Tween.LocalRotate(t, new Vector3(0f, Rng.Range(0f, 360f), 0f), 0.4f).SetLink(fruit.GameObject);
        var fall = Tween.Sequence().SetLink(fruit.GameObject);
        fall.Append(Tween.LocalMoveY(t, 0f, 0.2f).SetEase(Ease.InQuad));
        fall.AppendCallback(() => GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange));
        fall.Append(Tween.LocalMoveY(t, lp.Y * 0.4f, 0.2f).SetEase(Ease.OutQuad));
        fall.Append(Tween.LocalMoveY(t, 0f, 0.2f).SetEase(Ease.InQuad));
        fall.Insert(0f, Tween.LocalMoveX(t, landing.X, 0.7f).SetEase(Ease.Linear));
        fall.Insert(0f, Tween.LocalMoveZ(t, landing.Y, 0.7f).SetEase(Ease.Linear));
        fall.SetDelay(Rng.Range(0f, 0.1f));
        UpdateSave();
    }

    public void RegisterForCollect(Drop drop) => _droppedFruits.Add(drop);

    public void RemoveFruitWithoutDroppingIt()
    {
        if (_fruitsActiveCount <= 0) return;
        _fruitsActiveCount--;
        Fruits[_fruitsActiveCount]?.SetActive(false);
    }

    /// <summary>Takes every shown fruit off without throwing it and checks the tree in; returns how many.</summary>
    public int DropAllFruits() => DropAllFruits(out _);

    /// <summary>
    /// As <see cref="DropAllFruits()"/>; the units taken wait in the game controller's ledger (given back in
    /// <paramref name="pending"/>, null for none) before the check-in writes the save, so none is lost to a quit.
    /// </summary>
    public int DropAllFruits(out PendingProduce? pending)
    {
        int count = 0;
        while (_fruitsActiveCount > 0)
        {
            RemoveFruitWithoutDroppingIt();
            count++;
        }
        pending = count > 0 && Data != null ? GameController.Instance?.AddPendingProduce(Data, count) : null;
        OnMiniGameCompleted();
        return count;
    }

    /// <summary>
    /// Checks the tree in with what it still shows and writes the save; the fallen fruit are collected one by
    /// one, 0.07 s apart. Their units are in the ledger before the save, so the file never misses them.
    /// </summary>
    public void OnMiniGameCompleted()
    {
        _lastCheckinTime = Clock.Now;
        _lastCheckinRatio = Fruits.Length > 0 ? (float)_fruitsActiveCount / Fruits.Length : 0f;
        var gc = GameController.Instance;
        var fallen = _droppedFruits.Where(d => d != null && d.IsAlive).ToList();
        _droppedFruits = new List<Drop>();
        if (gc != null && Data != null)
            foreach (var fruit in fallen)
                fruit.HoldCredit(gc.AddPendingProduce(fruit.Crop ?? Data, 1));
        UpdateSave();
        gc?.SaveGame();
        ToolBox.Instance?.HideTools();
        for (int i = 0; i < fallen.Count; i++) fallen[i].Collect(i * CollectInterval, 1);
    }

    // ---- saving ----

    private TreeSave? FindRecord()
    {
        var trees = GameController.CurrentWorldSave?.Trees;
        return trees?.FirstOrDefault(t => t != null && t.Name == GameObject.Name);
    }

    /// <summary>Writes the check-in into the tree's own record, created on first use.</summary>
    public void UpdateSave()
    {
        if (_treeCacheSave == null)
        {
            var trees = GameController.CurrentWorldSave?.Trees;
            if (trees == null) return;
            _treeCacheSave = trees.FirstOrDefault(t => t != null && t.Name == GameObject.Name);
            if (_treeCacheSave == null)
            {
                _treeCacheSave = new TreeSave(GameObject.Name, _lastCheckinRatio, _lastCheckinTime);
                trees.Add(_treeCacheSave);
            }
        }
        _treeCacheSave.LastCheckinRatio = _lastCheckinRatio;
        _treeCacheSave.LastCheckinTime = _lastCheckinTime;
    }

    // ---- offers and commands ----

    /// <summary>The tree counts as full again.</summary>
    public void ResetCountDown()
    {
        _lastCheckinTime = DateTime.MinValue;
        UpdateFruits(false);
    }

    /// <summary>The rewarded instant ripening: the ratio runs up to 1 in 2 s; the frames grow the fruit as it rises.</summary>
    public void GrowFruitAnimation()
    {
        IsInGrowingAnimation = true;
        Tween.Value(_lastCheckinRatio, 1f, 2f, v => FruitsRatio = v)
            .SetEase(Ease.InQuad)
            .SetLink(GameObject)
            .OnComplete(() => IsInGrowingAnimation = false);
    }

    /// <summary>Starts the tree mini-game on this tree, with its screen.</summary>
    public void StartMiniGame()
    {
        if (MiniGame == null) return;
        _minigameInstance = Instantiate(MiniGame);
        _minigameInstance.StartMiniGame(this, true);
    }
}
