using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The single speech bubble of the game screen, shared by merchants, characters, the owl and farmhands. It
/// follows one target at a time; whoever shows it last takes it over, and each user knows it as theirs by
/// its target. Three layouts: a row of crop icons, a text, and the special characters' offer.
/// </summary>
public class MerchandBubble : Behaviour
{
    public const float HeightAboveTarget = 4f;

    public GameObject? StringAndIconRoot;
    public CropIcon[] Icons = Array.Empty<CropIcon>();
    public GameObject? StringOnlyRoot;
    public Text? MessageText;
    public GameObject? SpecialPNJRoot;
    public Transform? StuffRoot;
    public Text? SpecialPNJMessageText;
    public GameObject? StuffTextPrefab;
    public GameObject? StuffPictoPrefab;
    public Sprite? CoinSprite;
    public Sprite? BarnSprite;
    public Sprite? TreeSprite;
    public Sprite[] ResourcesSprites = Array.Empty<Sprite>();

    [NotCopied] private Transform? _target;
    [NotCopied] private List<CropData>? _crops;
    [NotCopied] private int _inventoryKey;

    /// <summary>The object the bubble follows; none while hidden.</summary>
    public Transform? Target => _target;

    /// <summary>The crops of the icon layout while it is shown.</summary>
    public IReadOnlyList<CropData>? ShownCrops => _crops;

    /// <summary>The text-only bubble over <paramref name="target"/>.</summary>
    public void Active(string text, Transform target)
    {
        if (target == _target) return;
        _target = target;
        _crops = null;
        UpdatePosition();
        StringOnlyRoot?.SetActive(true);
        if (MessageText != null) MessageText.Value = text;
        StringAndIconRoot?.SetActive(false);
        SpecialPNJRoot?.SetActive(false);
        GameObject.SetActive(true);
    }

    /// <summary>The merchant bubble: one icon slot per crop, with its price and produce level; unused slots hidden.</summary>
    public void Active(List<CropData> crops, Transform target)
    {
        if (target == _target) return;
        _target = target;
        StringOnlyRoot?.SetActive(false);
        SpecialPNJRoot?.SetActive(false);
        StringAndIconRoot?.SetActive(true);
        _crops = new List<CropData>(crops);
        RefreshIcons();
        UpdatePosition();
        GameObject.SetActive(true);
    }

    /// <summary>The special characters' layout with its message over <paramref name="target"/>; nothing when it is already there.</summary>
    public void SpecialPNJInit(string text, Transform target)
    {
        if (target == _target) return;
        _target = target;
        _crops = null;
        SpecialPNJRoot?.SetActive(true);
        GameObject.SetActive(true);
        UpdatePosition();
        StringOnlyRoot?.SetActive(false);
        StringAndIconRoot?.SetActive(false);
        if (SpecialPNJMessageText != null) SpecialPNJMessageText.Value = text;
    }

    /// <summary>The cowboy's offer: per produce its picture and count, or a green all-clear.</summary>
    public void ActivateCowBoyBubble(Dictionary<string, int> cbd, Transform target)
    {
        SpecialPNJInit(Localize("ITendAllYourAnimals"), target);
        PopulateStuffRoot(cbd);
    }

    public void ActivateBarnManBubble(float ratio, Transform target)
    {
        SpecialPNJInit(Localize("ICollectAllYourBarns"), target);
        PopulateStuffRoot(ratio, true);
    }

    public void ActivateTreeManBubble(string text, float treeFullnessRatio, Transform target)
    {
        SpecialPNJInit(text, target);
        PopulateStuffRoot(treeFullnessRatio, false);
    }

    public void ActivateSuperMerchandBubble(HugeNumber amount, Transform target)
    {
        SpecialPNJInit(Localize("IBuyAllYourInventory"), target);
        PopulateStuffRoot(amount);
    }

    /// <summary>Kept for the fisherman's form, which nothing shows: only the bubble's object comes up.</summary>
    public void ActivateFishermanBubble(string text, float ratio, Transform target) => GameObject.SetActive(true);

    public void PopulateStuffRoot(Dictionary<string, int> cbd)
    {
        ClearStuffRoot();
        if (cbd.Count == 0)
        {
            var text = AddStuffText(Localize("AllAnimalsAreOK"));
            if (text != null)
            {
                text.Color = AllClearColor;
                // the all-clear line takes the whole row, not the cell of a count
                if (StuffRoot!.GetComponent<RectTransform>() is { } row)
                    text.RectTransform.SizeDelta = new Vector2(row.Rect.Width, text.RectTransform.SizeDelta.Y);
                text.Alignment = TextAnchor.MiddleCenter;
            }
            return;
        }
        foreach (var (crop, count) in cbd)
        {
            Sprite? picture = null;
            foreach (var sprite in ResourcesSprites)
                if (sprite != null && sprite.Name.Contains(crop, StringComparison.Ordinal)) picture = sprite;
            AddStuffPicto(picture);
            AddStuffText(count.ToString(CultureInfo.InvariantCulture) + " ");
        }
    }

