using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The bike button of the heads-up display: mounts and dismounts the player and shows which it will do.</summary>
public class ButtonBike : Behaviour
{
    [NotCopied] private PlayerController? _player;
    public Image? PictoImage;
    public Sprite? MountPicto;
    public Sprite? UnMountPicto;

    public PlayerController? Player => _player ??= GameController.Instance?.Player;

    protected override void Start()
    {
        if (PictoImage != null) PictoImage.Sprite = MountPicto;
        if (GetComponent<CustomButton>() is { } custom) custom.OnButtonClicked += OnBikeButtonClicked;
        else GetComponent<Button>()?.OnClick.AddListener(OnBikeButtonClicked);
    }

    /// <summary>Shows the dismount picture while riding, else the mount picture.</summary>
    public void SetState(bool active)
    {
        if (PictoImage != null) PictoImage.Sprite = active ? UnMountPicto : MountPicto;
    }

    public void OnBikeButtonClicked()
    {
        Player?.ToggleBike();
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.SelectionChange);
    }
}
