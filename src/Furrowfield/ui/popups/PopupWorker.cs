/*
 * Shows and applies upgrades for one barn at a time. Open binds the barn, wires the rows once and
 * calls RefreshLinesVisuals, which recomputes the rows from the barn's save, so no level is cached
 * here. A row's click event leads to OnUpgradeButtonClicked, which writes the save, has the barn
 * apply it, then redraws. Rows 0 to 2 are workers and row 3 is the capacity, the numbering
 * Barn.UpgradeBought expects. Close reverses the camera and interface changes made by Open and
 * drops the barn, so whatever needs the barn must run first.
 */
using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The worker and barn pop-up of the barn the player stands at: three farmhand rows and the capacity row. A row's
/// button pays its cost, then the pop-up raises the level in the barn's record, lets the barn apply it and
/// redraws every row. While it is open the camera frames the barn and the inventory and button bar hide.
/// </summary>
public class PopupWorker : Popup
{
    public const string GainColorOpen = "<color=#279C4C>";
    public const string GainColorClose = "</color>";
    public static readonly Vector2 SmallSize = new(620f, 580f);
    public static readonly Vector2 LargeSize = new(620f, 840f);

    [NotCopied] private Barn? _barn;
    public List<BarnUpgradeLine> Lines = new();
    public Color PopupBackgroundColor = Color.White;
    public Color PopupLockedBackgroundColor = Color.Gray;
    public Color PictoLockedColor = Color.Gray;
    public Color ButtonColor = Color.White;
    public Color GrayedButtonColor = Color.Gray;
    /// <summary>The rectangle whose size follows the capacity row.</summary>
    public RectTransform? Panel;
    [NotCopied] private bool _initialized;
    /// <summary>
    /// Pending call that shows the tutorial hand; kept so that a redraw or Close can cancel it.
    /// </summary>
    [NotCopied] private DelayedCall? _tutoHand;

    /// <summary>The barn shown; null while closed.</summary>
    public Barn? Barn => _barn;

    /// <summary>Opens for <paramref name="barn"/>, only in normal play.</summary>
    public void Open(Barn barn)
    {
        // Returning here leaves the pop-up shut with no barn bound, which is why Barn.Interact
        // checks IsOpened and Barn after calling.
        if (!GameController.IsInNormalGameplay) return;
        base.Open();
        _barn = barn;
        // The rows outlive a closing, so they are subscribed only once; a second subscription
        // would raise two levels for one click.
        if (!_initialized)
        {
            for (int i = 0; i < Lines.Count && i < 4; i++)
            {
                string title = i < 3 ? Format("WorkerX", (i + 1).ToString(CultureInfo.InvariantCulture)) : Localize("BarnCapacity");
                Lines[i].Init(i, title);
                Lines[i].OnUpgradeButtonClicked += OnUpgradeButtonClicked;
            }
            _initialized = true;
        }
        var ui = UIController.Instance;
        ui?.InventoryRoot?.GameObject.SetActive(false);
        CameraRig.Instance?.SetCameraPreset(barn.BarnPreset, 0.8f, Ease.InOutQuad, true);
        ui?.ButtonRoot?.SetActive(false);
        RefreshLinesVisuals();
    }

