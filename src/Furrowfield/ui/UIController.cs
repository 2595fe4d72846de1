/*
 * Awake publishes the instance, Start sets which parts are visible and builds the sprite pool, and
 * Update then polls the super-farmer state and the chest badge once the game is initialised.
 * Counters, signs, proposals and mini-game screens are instead pushed in by callers through the
 * public methods. Those mostly switch scene objects on and off or hand the request to the tool
 * box. References may be unset, in which case the step that needs them is skipped and methods that
 * create something return null. The super-farmer bars have two writers, a tween and the per-frame
 * update, which take turns through one shared field.
 */
using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The single controller of the game screen's interface: the heads-up display (coin and parcel counters, the
/// inventory column, the super-farmer bars, the free-chest badge), the mini-game screen, the signs and barn
/// panels over the world, the proposals it forwards to the tool box, the tap ripple, the flying sprites and
/// popping texts, and the references through which other parts of the game open its pop-ups.
/// </summary>
public partial class UIController : IdleUI
{
    /// <summary>
    /// Hides the inherited member of the same name, so this one has to be set in Awake and cleared
    /// in OnDestroy here.
    /// </summary>
    internal static new UIController? _instance;

    public ToolBox? ToolBox;
    public FlySprite? FlySpritePrefab;
    public CanvasGroup? CanvasGroup;
    public GameObject? GameScreen;
    public RectTransform? Header;
    public Transform? BarnHUDRoot;
    public BarnHUD? BarnHUDPrefab;
    /// <summary>
    /// Created by the first SpawnHUDForBarn call; null until then.
    /// </summary>
    [NotCopied] private List<BarnHUD>? _barnHUDs;
    public PoppingTextGain? MarchandGainPrefab;
    public Transform? SpritesRoot;
    public GameObject? ButtonRoot;
    public PopUpSettings? PopUpSettings;
    public PopUpTravelInfo? PopUpTravel;
    public Image? TravelTransitionImage;
    public GameObject? MiniGameScreen;
    public GameObject? MiniGameProgressBar;
    public GameObject? MiniGameButtonsRoot;
    public InteractionButtonRV? MiniGameInteractionRVButton;
    public CustomButton? CloseMiniGameButton;
    public Text? MinigameText;
    public Image? MinigameFillBar;
    public List<InventoryCell> Inventory = new();
    public InventoryCell? InventoryCellPrefab;
    public Transform? InventoryContent;
    public RectTransform? InventoryRoot;
    public RectTransform? InventoryScaleRoot;
    public GameObject? InventorySwapButton;
    public GameObject? InventorySwapButtonBaseRoot;
    public GameObject? InventorySwapButtonBackRoot;
    public Text? CoinText;
    public RectTransform? CoinRoot;
    public Text? ParcelText;
    public RectTransform? ParcelRoot;
    public FieldSign? Sign;
    public Transform? SignRoot;
    public PopupWorker? PopupWorker;
    public MerchandBubble? Bubble;
    public PopUpAd? AdScreen;
    public Text? SFTimer;
    public Image? SFFillBar1;
    public Image? SFFillBar2;
    /// <summary>
    /// Set while the second bar is catching up. UpdateSuperFarmer leaves both bars alone as long as
    /// this tween is active.
    /// </summary>
    [NotCopied] private Tween? _sfFillTween;
    public PopupRain? PopupRain;
    public PopUpRecap? PopUpRecap;
    public ButtonBike? BikeButton;
    public Button? TapToSkipButton;
    public GameObject? Pastille;
    public bool IsTablet;
    private bool _isShowingGainInInventory;
    public Sprite? CoinSprite;
    /// <summary>
    /// Null until Start, and still null afterwards if the sprite prefab or SpritesRoot is unset;
    /// FlySprite then returns without showing anything.
    /// </summary>
    [NotCopied] private Pool<FlySprite>? _flySpritePool;
    public Image? RiddleImage;
    /// <summary>
    /// Start scale, end scale and duration in seconds of the tap ripple: by default it grows from 1
    /// to 2.5 in half a second.
    /// </summary>
    public float RiddleSizeMin = 1f;
    public float RiddleSizeMax = 2.5f;
    public float RiddleTime = 0.5f;

