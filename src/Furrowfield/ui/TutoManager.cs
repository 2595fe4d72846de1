using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The tutorial: leads a new player along the world's chain of parcels with the ground arrow (ripe tutorial tree,
/// the barn's first hire, the best field, the merchant, the next parcel), shows the gesture hand and points the
/// tap hand at one screen button. It runs while a target parcel is set and ends for good with the chain.
/// </summary>
public class TutoManager : Behaviour
{
    public const float RipeTreeShare = 0.9f;
    public const float FruitfulTreeShare = 0.5f;
    public const float PickedTreeRatio = 0.1f;
    /// <summary>The coins from which the player is sent to the tutorial barn, at the least.</summary>
    public const double BarnCoins = 14;
    public const string TapClip = "Tap";

    internal static TutoManager? _instance;

    public enum TutoState
    {
        None = 0,
        Infinity = 1,
        Horizontal = 2,
        Vertical = 3,
        TapTap = 4,
    }

    public TutoArrow? TutoArrow;
    public GameObject? TutoHandRoot;
    public GameObject? Hand;
    public GameObject? TapFeedback;

    public static float MiniGameTutoCooldown = 5f;

    public TutoState CurrentTutoState = TutoState.None;
    public bool TargetTree;
    public bool TargetField;

    [NotCopied] private bool _targetTreeOrBarn;
    [NotCopied] private Animator? _animator;
    [NotCopied] private TutoPlug? _tutoPlug;
    [NotCopied] private Parcel? _tutoTargetParcel;
    [NotCopied] private Field? _lastField;
    [NotCopied] private Tree? _lastTree;
    [NotCopied] private DelayedCall? _delayTween;
    [NotCopied] private bool _treeRule, _barnRule, _merchantRule;
    [NotCopied] private readonly HashSet<int> _warnedEntries = new();

    public static TutoManager? Instance => _instance != null ? _instance : null;

    /// <summary>The chain parcel to unlock now; null when no tutorial runs (a destroyed parcel counts as none).</summary>
    public Parcel? TutoTargetParcel
    {
        get => _tutoTargetParcel != null ? _tutoTargetParcel : null;
        set => _tutoTargetParcel = value;
    }

    /// <summary>True while the tutorial has a target parcel.</summary>
    public bool IsInTutorial => TutoTargetParcel != null;

    /// <summary>The arrow's target is a tree or a barn, so it bobs higher.</summary>
    public bool TargetTreeOrBarn => _targetTreeOrBarn;

    /// <summary>The current world's tutorial data, or null.</summary>
    public TutoPlug? Plug => _tutoPlug != null ? _tutoPlug : null;

    protected override void Awake()
    {
        _instance = this;
        _animator = GetComponent<Animator>();
        HideTutoHand();
    }

    protected override void Start() => HideUIHand();

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    // ---- the chain ----

    /// <summary>Takes the current world's tutorial data, if it has any, and chooses the first target.</summary>
    public void Init()
    {
        var world = WorldController.Instance?.CurrentWorld;
        var plug = world != null ? world.GetComponent<TutoPlug>() : null;
        if (plug == null) return;
        _tutoPlug = plug;
        _warnedEntries.Clear();
        _treeRule = plug.TutoTree != null && ParcelOf(plug.TutoTree) != null && CanBePicked(plug.TutoTree);
        if (!_treeRule) Log.Warning("[Tuto] The world's tutorial has no tree that can be picked: the ripe-tree step is off");
        _barnRule = plug.TutoBarn != null && plug.TutoBarn.Parcel != null && plug.CornData != null;
        if (!_barnRule) Log.Warning("[Tuto] The world's tutorial has no barn or no crop for its worker: the barn step is off");
        _merchantRule = plug.MerchantParcel != null;
        if (!_merchantRule) Log.Warning("[Tuto] The world's tutorial has no merchant parcel: the selling step is off");
        ChoseNextTarget();
    }

