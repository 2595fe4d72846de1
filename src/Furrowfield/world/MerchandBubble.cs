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