    public void PopulateStuffRoot(float ratio, bool isBarn)
    {
        ClearStuffRoot();
        AddStuffPicto(isBarn ? BarnSprite : TreeSprite)?.Transform.SetAsFirstSibling();
        AddStuffText(" " + RatioToPercentageText(ratio));
    }

    /// <summary>The amount as the sale pays it, with the cat's coin bonus.</summary>
    public void PopulateStuffRoot(HugeNumber amount)
    {
        ClearStuffRoot();
        AddStuffPicto(CoinSprite)?.Transform.SetAsFirstSibling();
        double factor = GameController.Instance?.CatCoinMultiplier ?? 1.25f;
        AddStuffText("+" + (amount * factor).ToString(1, true));
    }

    public void ClearStuffRoot()
    {
        if (StuffRoot == null) return;
        foreach (var child in StuffRoot.Children.ToList())
        {
            child.SetParent(null, false);
            Destroy(child.GameObject);
        }
    }

    /// <summary>The ratio as a whole percentage in the "X%Full" pattern; a ratio that is not a number shows 0.</summary>
    public static string RatioToPercentageText(float ratio)
    {
        float v = float.IsNaN(ratio) ? 0f : ratio * 100f;
        var number = v.ToString("F0", CultureInfo.InvariantCulture);
        return LocalizationManager.Instance?.Format("X%Full", number) ?? number;
    }

    public static readonly Color AllClearColor = Color.ParseHtml("#2E9E3A");

    private Image? AddStuffPicto(Sprite? sprite)
    {
        if (StuffPictoPrefab == null || StuffRoot == null) return null;
        var copy = Instantiate(StuffPictoPrefab, StuffRoot);
        copy.SetActive(true);
        var image = copy.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
        return image;
    }

    private Text? AddStuffText(string value)
    {
        if (StuffTextPrefab == null || StuffRoot == null) return null;
        var copy = Instantiate(StuffTextPrefab, StuffRoot);
        copy.SetActive(true);
        var text = copy.GetComponent<Text>();
        if (text != null) text.Value = value;
        return text;
    }

    private static string Localize(string key) => LocalizationManager.Instance?.Localize(key) ?? key;

    /// <summary>Hides the bubble and forgets its target (a destroyed bubble forgets it all the same).</summary>
    public void Desactive()
    {
        if (IsAlive) GameObject.SetActive(false);
        _target = null;
        _crops = null;
    }

    /// <summary>Puts the bubble over its target as the game camera sees it.</summary>
    public void UpdatePosition()
    {
        var camera = GameController.Instance?.GameCamera;
        if (_target == null || camera == null) return;
        var screen = camera.WorldToScreenPoint(_target.Position + new Vector3(0f, HeightAboveTarget, 0f));
        Transform.Position = new Vector3(screen.X, screen.Y, 0f);
    }

    /// <summary>Fills the icon slots from the shown crops; slots beyond them are hidden.</summary>
    public void RefreshIcons()
    {
        _inventoryKey = InventoryKey();
        if (_crops == null) return;
        var world = WorldController.Instance;
        for (int i = 0; i < Icons.Length; i++)
        {
            var slot = Icons[i];
            if (slot == null) continue;
            if (i >= _crops.Count || _crops[i] == null)
            {
                slot.GameObject.SetActive(false);
                continue;
            }
            var crop = _crops[i];
            slot.GameObject.SetActive(true);
            if (slot.BG != null) slot.BG.Color = crop.UpgradeBarColor;
            if (slot.CropLevelRoot != null) slot.CropLevelRoot.Color = crop.UpgradeBarColor;
            if (slot.Icon != null)
            {
                slot.Icon.ShowsPicture = true;
                slot.Icon.Sprite = GameSprites.OutlinedIconOf(crop);
            }
            if (slot.Text != null) slot.Text.Value = GameController.GetCropPriceWithInflation(crop).ToString(1, true);
            int level = world != null ? world.GetCropLevel(crop) : 0;
            if (slot.CropLevelText != null) slot.CropLevelText.Value = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            slot.CropLevelRoot?.GameObject.SetActive(level > 0);
        }
    }

    protected override void LateUpdate()
    {
        if (_target == null)
        {
            // the followed object went away without closing the bubble
            if (!ReferenceEquals(_target, null)) Desactive();
            return;
        }
        UpdatePosition();
        if (_crops != null && InventoryKey() != _inventoryKey) RefreshIcons();
    }

    /// <summary>Changes whenever a crop's count changes, enters or leaves the inventory.</summary>
    private static int InventoryKey()
    {
        var inventory = GameController.Instance?.Inventory;
        if (inventory == null) return 0;
        var hash = new HashCode();
        foreach (var (crop, count) in inventory)
        {
            hash.Add(crop);
            hash.Add(count);
        }
        return hash.ToHashCode();
    }
}