    /// <summary>Redraws the four rows from the barn's record and the balance.</summary>
    public void RefreshLinesVisuals()
    {
        var barn = _barn;
        if (barn?.Save == null) return;
        var gc = GameController.Instance;
        var save = barn.Save;
        var tuto = TutoManager.Instance;
        bool inTuto = tuto != null && tuto.IsInTutorial;
        // Levels run from -1 (not hired) to m - 1, so with 20 upgrades the top level is 19.
        int m = gc?.WorkersNbUpgrades ?? 20;
        int bought = 0;

        for (int i = 0; i < 3 && i < Lines.Count; i++)
        {
            var line = Lines[i];
            int level = save.WorkersUpgradesIndexes[i];
            var worker = i < barn.Workers.Count ? barn.Workers[i] : null;
            if (i == 0 && GameController.GameSave is { UnlockedWorker: false } && line.UpgradeButton != null)
            {
                var button = line.UpgradeButton.Transform;
                // Each purchase redraws the rows, so the earlier call is dropped before a new one
                // is queued. The button's position is read when the call fires, half a second
                // later, not when it is queued.
                _tutoHand?.Kill();
                _tutoHand = Invoke(() =>
                {
                    TutoManager.Instance?.ShowUIHand(button.Position, 0f);
                }, 0.5f, realTime: true);
            }
            bool reachable = worker != null && worker.CanReachMasterField(barn);
            // During the tutorial the only purchase offered is hiring the first worker, whose
            // level is still -1.
            bool actionable = reachable && (!inTuto || (i == 0 && level == -1));
            SetShown(line.MaxedText, level >= m - 1);
            line.Cost = barn.GetWorkerPriceAtLevel(i, level);
            SetShown(line.UpgradeButton, actionable && level < m - 1);
            if (line.UpgradeLineIcon != null) line.UpgradeLineIcon.Color = actionable ? Color.White : PictoLockedColor;
            if (line.Background != null) line.Background.Color = actionable ? PopupBackgroundColor : PopupLockedBackgroundColor;

            string description, levelText = "";
            if (level == -1)
            {
                description = actionable ? "" : Localize("FieldsNeeded");
                SetButton(line, Localize("Unlock"), line.UnlockColor);
            }
            else
            {
                bought++;
                levelText = (level + 1).ToString(CultureInfo.InvariantCulture);
                float min = gc?.WorkerSpeedMin ?? 1f;
                float s = Barn.GetWorkerSpeedCapacityAtLevel(level, i);
                // The speed is shown as a percentage in which the minimum speed counts as 100.
                // With a range of 1 to 1.5 over 20 steps, level 4 walks at 1.1 and reads 110.0%,
                // with a gain of (+2.5%).
                description = Format("SpeedX", SpeedText((s + 1f - min) * 100f) + "%");
                if (level < m - 1)
                    description += GainColorOpen + "(+" + SpeedText((Barn.GetWorkerSpeedCapacityAtLevel(level + 1, i) - s) * 100f) + "%)" + GainColorClose;
                SetButton(line, Localize("Upgrade"), line.UpgradeColor);
            }
            if (worker?.Crop != null && line.CropIcon.Length > 0 && line.CropIcon[0] != null)
                line.CropIcon[0]!.Sprite = GameSprites.IconOf(worker.Crop);
            if (line.CropUpgradeText.Length > 0 && line.CropUpgradeText[0] != null) line.CropUpgradeText[0]!.Value = description;
            FinishLine(line, levelText, gc);
        }

        if (Lines.Count > 3)
        {
            var line = Lines[3];
            int b = save.BarnUpgrade;
            int c = barn.Capacity;
            bool upgradable = b < (gc?.BarnNbUpgrades ?? 100) - 1 && !inTuto;
            int gain = 0;
            if (upgradable)
            {
                // Same formula as Barn.Capacity, one level up, so the gain matches what the
                // purchase will give. With a multiplier of 1.5 and a range of 100 to 10000 over
                // 100 steps, level 0 holds 150, level 1 holds floor(1.5 x 199) = 298, and the row
                // shows (+148).
                int next = (int)MathF.Floor((gc?.ParrotMultiplier ?? 1.5f) * Barn.GetCapacityAtLevel(b + 1));
                gain = Math.Max(0, next - c);
            }
            SetShown(line.UpgradeButton, upgradable);
            SetShown(line.MaxedText, !upgradable);
            for (int j = 0; j < line.CropIcon.Length; j++)
            {
                // Icon j takes the crop of worker j, while the texts share one figure because the
                // capacity applies to each crop separately.
                var crop = j < barn.Workers.Count ? barn.Workers[j]?.Crop : null;
                if (line.CropIcon[j] != null && crop != null) line.CropIcon[j]!.Sprite = GameSprites.IconOf(crop);
                if (j < line.CropUpgradeText.Length && line.CropUpgradeText[j] != null)
                    line.CropUpgradeText[j]!.Value = c.ToString(CultureInfo.InvariantCulture)
                        + (upgradable ? GainColorOpen + "(+" + gain.ToString(CultureInfo.InvariantCulture) + ")" + GainColorClose : "");
            }
            line.Cost = barn.GetBarnCapacityPriceAtLevel(b);
            SetButton(line, Localize("Upgrade"), line.UpgradeColor);
            // The capacity row appears once at least one worker is hired, and the panel grows to
            // make room for it.
            SetShown(line, bought > 0);
            if (Panel != null) Panel.SizeDelta = bought > 0 ? LargeSize : SmallSize;
            FinishLine(line, (b + 1).ToString(CultureInfo.InvariantCulture), gc);
        }
    }

