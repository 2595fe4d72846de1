using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The tool box's bonus button: its action runs after a rewarded video, or at once when the bonus is free. It is
/// clickable while free, or online with a video loaded; that is read at most once per second of game time.
/// </summary>
public class InteractionButtonRV : InteractionButtonBase
{
    public const string PlacementPrefix = "InterBut_";

    public Text? TimeText;
    public GameObject? RVIconRoot;
    public GameObject? FreeIconRoot;
    /// <summary>The attention animation, running only while clickable.</summary>
    public Behaviour? Animator;
    public Image? OutlineImage;
    public Image? BgImage;
    public GameObject? ShineRoot;
    public GameObject? AdRoot;
    public GameObject? InternetNeededRoot;
    [NotCopied] private Action? _onRVWatchedDelegate;
    /// <summary>What a watched video runs.</summary>
    public Action? WatchedAction => _onRVWatchedDelegate;
    [NotCopied] private string _placement = "";
    [NotCopied] private bool _free;
    public Color ActiveOutlineColor = Color.White;
    public Color ActiveBGColor = Color.White;
    public Color UnactiveOutlineColor = Color.Gray;
    public Color UnactiveBGColor = Color.Gray;
    [NotCopied] private bool _clickable;
    [NotCopied] private float _nextCheck = float.MinValue;

    public bool IsClickable => _clickable;

    public bool IsFree => _free;

    public string Placement => _placement;

    protected override void Awake()
    {
        var trigger = GetComponent<EventTrigger>() ?? GameObject.AddComponent<EventTrigger>();
        trigger.Triggers.Clear();
        trigger.AddListener(EventTriggerType.PointerDown, _ => OnDown());
    }

    /// <summary>The gold field tool offer: the field tools are unlimited, so the button hides.</summary>
    public void Init(int index)
    {
        _onRVWatchedDelegate = null;
        if (GameController.GameSave?.IsUnlimitedPowerActive ?? true) GameObject.SetActive(false);
    }

    /// <summary>The golden tree: the tree's fruit ripens at once.</summary>
    public void Init(Tree tree)
    {
        Setup("Tree", tree.TreeSprite ?? GameSprites.Get(ScreenPainter.Orchard), () =>
        {
            tree.GrowFruitAnimation();
            if (GameController.Instance is { } game) game.LastTreeGolded = Clock.Now;
        });
    }

    /// <summary>Any other bonus: a special character's action, another fishing trip.</summary>
    public void Init(Sprite? sprite, Action onClickedDelegate, string placement) => Setup(placement, sprite, onClickedDelegate);

    private void Setup(string placement, Sprite? icon, Action action)
    {
        _placement = placement;
        _free = ToolBox.Instance?.IsRvToolFree(placement) ?? false;
        if (ToolImage != null) ToolImage.Sprite = icon;
        TimeText?.GameObject.SetActive(false);
        _onRVWatchedDelegate = action;
        _clickable = false;
        _nextCheck = float.MinValue;
        ToggleRoots();
    }

    public void ToggleRoots()
    {
        FreeIconRoot?.SetActive(_free);
        RVIconRoot?.SetActive(!_free);
    }

    protected override void Update()
    {
        float now = Time.Elapsed;
        if (now <= _nextCheck) return;
        bool online = Application.IsInternetReachable;
        bool loaded = AdsManager.Instance?.IsRewardedAdAvailable ?? false;
        _clickable = _free || (online && loaded);
        if (Animator != null) Animator.Enabled = _clickable;
        if (OutlineImage != null) OutlineImage.Color = _clickable ? ActiveOutlineColor : UnactiveOutlineColor;
        if (BgImage != null) BgImage.Color = _clickable ? ActiveBGColor : UnactiveBGColor;
        ShineRoot?.SetActive(_clickable);
        AdRoot?.SetActive(_clickable && !_free);
        InternetNeededRoot?.SetActive(!online && !_free);
        _nextCheck = now + 1f;
    }

    public void OnDown()
    {
        if (!_clickable) return;
        GameController.GameSave?.IncreaseGIPlacementTriggers(_placement);
        var action = _onRVWatchedDelegate;
        if (_free)
        {
            action?.Invoke();
            ToolBox.Instance?.HideTools();
            return;
        }
        var ads = AdsManager.Instance;
        if (ads == null)
        {
            ToolBox.Instance?.HideTools();
            return;
        }
        ads.ShowRewarded(PlacementPrefix + _placement, success =>
        {
            if (success) action?.Invoke();
            ToolBox.Instance?.HideTools();
        });
    }
}