    /// <summary>Moves the tutorial to the first chain parcel still locked, or ends it.</summary>
    public void ChoseNextTarget()
    {
        var plug = Plug;
        if (plug == null) return;
        var save = GameController.GameSave;
        var chain = plug.TutoParcels;
        int k = 0;
        for (; k < chain.Count; k++)
        {
            var parcel = chain[k];
            if (parcel == null)
            {
                if (_warnedEntries.Add(k)) Log.Warning($"[Tuto] Chain entry {k} is missing; it is skipped");
                continue;
            }
            if (parcel.IsLocked) break;
        }
        if (k < chain.Count)
        {
            if (save != null) save.LastTutoStep = k;
            TutoTargetParcel = chain[k];
        }
        else
        {
            if (save is { TutoFinished: false })
            {
                UIController.Instance?.OnTutoEnded();
                save.TutoFinished = true;
            }
            TutoTargetParcel = null;
        }
        if (save is { TutoFinished: false } && !(GameController.Instance?.ShowButtonInTuto ?? false))
            UIController.Instance?.BikeButton?.GameObject.SetActive(TutoTargetParcel == null);
        Log.Info("[Tuto] Next target is: " + (TutoTargetParcel?.GameObject.Name ?? ""));
    }

    protected override void Update()
    {
        var target = TutoTargetParcel;
        // a step the player has already passed (its parcel bought, its barn's hire made elsewhere) moves on
        if (target != null && !target.IsLocked && (target.Barn == null || GameController.GameSave is { UnlockedWorker: true }))
        {
            ChoseNextTarget();
            target = TutoTargetParcel;
        }
        if (target != null) RefreshTarget();
        else
        {
            ClearTargetFlags();
            TutoArrow?.SetTarget(null, 0f, 0f, 0f);
        }
    }

    private void ClearTargetFlags()
    {
        TargetField = false;
        TargetTree = false;
        _targetTreeOrBarn = false;
    }

    // ---- the arrow's target ----

    /// <summary>Chooses the arrow's target for this frame.</summary>
    public void RefreshTarget()
    {
        ClearTargetFlags();
        var plug = Plug;
        var target = TutoTargetParcel;
        if (plug == null || target == null) return;
        var gc = GameController.Instance;
        var coins = gc?.CurrencyAmount ?? new HugeNumber(0);

        var tree = _treeRule ? plug.TutoTree : null;
        if (tree != null && ParcelOf(tree) is { IsLocked: false } treeParcel && ShownFruitShare(tree) > RipeTreeShare)
        {
            SetLastTree(tree);
            _targetTreeOrBarn = true;
            TargetTree = true;
            PointAt(treeParcel.Transform);
            return;
        }

        var barn = _barnRule ? plug.TutoBarn : null;
        if (barn != null && barn.Parcel is { IsLocked: false } barnParcel && !barn.IsWorkerOfCropTypeUnlocked(plug.CornData!))
        {
            if (coins >= BarnCoinsNeeded(barn, plug.CornData!))
            {
                _targetTreeOrBarn = true;
                PointAt(barnParcel.Transform);
            }
            else SetBestResourceParcel();
            return;
        }

        if (coins >= target.UnlockPriceWithInflation - target.WalletAmount)
        {
            _targetTreeOrBarn = target.Barn != null;
            PointAt(target.Transform);
            return;
        }
        if (!HoldsAnyCrop(gc))
        {
            SetBestResourceParcel();
            return;
        }
        bool harvested = _lastField != null && _lastField.FieldState == Field.State.Seed;
        bool picked = _lastTree != null && _lastTree.FruitsRatio < PickedTreeRatio;
        if ((harvested || picked) && _merchantRule && plug.MerchantParcel != null) PointAt(plug.MerchantParcel.Transform);
    }

    /// <summary>The coins that send the player to the barn: 14, or the first hire's price when that is dearer.</summary>
    public static HugeNumber BarnCoinsNeeded(Barn barn, CropData crop)
    {
        var least = new HugeNumber(BarnCoins);
        int row = barn.Workers.FindIndex(w => w != null && w.Crop == crop);
        if (row < 0) return least;
        int level = barn.Save != null && row < barn.Save.WorkersUpgradesIndexes.Length ? barn.Save.WorkersUpgradesIndexes[row] : -1;
        var price = barn.GetWorkerPriceAtLevel(row, level);
        return price > least ? price : least;
    }