    public static new UIController? Instance => _instance != null ? _instance : null;

    /// <summary>The column shows the gains view.</summary>
    public bool IsShowingGainInInventory => _isShowingGainInInventory;

    // ---- lifecycle ----

    protected override void Awake()
    {
        base.Awake();
        _instance = this;
    }

    protected override void Start()
    {
        ToolBox?.HideTools();
        MiniGameScreen?.SetActive(false);
        AdScreen?.GameObject.SetActive(false);
        InventorySwapButtonBackRoot?.SetActive(false);
        TapToSkipButton?.GameObject.SetActive(false);
        InventorySwapButtonBaseRoot?.SetActive(true);
        BuildFlySpritePool();
        // Looked up once here and kept. Without a localisation in the scene the text is the key
        // itself, "ExitMsg".
        STRING_EXITMSG = UIUtility.Localize("ExitMsg");
    }

    protected override void Update()
    {
        // Stands before the initialisation check so that the layout also follows the screen while
        // the game is still starting up.
        FollowScreenSize();
        if (!GameManagerBase.IsGameInitialized) return;
        base.Update();
        UpdateSuperFarmer();
        // Polled on one frame in 60, about once a second at 60 frames per second, so the badge can
        // lag a change by up to 59 frames. OnInitialized sets it without that wait.
        if (Time.FrameCount % 60 == 0) Pastille?.SetActive(GameController.Instance?.IsFreeChestClaimable ?? false);
    }

