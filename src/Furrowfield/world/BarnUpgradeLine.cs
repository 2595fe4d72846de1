/*
 * Sells one upgrade step per click and leaves applying it to the listeners. Awake hooks the
 * button, Init gives the row its index, and Cost holds the price of the next step. A click checks
 * the balance, pays, then raises OnUpgradeButtonClicked with the index.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>One row of the worker pop-up: a worker (0 to 2) or the barn's capacity (3). Its button pays the row's cost, then reports the row.</summary>
public class BarnUpgradeLine : Behaviour
{
    public delegate void UpgradeEvent(int idx);

    public Text? Title;
    public Text? CostText;
    public Text? LevelText;
    public Text? ButtonText;
    public Text?[] CropUpgradeText = Array.Empty<Text?>();
    public Image?[] CropIcon = Array.Empty<Image?>();
    public Image? UpgradeLineIcon;
    [NotCopied] public CropData?[] Crop = Array.Empty<CropData?>();
    public Text? MaxedText;
    public Image? Background;
    public Color UnlockColor = Color.White;
    public Color UpgradeColor = Color.White;
    public CustomButton? UpgradeButton;
    [NotCopied] private int _upgradeIdx;
    [NotCopied] public HugeNumber Cost = new(1);

    public event UpgradeEvent? OnUpgradeButtonClicked;

    public int UpgradeIdx => _upgradeIdx;

    protected override void Awake()
    {
        if (UpgradeButton != null) UpgradeButton.OnButtonClicked += OnButtonClicked;
    }

    public void Init(int idx, string title)
    {
        _upgradeIdx = idx;
        if (Title != null) Title.Value = title;
    }

    /// <summary>Buys the row's next step when the balance covers its cost.</summary>
    public void OnButtonClicked()
    {
        var gc = GameController.Instance;
        // A balance exactly equal to the cost still buys.
        if (gc == null || gc.CurrencyAmount < Cost) return;
        var save = GameController.GameSave;
        // Runs once per save, on the first paid click of row 0: the flag set here closes the
        // branch afterwards.
        if (save != null && !save.UnlockedWorker && _upgradeIdx == 0)
        {
            save.UnlockedWorker = true;
            AnalyticsManager.Instance?.TrackDesignEvent("Upgrade:BuyFirstWorker", save.PlayTime);
            TutoManager.Instance?.ChoseNextTarget();
            TutoManager.Instance?.HideUIHand();
        }
        Tween.Kill(Transform);
        // A punch killed midway leaves the row off its normal size, and the next punch would start
        // from there.
        Transform.LocalScale = Vector3.One;
        Tween.PunchScale(Transform, new Vector3(0.1f), 0.3f, 1, 1f).SetTarget(Transform).SetLink(GameObject);
        // Paying before the event means a listener that sets the next Cost cannot change what this
        // step charged.
        gc.SpendMoney(Cost);
        OnUpgradeButtonClicked?.Invoke(_upgradeIdx);
        gc.TriggerHaptics(HapticFeedbackType.SelectionChange);
    }
}
