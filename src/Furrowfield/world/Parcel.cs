using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// One 6 by 6 square of a world: locked or unlocked, what stands on it and its price. A locked parcel shows
/// its price marker once it touches an unlocked parcel and its dependencies are unlocked; the player then
/// pays into it by standing on it until it unlocks.
/// </summary>
public partial class Parcel : Behaviour, IDetectable
{
    public const float HalfSize = 3f;

    public int SectionIndex;
    /// <summary>Parcels that must all be unlocked before this one may be shown.</summary>
    public List<Parcel> ParcelDependencies = new();
    /// <summary>The parcels that list this one among their dependencies; filled at <see cref="AwakeInit"/>.</summary>
    [NotCopied] public List<Parcel> ParcelDepedents = new();
    public bool IsLocked;
    public bool IsBridge;
    public bool IsDock;
    public bool AddPointWhenUnlock = true;
    /// <summary>The parcel icon that flies to the parcel counter.</summary>
    public ParcelDrop? ParcelDrop;

    /// <summary>The look of the unlocked parcel.</summary>
    public GameObject? VisualRoot;
    /// <summary>The ground tile, hidden on bridges and docks.</summary>
    public Transform? GroundRoot;
    /// <summary>The root of the parcel's content and decorations.</summary>
    public Transform? AssetRooot;
    /// <summary>The price marker over a locked parcel.</summary>
    public GameObject? LockedSprite;
    /// <summary>The blocking border of a locked parcel.</summary>
    public GameObject? Bound;
    public WorldText? AmountToUnlockText;
    public SpriteRenderer? Picto;
    public Sprite? CoinSprite;
    public Sprite? LandSprite;

    /// <summary>The coin price before the world's inflation.</summary>
    public HugeNumber UnlockPrice = new(30);
    /// <summary>Unlocked parcels the world must have before coins can be paid; 0 or less for none.</summary>
    public int LandUnlockPrice;
    /// <summary>Above 0: <see cref="LandUnlockPrice"/> is scaled by the remote cost multiplier at <see cref="Init"/>.</summary>
    public int OverrideLandUnlockPrice = -1;

    public Field? Field;
    public AnimalController? Animal;
    public Tree? Tree;
    public Barn? Barn;
    public Merchand? Merchant;
    public Dock? Dock;
    public FishemanPNJ? Fisheman;
    public SpecialPNJ? SpecialPNJ;

    public MiniMapCell? MiniMapCell;
    /// <summary>Added to the half size 3 of the box in which the player counts as near.</summary>
    public float BoxCastExtend = 0.1f;
    /// <summary>The name of the play-time unlock event; empty for none.</summary>
    public string? TrackingID;
    /// <summary>The locked parcel's marker on the mini-map.</summary>
    public SpriteRenderer? MinimapPOI;
    /// <summary>True from the start of a live unlock until its reveal has played.</summary>
    [NotCopied] public bool IsInUnlockAnim;

    [NotCopied] private ParcelPosition? _index;
    [NotCopied] private bool _hasBeenAwakeInitied;
    [NotCopied] private bool _shouldShowParcel;
    [NotCopied] private bool _visible;
    [NotCopied] private ParcelWallet? _thisParcelWalletSave;
    [NotCopied] private Tween? _blinkTween;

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

    /// <summary>Whether the visibility rule holds (a grid neighbour is unlocked and so are the dependencies).</summary>
    public bool ShouldShowParcel => _shouldShowParcel;

    /// <summary>Whether the price marker is shown.</summary>
    public bool IsMarkerVisible => _visible;

    /// <summary>
    /// The coins paid into the parcel so far (0 without a wallet). Setting a new value creates the wallet in the
    /// world record when there is none.
    /// </summary>
    public HugeNumber WalletAmount
    {
        get => _thisParcelWalletSave != null ? _thisParcelWalletSave.Wallet : new HugeNumber(0);
        set
        {
            if (value == WalletAmount) return;
            if (_thisParcelWalletSave == null)
            {
                var record = GameController.CurrentWorldSave;
                if (record == null) return;
                _thisParcelWalletSave = record.GetWalletForParcel(Index, true);
            }
            _thisParcelWalletSave!.Wallet = value;
        }
    }

    // ---- set-up ----