    protected override void OnDisable() => DevConsole.Unregister(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Cleared only if it still points here: when a newer controller has already registered
        // itself in Awake, the late destruction of the old one must not wipe it.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Tablets (height over width at most 1.61) fit the height; very tall screens move the header and the column down.</summary>
    public override void CheckDevice()
    {
        // The cast comes before the division, which would otherwise drop the fraction. A 1536 x
        // 2048 screen gives 1.33 and counts as a tablet, 1080 x 1920 gives 1.78 and is neither
        // tablet nor tall, and 1080 x 2400 gives 2.22 and is tall.
        float r = (float)Screen.Height / Screen.Width;
        IsTablet = r <= 1.61f;
        if (_canvasScaler != null) _canvasScaler.MatchWidthOrHeight = IsTablet ? 1f : 0f;
        bool tall = r > 2.0444443f;
        // Both outcomes write a position, so a screen that stops being tall gets its header and
        // column back at zero.
        if (Header != null) Header.AnchoredPosition = tall ? new Vector2(0f, -50f) : Vector2.Zero;
        if (InventoryRoot != null) InventoryRoot.AnchoredPosition3D = tall ? new Vector3(0f, -50f, 0f) : Vector3.Zero;
    }

    // ---- counters ----

    public void RefreshCoin(HugeNumber newAmount)
    {
        if (CoinText != null) CoinText.Value = newAmount.ToString(1, true);
    }

    public void RefreshParcel(int newAmount)
    {
        if (ParcelText != null) ParcelText.Value = newAmount.ToString(CultureInfo.InvariantCulture);
    }

    // ---- super-farmer bars ----

    /// <summary>The first bar jumps to the fill; the second catches up in 0.5 s on the physics step.</summary>
    public void TweenSFBars(float fillAmount)
    {
        if (SFFillBar1 != null) SFFillBar1.FillAmount = fillAmount;
        if (SFFillBar2 == null) return;
        // A catch-up still running from an earlier call would go on pulling the bar to its old
        // target, so it is stopped before the new one starts.
        _sfFillTween?.Kill();
        // Emptying the field on completion hands the bars back to UpdateSuperFarmer.
        _sfFillTween = SFFillBar2.TweenFill(fillAmount, 0.5f).SetUpdate(UpdateMode.FixedStep).OnComplete(() => _sfFillTween = null);
    }

    private void UpdateSuperFarmer()
    {
        var manager = GameController.Instance?.SuperFarmerManager;
        // Nothing is computed while the timer is hidden, so showing the timer object is what makes
        // the countdown run on screen.
        if (manager == null || SFTimer == null || !SFTimer.GameObject.ActiveInHierarchy) return;
        var save = manager.Save;
        if (save == null || !save.IsSuperFarmerModeOn) return;
        var left = save.RemainingSuperFarmerTime;
        // With 75 seconds left this shows 01:15.
        SFTimer.Value = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", left.Minutes, left.Seconds);
        // The time text above is refreshed even during the catch-up, but the bars are not: writing
        // the fraction now would overwrite the tween's value and the second bar would jump instead
        // of sliding.
        if (_sfFillTween is { IsActive: true }) return;
        float frac = manager.RemainingTimePerFrac;
        if (SFFillBar1 != null) SFFillBar1.FillAmount = frac;
        if (SFFillBar2 != null) SFFillBar2.FillAmount = frac;
    }

    // ---- overlays of the world ----

    public FieldSign? ShowSign(Field field)
    {
        var sign = NewSign();
        sign?.Init(field);
        return sign;
    }

    public FieldSign? ShowSign(Tree tree, Transform root)
    {
        var sign = NewSign();
        sign?.Init(tree, root);
        return sign;
    }

    /// <summary>A copy of <see cref="Sign"/>, or of the packaged sign when none is set, under the sign root.</summary>
    private FieldSign? NewSign()
    {
        var template = Sign ?? FarmTemplates.Prototype<FieldSign>(FieldSign.TemplateName);
        // A null result passes through both ShowSign overloads, which skip Init and return null,
        // so their callers must expect it.
        return template != null && SignRoot != null ? Instantiate(template, SignRoot) : null;
    }

    public void ClearFieldsSigns()
    {
        if (SignRoot == null) return;
        // Walks a copy, so that destroying a child cannot disturb the enumeration. Signs returned
        // earlier by ShowSign are destroyed as well, and their holders must not keep using them.
        foreach (var child in SignRoot.Children.ToArray()) Destroy(child.GameObject);
    }

    public BarnHUD? SpawnHUDForBarn(Barn barn)
    {
        _barnHUDs ??= new List<BarnHUD>();
        if (BarnHUDPrefab == null || BarnHUDRoot == null) return null;
        var hud = Instantiate(BarnHUDPrefab, BarnHUDRoot);
        // Moved far out before Init runs, so the new panel does not sit at the position its prefab
        // gives it.
        hud.Transform.Position = new Vector3(1000f, 1000f, 1000f);
        hud.Init(barn);
        _barnHUDs.Add(hud);
        return hud;
    }

    // ---- proposals forwarded to the tool box ----

    public void ProposeTool(IDetectable detectable, int toolIndex) => ToolBox?.ShowTools(detectable, toolIndex);

    public void TryProposeFishing(FishingSpot spot) => ToolBox?.ShowTools(spot, -1);

    public void ProposeHydravion(IDetectable detectable) => ToolBox?.TryShowHydravion(detectable);

    public void Hidetool() => ToolBox?.HideTools();

    /// <summary>Offers a character's rewarded action when it has something to do.</summary>
    public void TryProposePNJButton(SpecialPNJ? currentPNJ)
    {
        if (currentPNJ == null) return;
        var gc = GameController.Instance;
        // Each known character type has its own condition; another type, or no game controller,
        // gives false.
        bool offered = currentPNJ switch
        {
            SuperMerchandPNJ => gc != null && gc.Inventory.Count > 0,
            CowboyPNJ => gc != null && gc.AreAnimalsReady(),
            BarnPNJ => gc != null && gc.AreBarnsCollectible(),
            TreePNJ => gc != null && gc.AreTreesReady(),
            _ => false,
        };
        // When nothing is offered the tool box is not called at all, so whatever it already shows
        // stays.
        if (offered) ToolBox?.TryShowRVInteractionButton(currentPNJ.RVPicto, currentPNJ.OnRVWatched, currentPNJ.RVPlacement, true);
    }

    public void TryProposeFishAgain(FishingSpot spot, Action onClickDelegate)
    {
        MiniGameInteractionRVButton?.Init(spot.FishingPicto, () => onClickDelegate(), "Fishing");
        MiniGameButtonsRoot?.SetActive(true);
    }

    // ---- mini-game screen ----

    public void HideAll()
    {
        // QuitMiniGameScreen brings back the game screen and the signs, but not the mini-game
        // buttons or the close button; whoever needs those must switch them on again.
        GameScreen?.SetActive(false);
        MiniGameScreen?.SetActive(false);
        MiniGameButtonsRoot?.SetActive(false);
        CloseMiniGameButton?.GameObject.SetActive(false);
        SignRoot?.GameObject.SetActive(false);
    }

    public void ShowMiniGameScreen()
    {
        // Leaves the game screen as it is; a caller that wants it gone has to hide it separately,
        // for instance with HideAll.
        MiniGameScreen?.SetActive(true);
        MiniMapController.Instance?.CloseInstant();
    }

    public void QuitMiniGameScreen()
    {
        GameScreen?.SetActive(true);
        MiniGameScreen?.SetActive(false);
        // Switched on under the screen that was just hidden, so the next mini-game starts with its
        // bar available even if this one had hidden it.
        MiniGameProgressBar?.SetActive(true);
        SignRoot?.GameObject.SetActive(true);
        MiniMapController.Instance?.CloseInstant();
    }

    public void OnClick_CloseMiniGame() => GameController.Instance?.CloseMiniGame();

    // ---- other operations ----

    public void OnInitialized() => Pastille?.SetActive(GameController.Instance?.IsFreeChestClaimable ?? false);

    public void OnTutoEnded()
    {
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.Success);
        BikeButton?.GameObject.SetActive(true);
    }

