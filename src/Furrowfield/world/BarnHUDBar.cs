/*
 * Shows one crop's stock against the barn's capacity. Init ties the bar to its crop and barn and
 * ends in Refresh. Each Refresh first settles the locked state through SwitchUnlockStatus, and
 * goes on to the fill and the text only when the crop is unlocked. The fill moves by a tween that
 * has FillBar as its target, which is how later calls find and stop it.
 */
using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>One crop's bar on a barn's panel: grey and full while no hired worker has the crop, else the stock over the capacity.</summary>
public class BarnHUDBar : Behaviour
{
    public static readonly Color LockedColor = new(0.7169f, 0.7169f, 0.7169f, 1f);

    public Image? Picto;
    public GameObject? LockedRoot;
    public GameObject? UnlockedRoot;
    public Text? LockedText;
    public Text? Amount;
    public GameObject? Bar;
    public Image? FillBar;
    [NotCopied] public CropData? Crop;
    [NotCopied] public Barn? Barn;
    [NotCopied] private bool _locked;
    /// <summary>
    /// The ratio the last completed fill tween reached; the next tween starts from it.
    /// </summary>
    [NotCopied] private float _prevFillAmount;

    public bool IsLocked => _locked;

    public void Init(CropData crop, Barn barn)
    {
        Crop = crop;
        Barn = barn;
        if (Picto != null) Picto.Sprite = GameSprites.IconOf(crop);
        if (FillBar != null) FillBar.Color = crop.UpgradeBarColor;
        Refresh();
    }

    public void Refresh()
    {
        if (Crop == null || Barn == null) return;
        SwitchUnlockStatus(!Barn.IsWorkerOfCropTypeUnlocked(Crop));
        if (_locked) return;
        int stock = Barn.PurseDico?.GetValueOrDefault(Crop) ?? 0;
        int capacity = Barn.Capacity;
        // The cast keeps the fraction: 30 of 120 gives 0.25 and the text 30/120, where integer
        // division would give 0. A capacity of 0 counts as full.
        float ratio = capacity > 0 ? stock / (float)capacity : 1f;
        if (FillBar != null)
        {
            var fill = FillBar;
            Tween.Kill(fill);
            Tween.Value(_prevFillAmount, ratio, 1f, v => fill.FillAmount = v)
                .SetTarget(fill).SetLink(fill.GameObject)
                .OnComplete(() => _prevFillAmount = ratio);
        }
        if (Amount != null)
            Amount.Value = ratio >= 1f ? UIUtility.Localize("FullCaps") : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", stock, capacity);
    }

    public void SwitchUnlockStatus(bool locked)
    {
        _locked = locked;
        if (LockedRoot != null && LockedRoot.ActiveSelf != locked) LockedRoot.SetActive(locked);
        if (UnlockedRoot != null && UnlockedRoot.ActiveSelf == locked) UnlockedRoot.SetActive(!locked);
        if (FillBar == null) return;
        if (locked)
        {
            // A fill tween still running would overwrite the full bar on its next step.
            Tween.Kill(FillBar);
            FillBar.FillAmount = 1f;
            FillBar.Color = LockedColor;
        }
        else if (Crop != null) FillBar.Color = Color.Lerp(Crop.UpgradeBarColor, Color.White, 0.4f);
    }
}