    /// <summary>First set-up when the world is instantiated; runs once.</summary>
    public void AwakeInit()
    {
        if (_hasBeenAwakeInitied) return;
        _hasBeenAwakeInitied = true;
        if (!IsLocked) InitPathFinding();
        if (LockedSprite != null) LockedSprite.Transform.LocalScale = Vector3.Zero;
        SetActive(MinimapPOI, false);
        Bound?.SetActive(true);
        Refresh();
        GroundRoot?.GameObject.SetActive(!IsBridge && !IsDock);
        foreach (var dependency in ParcelDependencies)
            if (dependency != null && !dependency.ParcelDepedents.Contains(this)) dependency.ParcelDepedents.Add(this);
    }

    /// <summary>Set-up at each world load (<paramref name="fromInit"/>) and 0.5 s after a live unlock.</summary>
    public void Init(bool fromInit)
    {
        AwakeInit();
        if (OverrideLandUnlockPrice > 0) LandUnlockPrice = (int)MathF.Floor(LandUnlockPrice * (float)GameController.ParcelCostMultiplier);
        if (IsLocked)
        {
            _thisParcelWalletSave = GameController.CurrentWorldSave?.GetWalletForParcel(Index, false);
            Refresh();
            RefreshUI(true);
            return;
        }
        SetActive(MinimapPOI, false);
        if (AssetRooot != null)
            foreach (var child in AssetRooot.Children.ToArray())
                child.GameObject.GetComponent<StuffMover>()?.Init();

        if (Tree != null)
        {
            Tree.GameObject.SetActive(true);
            Tree.Init(fromInit);
        }
        if (Animal != null)
        {
            Animal.GameObject.SetActive(true);
            Animal.Init(fromInit);
        }
        Merchant?.StartAnimation(fromInit);
        SpecialPNJ?.GameObject.SetActive(true);
        if (Field != null)
        {
            Field.InitCells(fromInit);
            if (!fromInit)
            {
                UIController.Instance?.ReorderInventory();
                UIController.Instance?.RefreshGains();
            }
        }
        if (IsBridge) PlaceBridgeBounds();
        Barn?.Init(fromInit);
        if (Dock != null) Dock.Initialized = true;
    }

    /// <summary>Bridges get the animal bounds; the calm-moment check runs when the player leaves them.</summary>
    private void PlaceBridgeBounds()
    {
        var game = GameController.Instance;
        var world = WorldController.Instance;
        if (game?.AnimalBoundsPrefab == null || world == null) return;
        var bounds = Instantiate(game.AnimalBoundsPrefab, Transform.Position, Quaternion.Identity, world.Transform);
        var receiver = bounds.GetComponentInChildren<TriggerReceiver>(true);
        if (receiver == null) return;
        receiver.OnTriggerExitEvent += other =>
        {
            if (other != null && other.GameObject.Tag == PlayerTag) GameController.Instance?.CheckAdEvents();
        };
    }

    /// <summary>
    /// Wallets read from the save are kept between 0 and the price. Runs once the world load has set the
    /// final prices, before the parcel's first frame.
    /// </summary>
    protected override void Start()
    {
        if (!IsLocked || _thisParcelWalletSave == null) return;
        var wallet = _thisParcelWalletSave.Wallet;
        var price = UnlockPriceWithInflation;
        if (wallet.Mantis < 0)
        {
            Log.Warning($"Parcel {TrackingIndex}: saved wallet {wallet.ToPreciseString()} is negative; set to 0");
            _thisParcelWalletSave.Wallet = new HugeNumber(0);
        }
        else if (wallet > price)
        {
            Log.Warning($"Parcel {TrackingIndex}: saved wallet {wallet.ToPreciseString()} is above the price {price.ToPreciseString()}; set to the price");
            _thisParcelWalletSave.Wallet = price;
        }
    }

    /// <summary>The unlocked look, or the marker and border of a locked parcel.</summary>
    public void Refresh()
    {
        VisualRoot?.SetActive(!IsLocked);
        LockedSprite?.SetActive(IsLocked);
        Bound?.SetActive(IsLocked);
    }

    // ---- visibility and marker ----

