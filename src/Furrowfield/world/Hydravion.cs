using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The seaplane at the end of a world's bridge. Standing at it offers travel; the flight plays its animation,
/// offers a skip, then fades out and changes to the next world. The steps after the world change run on the
/// interface and the world controller, which outlive the plane.
/// </summary>
public class Hydravion : Behaviour, IDetectable
{
    public const string TravelState = "Travel";
    public const float FadeSeconds = 0.4f;

    public Rotator? Helix;
    public float HelixSpeedTraveling = 1800f;
    public float HelixSpeedIdle = 240f;
    /// <summary>The tool box's picture of the seaplane.</summary>
    public Sprite? Sprite;
    public Animator? Plane;
    public ParticleSystem[] TravelFXs = Array.Empty<ParticleSystem>();
    public Transform? CameraRoot;

    [NotCopied] private bool _isInteracting;
    [NotCopied] private float _lastTimeInteraction;
    [NotCopied] private bool saveSeePets;
    [NotCopied] private bool _flying;
    [NotCopied] private bool _completing;

    /// <summary>A flight has started and its completion has not yet been asked.</summary>
    public bool IsFlying => _flying && !_completing;

    protected override void Start()
    {
        foreach (var fx in TravelFXs)
            if (fx != null) fx.Stop(true, true);
        if (Helix != null) Helix.Speed = HelixSpeedIdle;
    }

    public void Interact(Component sender)
    {
        _isInteracting = true;
        _lastTimeInteraction = Time.Elapsed + 0.5f;
    }

    protected override void Update()
    {
        if (!_isInteracting || Time.Elapsed <= _lastTimeInteraction) return;
        _isInteracting = false;
        ToolBox.Instance?.HideTools();
    }

    /// <summary>The travel button's action: the plane takes the camera and flies.</summary>
    public void Travel()
    {
        if (_flying) return;
        _flying = true;
        _completing = false;
        var ui = UIController.Instance;
        ui?.GameScreen?.SetActive(false);
        var rig = CameraRig.Instance;
        // a hidden plane would take the camera out of the picture
        if (rig != null && CameraRoot != null && CameraRoot.GameObject.ActiveInHierarchy)
        {
            rig.Target = null;
            rig.Transform.SetParent(CameraRoot, true);
            Tween.LocalMove(rig.Transform, Vector3.Zero, 0.8f).SetLink(rig.GameObject);
            Tween.LocalRotate(rig.Transform, Quaternion.Identity, 0.8f).SetLink(rig.GameObject);
        }
        var gc = GameController.Instance;
        var player = gc?.Player;
        if (player != null)
        {
            player.SaveBikeState();
            player.FreezePlayer(false);
            player.VisualRoot?.GameObject.SetActive(false);
        }
        // the pets go for the flight only: the saved choice is kept as it is
        saveSeePets = gc?.SeePets ?? true;
        gc?.HidePetsForRun();
        if (Plane != null)
        {
            Plane.Rebind();
            Plane.Play(TravelState, 0, 0f);
        }
        if (Helix != null) Helix.Speed = HelixSpeedTraveling;
        foreach (var fx in TravelFXs)
            if (fx != null) fx.Play();
    }

    /// <summary>Offers the skip button, whose press completes the flight.</summary>
    public void EnableSkipButton()
    {
        if (!IsFlying) return;
        var skip = UIController.Instance?.TapToSkipButton;
        if (skip == null) return;
        skip.GameObject.SetActive(true);
        skip.OnClick.RemoveListener(OnTravelComplete);
        skip.OnClick.AddListener(OnTravelComplete);
    }

    /// <summary>Ends the flight once (skip, animation end or both): fade out, change world, fade back in.</summary>
    public void OnTravelComplete()
    {
        if (!IsFlying) return;
        _completing = true;
        var ui = UIController.Instance;
        var image = ui?.TravelTransitionImage;
        var skip = ui?.TapToSkipButton;
        skip?.OnClick.RemoveListener(OnTravelComplete);
        if (image == null)
        {
            Arrive(ui, null, skip);
            return;
        }
        image.GameObject.SetActive(true);
        image.Color = image.Color.WithAlpha(0f);
        image.TweenAlpha(1f, FadeSeconds).SetLink(image.GameObject).OnComplete(() => Arrive(ui, image, skip));
    }

    // runs in the frame the plane's world is destroyed: nothing after the change depends on the plane
    private void Arrive(UIController? ui, Image? image, Button? skip)
    {
        var gc = GameController.Instance;
        var rig = CameraRig.Instance;
        var world = WorldController.Instance;
        ui?.GameScreen?.SetActive(true);
        if (rig != null && rig.Transform.Parent != null && CameraRoot != null && rig.Transform.IsChildOf(CameraRoot))
            rig.Transform.SetParent(null, true);
        if (gc != null) gc.TweenCameraWhenLoaded = true;
        Plane?.Rebind();
        if (world != null) world.ChangeWorld(Math.Min(world.CurrentWorldIndex + 1, world.Worlds.Length - 1));
        if (Helix != null) Helix.Speed = HelixSpeedIdle;
        var player = gc?.Player;
        if (player != null)
        {
            player.UnFreeze();
            player.SetBikeState(false);
            player.VisualRoot?.GameObject.SetActive(true);
        }
        if (saveSeePets != (gc?.SeePets ?? true) && gc != null) gc.SeePets = saveSeePets;
        gc?.ShowPetsForRun();
        if (skip != null)
        {
            skip.OnClick.RemoveAllListeners();
            skip.GameObject.SetActive(false);
        }
        if (image != null) image.TweenAlpha(0f, FadeSeconds).SetLink(image.GameObject);
        _flying = false;
    }
}