    /// <summary>
    /// Must run after line.Cost is set and after SetButton, since it compares that cost with the
    /// balance and paints grey over the colour SetButton chose. A cost equal to the balance keeps
    /// the normal colour.
    /// </summary>
    private void FinishLine(BarnUpgradeLine line, string levelText, GameController? gc)
    {
        if (line.LevelText != null) line.LevelText.Value = levelText.Length == 0 ? "" : Format("LvlX", levelText);
        if (line.CostText != null) line.CostText.Value = line.Cost.ToString(1, true);
        if (gc != null && line.Cost > gc.CurrencyAmount && line.UpgradeButton?.ButtonImage != null)
            line.UpgradeButton.ButtonImage.Color = GrayedButtonColor;
    }

    private static void SetButton(BarnUpgradeLine line, string text, Color color)
    {
        if (line.ButtonText != null) line.ButtonText.Value = text;
        if (line.UpgradeButton?.ButtonImage != null) line.UpgradeButton.ButtonImage.Color = color;
    }

    private static void SetShown(Component? component, bool shown)
    {
        if (component != null && component.GameObject.ActiveSelf != shown) component.GameObject.SetActive(shown);
    }

    private static string SpeedText(float value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>A row paid its cost: the barn's record takes the new level and the barn applies it.</summary>
    public void OnUpgradeButtonClicked(int idx)
    {
        var barn = _barn;
        if (barn?.Save == null) return;
        // Raising a worker from -1 to 0 is the hiring.
        if (idx == 3) barn.Save.BarnUpgrade++;
        else barn.Save.WorkersUpgradesIndexes[idx]++;
        // Has to precede the redraw: Barn.Capacity reads the barn's own level, which UpgradeBought
        // copies from the save.
        barn.UpgradeBought(idx);
        RefreshLinesVisuals();
    }

    public override void Close()
    {
        base.Close();
        _barn = null;
        // Without this, a hand still waiting for its delay would appear after the pop-up has gone;
        // one already showing is hidden below.
        _tutoHand?.Kill();
        _tutoHand = null;
        CameraRig.Instance?.SetCameraPreset(GameController.Instance?.GamePreset, 0.5f, Ease.Linear, true);
        var ui = UIController.Instance;
        ui?.InventoryRoot?.GameObject.SetActive(true);
        ui?.ButtonRoot?.SetActive(true);
        TutoManager.Instance?.HideUIHand();
    }

    /// <summary>The cross (and the back key): the barn keeps it shut until the player steps off.</summary>
    public void OnCloseButtonClicked()
    {
        // Set before Close, which clears _barn.
        if (_barn != null) _barn.PopupHasBeenClosedByCross = true;
        Close();
    }

    private static string Localize(string key) => UIUtility.Localize(key);

    /// <summary>
    /// Falls back to the bare key when the lookup throws InvalidOperationException, so the row
    /// still gets a text.
    /// </summary>
    private static string Format(string key, string arg)
    {
        try { return LocalizationManager.Instance.Format(key, arg); }
        catch (InvalidOperationException) { return key; }
    }
}