    /// <summary>Shown when a grid neighbour is unlocked and every dependency is; a shown locked parcel can be bought.</summary>
    public void RefreshSouldShowParcel()
    {
        var world = WorldController.Instance;
        if (world == null)
        {
            _shouldShowParcel = false;
            return;
        }
        bool touchesUnlocked = false;
        for (int side = 0; side < 4 && !touchesUnlocked; side++)
        {
            var (dx, dy) = GridStep(side);
            var n = world.GetParcelAtIndex(Index.x + dx, Index.y + dy);
            touchesUnlocked = n != null && !n.IsLocked;
        }
        if (touchesUnlocked && DependenciesAreUnlocked)
        {
            _shouldShowParcel = true;
            if (!IsLocked) return;
            SetActive(MinimapPOI, true);
            GameController.Instance?.SubscribeParcelToUnlockableParcels(this);
        }
        else _shouldShowParcel = false;
    }

    /// <summary>Grid offsets of the four neighbours: +y, +x, -y, -x.</summary>
    private static (int, int) GridStep(int side) => side switch
    {
        0 => (0, 1),
        1 => (1, 0),
        2 => (0, -1),
        _ => (-1, 0),
    };

    protected override void Update()
    {
        if (!IsLocked) return;
        if (_shouldShowParcel && !_visible)
        {
            _visible = true;
            if (LockedSprite != null)
            {
                Tween.Kill(LockedSprite.Transform);
                LockedSprite.SetActive(true);
                LockedSprite.Transform.LocalScale = new Vector3(0.3f);
                Tween.Scale(LockedSprite.Transform, 1f, 0.3f).SetEase(Ease.OutBack).SetLink(this);
            }
            SetActive(MinimapPOI, true);
            GameController.Instance?.SubscribeParcelToUnlockableParcels(this);
        }
        if (_shouldShowParcel) RefreshUI(!_inInteraction);
        if (!_shouldShowParcel && _visible)
        {
            _visible = false;
            if (LockedSprite != null)
            {
                var marker = LockedSprite;
                Tween.Kill(marker.Transform);
                Tween.Scale(marker.Transform, 0.3f, 0.3f).SetEase(Ease.InBack).SetLink(this).OnComplete(() => marker.SetActive(false));
            }
            SetActive(MinimapPOI, false);
        }
    }

    protected override void LateUpdate() => _inInteraction = false;

    /// <summary>
    /// The marker: the land balance over the land requirement while that is not met, else the coins still
    /// missing (1 decimal when <paramref name="round"/>, 2 while paying).
    /// </summary>
    public void RefreshUI(bool round)
    {
        if (!IsLocked) return;
        int land = GameController.CurrentWorldSave?.LandBalance ?? 0;
        if (LandUnlockPrice > 0 && land < LandUnlockPrice)
        {
            if (AmountToUnlockText != null) AmountToUnlockText.Text = land + "/" + LandUnlockPrice;
            if (Picto != null) Picto.Sprite = LandSprite;
            SetActive(MinimapPOI, false);
            return;
        }
        if (AmountToUnlockText != null) AmountToUnlockText.Text = (UnlockPriceWithInflation - WalletAmount).ToString(round ? 1 : 2, true);
        if (Picto != null) Picto.Sprite = CoinSprite;
        SetActive(MinimapPOI, _visible);
    }

    // ---- mini-map marker ----

    /// <summary>The cheapest parcel's marker blinks green and white until stopped.</summary>
    public void POIBlink()
    {
        var marker = MinimapPOI;
        if (marker == null) return;
        _blinkTween = marker.TweenColor(Color.Green, 0.2f).SetLink(marker.GameObject).OnComplete(() =>
        {
            if (marker == null) return;
            _blinkTween = marker.TweenColor(Color.White, 0.2f).SetLink(marker.GameObject).OnComplete(POIBlink);
        });
    }

    public void POIStopBlink()
    {
        _blinkTween?.Kill();
        _blinkTween = null;
        if (MinimapPOI != null) MinimapPOI.TweenColor(Color.White, 0.2f).SetLink(MinimapPOI.GameObject);
    }

    /// <summary>Whether the cheapest-parcel blink is running.</summary>
    public bool IsBlinking => _blinkTween is { IsActive: true };

    private static void SetActive(Component? component, bool active)
    {
        if (component != null) component.GameObject.SetActive(active);
    }

    /// <summary>The smaller of two numbers; <paramref name="h1"/> when they are equal.</summary>
    public static HugeNumber Min(HugeNumber h1, HugeNumber h2) => h2 < h1 ? h2 : h1;
}
