/*
 * Shows one world's state and starts the journey there when clicked. Init supplies the world
 * index, picture and colour, after which Refresh reads the save and the current world again on
 * each enabling. A click fades the screen out, starts the world change and fades back in.
 */
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>One button of the world selector: the island's picture, coloured when reached, with a lock when not.</summary>
public class WorldSelectorPicto : Behaviour
{
    /// <summary>
    /// Length of each half of the transition, so out and in together take 0.4 s.
    /// </summary>
    public const float FadeSeconds = 0.2f;
    private static readonly Color LockedBackground = new(0.55f, 0.55f, 0.55f, 1f);

    public Image? Background;
    public Image? Picto;
    public Image? SelectedOutline;
    public Image? LockImage;
    public int Index;

    /// <summary>
    /// Keeps OnEnable from drawing the state of world 0, the default Index, before Init has run.
    /// </summary>
    [NotCopied] private bool _initialized;
    [NotCopied] private Color _mainColor = Color.White;

    /// <summary>The save already holds this world's record and the game allows it.</summary>
    public bool IsUnlocked =>
        GameController.GameSave?.GetWorldSave(Index, false) != null && (GameController.Instance?.MaxAuthorizedLevel ?? int.MaxValue) >= Index;

    public bool IsCurrentWorld => WorldController.Instance is { } world && world.CurrentWorldIndex == Index;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void Init(int index, Sprite? picto, Color color)
    {
        Index = index;
        if (Picto != null) Picto.Sprite = picto;
        _mainColor = color;
        _initialized = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        if (_initialized) Refresh();
    }

    public void Refresh()
    {
        // The state is read only at this moment; a world unlocked while the button is visible
        // needs another call.
        bool unlocked = IsUnlocked;
        SelectedOutline?.GameObject.SetActive(IsCurrentWorld);
        LockImage?.GameObject.SetActive(!unlocked);
        if (Background != null) Background.Color = unlocked ? _mainColor : LockedBackground;
        if (Picto != null) Picto.Color = unlocked ? Color.White : new Color(0f, 0f, 0f, 0.36f);
    }

    /// <summary>A reached world other than the current one: the map closes and the screen fades over the change.</summary>
    public void OnClick()
    {
        if (!IsUnlocked || IsCurrentWorld) return;
        MiniMapController.Instance?.CloseInstant();
        // Copied so that a later Init with another index cannot redirect a fade already under way.
        int index = Index;
        var image = UIController.Instance?.TravelTransitionImage;
        if (image == null)
        {
            Change(index);
            return;
        }
        image.GameObject.SetActive(true);
        // Made transparent before the fade, since the image may still hold an opaque colour.
        image.Color = image.Color.WithAlpha(0f);
        image.TweenAlpha(1f, FadeSeconds).SetLink(image.GameObject).OnComplete(() =>
        {
            // Runs once the image is opaque, which hides the start of the change.
            Change(index);
            image.TweenAlpha(0f, FadeSeconds).SetLink(image.GameObject);
        });
    }

    private static void Change(int index)
    {
        var gc = GameController.Instance;
        // Set before the routine starts, so it is in place when loading ends.
        if (gc != null) gc.TweenCameraWhenLoaded = true;
        var world = WorldController.Instance;
        // Started on the world controller, not on this button, whose map has just been closed.
        world?.StartRoutine(world.AsyncChangeWorld(index));
    }
}
