/*
 * Learns from the cells filed into it which parcel holds the section's dock and which its
 * merchant, then shows its buttons by whether those parcels are locked. MiniMapController creates
 * it, sets Index and Cells, and calls RefreshMerchantPanel and UpdateTravel each time the map
 * opens or closes. LateUpdate keeps the buttons over the parcel on the screen.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>One section of the map: its cells, its merchant's panel and the button that sails to its dock.</summary>
public class MiniMapSection : Behaviour
{
    public GameObject? TravelButton;
    public GameObject? ShopBuyPanelButton;
    public Image[] BuysImages = Array.Empty<Image>();
    public int Index;
    /// <summary>The 3D root under which the section's cells are kept.</summary>
    [NotCopied] public Transform? Cells;

    [NotCopied] private Parcel? _dockParcel;
    [NotCopied] private Parcel? _merchantParcel;

    public Parcel? DockParcel => _dockParcel;
    public Parcel? MerchantParcel => _merchantParcel;
    public bool DockUnlocked => _dockParcel != null && !_dockParcel.IsLocked;

    protected override void Awake()
    {
        TravelButton?.SetActive(false);
        ShopBuyPanelButton?.SetActive(false);
        var button = TravelButton?.GetComponent<Button>();
        // Index is read at the click and not here, so the controller can set it after the section
        // is created.
        button?.OnClick.AddListener(() => MiniMapController.Instance?.Travel(Index));
    }

    public void AddCell(MiniMapCell cell)
    {
        var parcel = cell.Parcel;
        // A merchant parcel that also has a Fisheman does not count as the section's merchant.
        if (parcel?.Merchant != null && parcel.Fisheman == null)
        {
            ShopBuyPanelButton?.SetActive(true);
            // as many of the merchant's crops as it has, up to three
            var crops = parcel.Merchant.Crops;
            for (int i = 0; i < BuysImages.Length; i++)
            {
                if (BuysImages[i] == null) continue;
                // With two crops and three images, the first two images show icons and the third
                // is hidden.
                bool shown = i < crops.Count && crops[i] != null;
                BuysImages[i].GameObject.SetActive(shown);
                if (shown) BuysImages[i].Sprite = GameSprites.IconOf(crops[i]);
            }
            _merchantParcel = parcel;
        }
        if (parcel?.Dock != null) _dockParcel = parcel;
        // Cells and their POI share one root, which the controller destroys with the section.
        var root = Cells ?? Transform;
        cell.Transform.SetParent(root, true);
        cell.POI?.Transform.SetParent(root, true);
    }

    public void RefreshMerchantPanel() => ShopBuyPanelButton?.SetActive(_merchantParcel != null && !_merchantParcel.IsLocked);

    public void UpdateTravel(bool hasTwoShips) =>
        TravelButton?.SetActive(hasTwoShips && DockUnlocked && MiniMapController.Instance is { IsActive: true });

    /// <summary>Keeps the buttons over their parcels as the map scrolls.</summary>
    protected override void LateUpdate()
    {
        var map = MiniMapController.Instance;
        var camera = map?.MiniMapCam;
        var rt = GetComponent<RectTransform>();
        var parent = Transform.Parent?.GetComponent<RectTransform>();
        if (camera == null || rt == null || parent == null) return;
        // The dock decides the place when the section has both; with neither, the buttons stay
        // where they are.
        var anchor = _dockParcel ?? _merchantParcel;
        if (anchor == null) return;
        var screen = camera.WorldToScreenPoint(anchor.Transform.Position + new Vector3(0f, ParcelParts.MapDepth, 0f));
        if (UiSpace.ScreenPointToLocalPoint(parent, new Vector2(screen.X, screen.Y), out var local)) rt.AnchoredPosition = local;
    }
}