    /// <summary>Points at the first fruitful tree of the resource parcels, else at the field of the most valuable crop.</summary>
    public void SetBestResourceParcel()
    {
        var plug = Plug;
        if (plug == null) return;
        foreach (var parcel in plug.ResourceParcels)
        {
            if (parcel == null || parcel.IsLocked || parcel.Tree == null || !CanBePicked(parcel.Tree)) continue;
            if (!(ShownFruitShare(parcel.Tree) > FruitfulTreeShare)) continue;
            PointAt(parcel.Transform);
            SetLastTree(parcel.Tree);
            _targetTreeOrBarn = true;
            TargetTree = true;
            return;
        }
        var world = WorldController.Instance?.CurrentWorld;
        Parcel? best = null;
        int bestValue = int.MinValue;
        foreach (var parcel in plug.ResourceParcels)
        {
            if (parcel == null || parcel.IsLocked || parcel.Field?.Crop == null) continue;
            int value = world != null ? world.GetCropDropValue(parcel.Field.Crop) : 0;
            if (best != null && value <= bestValue) continue;
            best = parcel;
            bestValue = value;
        }
        if (best == null)
        {
            // no field to work: the arrow stays where it is, or shows the parcel to buy
            if (TutoArrow?.Target == null && TutoTargetParcel != null) PointAt(TutoTargetParcel.Transform);
            return;
        }
        _lastField = best.Field;
        _lastTree = null;
        TargetField = true;
        var sign = best.Field!.GetSignPosition();
        TutoArrow?.SetTarget(best.Transform, sign.X, sign.Y, sign.Z);
    }

    private void SetLastTree(Tree tree)
    {
        _lastTree = tree;
        _lastField = null;
    }

    private void PointAt(Transform target) => TutoArrow?.SetTarget(target, 0f, 0f, 0f);

    /// <summary>A tree's parcel, also before the tree has been set up.</summary>
    private static Parcel? ParcelOf(Tree tree) => tree.Parcel != null ? tree.Parcel : tree.GetComponentInParent<Parcel>(true);

    /// <summary>A tree is picked through its shaking game; one without it would hold the arrow for good.</summary>
    private static bool CanBePicked(Tree tree) => tree.MiniGame != null;

    private static float ShownFruitShare(Tree tree) => tree.Fillratio;

    private static bool HoldsAnyCrop(GameController? gc)
    {
        if (gc == null) return false;
        foreach (var count in gc.Inventory.Values)
            if (count > 0) return true;
        return false;
    }

    // ---- the hands ----

    /// <summary>Shows the gesture hand playing the state's gesture.</summary>
    public void ShowTutoHand(TutoState state)
    {
        if (state == TutoState.None)
        {
            HideTutoHand();
            return;
        }
        if (_animator != null)
        {
            _animator.Enabled = true;
            _animator.Play(state.ToString());
        }
        CurrentTutoState = state;
        TutoHandRoot?.SetActive(true);
        if (state == TutoState.TapTap)
        {
            Hand?.SetActive(true);
            TapFeedback?.SetActive(true);
        }
    }

    public void HideTutoHand()
    {
        if (CurrentTutoState == TutoState.TapTap)
        {
            Hand?.SetActive(false);
            TapFeedback?.SetActive(false);
        }
        CurrentTutoState = TutoState.None;
        if (_animator != null) _animator.Enabled = false;
        TutoHandRoot?.SetActive(false);
    }

    /// <summary>Sets the gesture state alone, showing nothing.</summary>
    public void SetState(TutoState state) => CurrentTutoState = state;

    /// <summary>Shows the tap hand at a screen button's world position, at once for a delay of 0, else after that many real seconds.</summary>
    public void ShowUIHand(Vector3 transformPosition, float delay)
    {
        if (_delayTween is { IsPending: true }) _delayTween.Kill();
        _delayTween = null;
        if (delay == 0f)
        {
            ShowHandAt(transformPosition);
            return;
        }
        _delayTween = Invoke(() => ShowHandAt(transformPosition), delay, realTime: true);
    }

    private void ShowHandAt(Vector3 position)
    {
        if (_animator != null)
        {
            _animator.Play(TapClip);
            _animator.Enabled = true;
        }
        if (Hand == null) return;
        Hand.Transform.Position = position;
        Hand.SetActive(true);
    }

    public void HideUIHand()
    {
        if (_animator != null) _animator.Enabled = false;
        Hand?.SetActive(false);
        if (_delayTween is { IsPending: true }) _delayTween.Kill();
        _delayTween = null;
    }
}
