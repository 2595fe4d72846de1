using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The tool box's action button. As the field tool button a press gives the player that tool and hides the
/// tool box; the tree, seaplane and fishing forms do nothing until those interface buttons are built.
/// </summary>
public class InteractionButton : InteractionButtonBase
{
    public Image? CropImage;
    public GameObject? OfflineTextRoot;
    public Text? OfflineText;
    public GameObject? UnlimitedRoot;
    [NotCopied] private Action? _onClickEvent;

    protected override void Awake()
    {
        var trigger = GetComponent<EventTrigger>() ?? GameObject.AddComponent<EventTrigger>();
        trigger.Triggers.Clear();
        trigger.AddListener(EventTriggerType.PointerDown, _ => OnDown());
    }

    /// <summary>The field tool button for tool <paramref name="index"/> (0 seed, 1 water, 2 harvest).</summary>
    public void Init(int index, FieldCell cell, bool overrideWithGold, bool isUnlimited)
    {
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

    public void Init(Tree tree) => _onClickEvent = null;

    public void Init(Hydravion plane, bool available) => _onClickEvent = null;

    public void Init(FishingSpot spot) => _onClickEvent = null;

    /// <summary>The press: the tap feedback, then the action when one is set.</summary>
    public void OnDown()
    {
        UIUtility.OnButtonClicked(null, false);
        _onClickEvent?.Invoke();
    }
}