    /// <summary>Shows nothing: a given callback is answered at once as accepted.</summary>
    public void ShowLocMessage(string description, string acceptButton, string declineButton, PopUpInfo.PopupCompleteCallback? callback) =>
        callback?.Invoke(true);

    [ConsoleCommand]
    public void OpenPopUpSettings() => PopUpSettings?.GameObject.SetActive(true);

    public void TriggerHapticsSelectionChange() => GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);

    // ---- tap ripple ----

    /// <summary>The ripple at the pointer's present position.</summary>
    public void TriggerRiddle()
    {
        var p = UIUtility.PointerPosition(Scene.Active);
        TriggerRiddle(new Vector3(p.X, p.Y, 0f));
    }

    /// <summary>The single ripple image restarts at a screen point, grows and fades on real time, then hides.</summary>
    public void TriggerRiddle(Vector3 position)
    {
        var image = RiddleImage;
        if (image == null) return;
        var t = image.Transform;
        t.Position = position;
        // As the last sibling the ripple is drawn over the other children of its parent.
        t.SetAsLastSibling();
        image.GameObject.SetActive(true);
        // The fade is tied to the image and the growth to its transform, hence two kills. Without
        // them, a second tap 0.3 s after the first would be hidden 0.2 s later, when the first
        // fade completes.
        Tween.Kill(image);
        Tween.Kill(t);
        t.LocalScale = new Vector3(RiddleSizeMin);
        Tween.Scale(t, RiddleSizeMax, RiddleTime).SetUpdate(true);
        image.Alpha = 1f;
        // Lasts as long as the growth, so the image is switched off just as it reaches full size.
        image.TweenAlpha(0f, RiddleTime).SetUpdate(true).OnComplete(() => image.GameObject.SetActive(false));
    }
}
