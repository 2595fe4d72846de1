using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The interface controller. Until the interface is built its refreshes, flights and screens do nothing.
/// </summary>
public class UIController : IdleUI
{
    internal static UIController? _instance;

    public GameObject? GameScreen;
    public GameObject? ButtonRoot;
    public CanvasGroup? CanvasGroup;
    public Transform? SignRoot;
    public Sprite? CoinSprite;
    public Image? TravelTransitionImage;
    public Text? MinigameText;
    public Image? MinigameFillBar;
    public GameObject? MiniGameProgressBar;
    public GameObject? MiniGameButtonsRoot;
    public CustomButton? CloseMiniGameButton;
    public CustomButton? TapToSkipButton;
    public GameObject? MarchandGainPrefab;
    public Transform? SpritesRoot;
    public PopUpTravelInfo? PopUpTravel;
    public PopUpRecap? PopUpRecap;
    public PopupRain? PopupRain;

    private readonly Dictionary<CropData, int> _inventoryCells = new();

    public static UIController? Instance => _instance != null ? _instance : null;

    protected override void Awake() => _instance = this;

    public void OnInitialized() { }
    public void OnTutoEnded() { }
    public void RefreshCoin(HugeNumber amount) { }
    public void RefreshParcel(int amount) { }
    public void RefreshGains() { }
    public void ToggleInventoryGains() { }
    public void CloseInventoryGains() { }
    public void ClearInventory() => _inventoryCells.Clear();
    public void ReorderInventory() { }

    /// <summary>The count each crop's inventory cell shows.</summary>
    public IReadOnlyDictionary<CropData, int> InventoryCells => _inventoryCells;

    public void RefreshInventory(CropData crop, int amount) => _inventoryCells[crop] = amount;
    public bool HasInventoryCell(CropData crop) => _inventoryCells.ContainsKey(crop);
    public void RemoveCell(CropData crop, bool reorder) => _inventoryCells.Remove(crop);
    public void FlyCrop(CropData crop, Vector3 startPosWorld, float duration, float delay, bool toInventory, bool tweenScale) { }
    public void FlyCoin(Vector3 startPosWorld, float scale, float duration, float delay) { }
    public void FlyParcel(Vector3 startPosWorld, Sprite? sprite, float scale, float duration, float delay) { }
    public void FlySprite(Vector3 startPosWorld, RectTransform EndPosRT, Sprite? sprite, float scale, float duration, float delay,
        bool backWard, bool tweenScaleToOne) { }
    public void SpawnPoppingText(string text, Vector3 position) { }
    public void SpawnProduceLevelText(CropData crop, Vector3 position) { }
    public void SpawnPoppingText(string text, Vector3 position, Color color, float scale, bool useCoinPicto) { }
    public void ClearFieldsSigns() { }
    public void Hidetool() { }
    public void HideAll() { }
    public void ShowMiniGameScreen() { }
    public void QuitMiniGameScreen() { }
}
