using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The tool box's action button: take a field tool, shake a tree, fish, or fly the seaplane. Each initialisation
/// sets what a press does, replacing the previous action; an unavailable seaplane has none.
/// </summary>
public class InteractionButton : InteractionButtonBase
{
    public Image? CropImage;
    public GameObject? OfflineTextRoot;
    public Text? OfflineText;
    public GameObject? UnlimitedRoot;
    [NotCopied] private Action? _onClickEvent;

    /// <summary>A press does something.</summary>
    public bool HasAction => _onClickEvent != null;

    protected override void Awake()
    {
        var trigger = GetComponent<EventTrigger>() ?? GameObject.AddComponent<EventTrigger>();
        trigger.Triggers.Clear();
        trigger.AddListener(EventTriggerType.PointerDown, _ => OnDown());
    }

    /// <summary>The field tool button for tool <paramref name="index"/> (0 seed, 1 water, 2 harvest).</summary>
    public void Init(int index, FieldCell cell, bool overrideWithGold, bool isUnlimited)
    {
        _onClickEvent = null;
        var box = ToolBox.Instance;
        if (box != null && box.IsRvToolFree("Field"))
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        CropImage?.GameObject.SetActive(false);
        UnlimitedRoot?.SetActive(isUnlimited);
        OfflineTextRoot?.SetActive(false);
        var sprites = overrideWithGold ? box?.GoldFieldToolSprites : box?.FieldToolSprites;
        if (ToolImage != null && sprites != null && index >= 0 && index < sprites.Length) ToolImage.Sprite = sprites[index];
        if (index == 0 && CropImage != null && cell.ParentField?.Crop is { } crop)
        {
            CropImage.ShowsPicture = true;
            CropImage.Sprite = GameSprites.OutlinedIconOf(crop);
            CropImage.GameObject.SetActive(true);
        }
        _onClickEvent = () =>
        {
            GameController.Instance?.Player?.TakeTool(index);
            ToolBox.Instance?.HideTools();
        };
    }

    /// <summary>The tree button: a press starts shaking the tree.</summary>
    public void Init(Tree tree)
    {
        if (ToolImage != null) ToolImage.Sprite = tree.TreeEmptySprite ?? GameSprites.Get(ScreenPainter.OrchardEmpty);
        if (CropImage != null)
        {
            CropImage.Sprite = tree.Data != null ? GameSprites.Get(tree.Data.OutlinedIcon) ?? GameSprites.IconOf(tree.Data) : null;
            CropImage.GameObject.SetActive(true);
        }
        UnlimitedRoot?.SetActive(false);
        OfflineTextRoot?.SetActive(false);
        _onClickEvent = tree.StartMiniGame;
    }

    /// <summary>The seaplane button: a press flies when <paramref name="available"/>, else it only gives the feedback.</summary>
    public void Init(Hydravion plane, bool available)
    {
        if (ToolImage != null) ToolImage.Sprite = plane.Sprite ?? GameSprites.Get(ScreenPainter.Seaplane);
        CropImage?.GameObject.SetActive(false);
        OfflineTextRoot?.SetActive(!available);
        if (OfflineText != null) OfflineText.Value = UIUtility.Localize("ComingSoon");
        UnlimitedRoot?.SetActive(false);
        _onClickEvent = available ? plane.Travel : null;
    }

    /// <summary>The fishing button: a press starts fishing.</summary>
    public void Init(FishingSpot fishingSpot)
    {
        var picture = fishingSpot.FishingPicto ?? GameSprites.Get(ScreenPainter.Fishing);
        if (ToolImage != null) ToolImage.Sprite = picture;
        if (CropImage != null)
        {
            CropImage.Sprite = picture;
            CropImage.GameObject.SetActive(false);
        }
        UnlimitedRoot?.SetActive(false);
        OfflineTextRoot?.SetActive(false);
        _onClickEvent = fishingSpot.StartMiniGame;
    }

    /// <summary>The press: the tap feedback, then the action when one is set.</summary>
    public void OnDown()
    {
        UIUtility.OnButtonClicked(null, false);
        _onClickEvent?.Invoke();
    }
}
