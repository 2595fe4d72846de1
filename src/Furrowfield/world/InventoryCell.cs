using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The heads-up display's cell of one crop in the inventory column. Until merchants are built it shows the
/// crop's icon and amount at once, without counting, and its gains view stays empty.
/// </summary>
public class InventoryCell : Behaviour
{
    public GameObject? BaseRoot;
    public GameObject? GainRoot;
    public CropData? Data;
    public Image? Picto;
    public Text? AmountText;
    [NotCopied] public int prevAmount;

    public void Init(CropData data, int amount)
    {
        Data = data;
        prevAmount = amount;
        if (Picto != null) Picto.Sprite = GameSprites.IconOf(data);
        if (AmountText != null) AmountText.Value = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ToggleGains(false);
    }

    public void Refresh(int newAmount)
    {
        prevAmount = newAmount;
        if (AmountText != null) AmountText.Value = newAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ToggleGains(bool state)
    {
        BaseRoot?.SetActive(!state);
        GainRoot?.SetActive(state);
    }
}
