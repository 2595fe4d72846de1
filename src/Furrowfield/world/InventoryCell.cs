using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// One crop's cell in the heads-up display's inventory column: the icon and count (counting up or down to a
/// new amount), or, in the value view, the unit price and the value of the whole stock.
/// </summary>
public class InventoryCell : Behaviour
{
    public const float CountDuration = 0.5f;

    public GameObject? BaseRoot;
    public GameObject? GainRoot;
    public CropData? Data;
    public Image? Picto;
    public Image? TotalBG;
    public Text? AmountText;
    public Text? TotalGainText;
    public Text? UnitGainText;

    [NotCopied] private Tween? _increaseTween;
    [NotCopied] public int prevAmount;

    public void Init(CropData data, int amount)
    {
        if (Picto != null)
        {
            Picto.ShowsPicture = true;
            Picto.Sprite = GameSprites.IconOf(data);
        }
        ShowAmount(amount);
        if (TotalBG != null) TotalBG.Color = Color.Lerp(data.UpgradeBarColor, Color.White, 0.4f);
        Data = data;
        prevAmount = amount;
        ToggleGains(false);
    }

    /// <summary>The value view (unit price and stock value) or the plain view; the value view needs the crop in the inventory.</summary>
    public void ToggleGains(bool state)
    {
        if (state)
        {
            var inventory = GameController.Instance?.Inventory;
            if (Data == null || inventory == null || !inventory.TryGetValue(Data, out int count)) return;
            var price = GameController.GetCropPriceWithInflation(Data);
            if (UnitGainText != null) UnitGainText.Value = price.ToString(1, true);
            if (TotalGainText != null) TotalGainText.Value = (new HugeNumber(count) * price).ToString(1, true);
            GainRoot?.SetActive(true);
            BaseRoot?.SetActive(false);
            return;
        }
        GainRoot?.SetActive(false);
        BaseRoot?.SetActive(true);
    }

    /// <summary>Counts the shown number to <paramref name="newAmount"/> over half a second; a count still running ends first.</summary>
    public void Refresh(int newAmount)
    {
        _increaseTween?.Complete();
        _increaseTween = Tween.Value(prevAmount, newAmount, CountDuration, v => ShowAmount((int)MathF.Floor(v)))
            .SetEase(Ease.Linear)
            .SetLink(this);
        prevAmount = newAmount;
    }

    private void ShowAmount(int amount)
    {
        if (AmountText != null) AmountText.Value = amount.ToString(CultureInfo.InvariantCulture);
    }
}
