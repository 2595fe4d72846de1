using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Base of the touch mini-games: switches the game into mini-game mode and back, sends the start and end
/// events, hides the screen and the locked parcels while it runs, drives the progress bar and tells its host
/// that the game runs and whether it was completed. Each game is created by its host and ends itself.
/// </summary>
public abstract class MiniGame : Behaviour
{
    public string TrackingID = "minigame";
    [NotCopied] protected internal bool _completed;
    [NotCopied] public IMiniGameObject? LinkedObject;
    [NotCopied] protected Collider[] _toHide = Array.Empty<Collider>();
    [NotCopied] private bool _ended;
    [NotCopied] private bool _closeBound;

    /// <summary>The game has ended; it never ends twice, and its late steps do nothing.</summary>
    public bool HasEnded => _ended;

    /// <summary>The instruction shown on the mini-game screen.</summary>
    public abstract string MiniGameSentence { get; }

    /// <summary>How far the game has come, 0 to 1.</summary>
    public abstract float Progress { get; }

    /// <summary>"MiniGame:" in the first world, "MiniGame" + the world index + ":" in the others.</summary>
    public static string TrackingPrefix
    {
        get
        {
            int world = WorldController.Instance?.CurrentWorldIndex ?? 0;
            return world == 0 ? "MiniGame:" : "MiniGame" + world.ToString(CultureInfo.InvariantCulture) + ":";
        }
    }

    public virtual void StartMiniGame(IMiniGameObject miniGameObject, bool activeHUD)
    {
        var gc = GameController.Instance;
        gc?.TriggerHaptics(HapticFeedbackType.ImpactMedium);
        TrackDesignEvent(TrackingPrefix + "Start:" + TrackingID);
        var map = MiniMapController.Instance;
        if (map != null && map.IsActive) map.CloseInstant();
        gc?.OnMiniGameStarted(this);
        SetLockedParcelsDrawn(false);
        LinkedObject = miniGameObject;
        if (miniGameObject != null) miniGameObject.MiniGameOngoing = true;
        var tuto = TutoManager.Instance;
        if (tuto != null && tuto.IsInTutorial) tuto.HideUIHand();
        UIController.Instance?.HideAll();
        if (activeHUD) ActiveHUD();
    }

    /// <summary>Shows the mini-game screen with this game's instruction.</summary>
    public virtual void ActiveHUD()
    {
        var ui = UIController.Instance;
        if (ui == null) return;
        ui.ShowMiniGameScreen();
        if (ui.MinigameText != null) ui.MinigameText.Value = MiniGameSentence;
    }

    protected override void Update()
    {
        if (_ended) return;
        var bar = UIController.Instance?.MinigameFillBar;
        if (bar != null) bar.FillAmount = Progress;
    }

    /// <summary>A derived game's end calls this first and returns when it is false: a game ends once.</summary>
    public virtual void EndMiniGame()
    {
        if (_ended) return;
        _ended = true;
        UnbindCloseButton();
        GameController.Instance?.OnMiniGameEnded();
        UIController.Instance?.QuitMiniGameScreen();
        SetLockedParcelsDrawn(true);
        if (LinkedObject != null) LinkedObject.MiniGameOngoing = false;
        TrackMiniGameEnd();
        if (_completed) LinkedObject?.OnMiniGameCompleted();
    }

    /// <summary>The shared close button ends this game while it runs; it carries only this game's handler.</summary>
    protected void BindCloseButton()
    {
        var button = UIController.Instance?.CloseMiniGameButton;
        if (button == null || _closeBound) return;
        button.OnButtonClicked += OnCloseClicked;
        _closeBound = true;
    }

    protected void UnbindCloseButton()
    {
        if (!_closeBound) return;
        _closeBound = false;
        var button = UIController.Instance?.CloseMiniGameButton;
        if (button != null) button.OnButtonClicked -= OnCloseClicked;
    }

    private void OnCloseClicked() => EndMiniGame();

    protected override void OnDestroy()
    {
        UnbindCloseButton();
        base.OnDestroy();
    }

    public void TrackMiniGameEnd() =>
        TrackDesignEvent(TrackingPrefix + (_completed ? "Completed:" : "Closed:") + TrackingID);

    /// <summary>Animals close to the game run away.</summary>
    public void MakeAnimalsFlee()
    {
        foreach (var c in Physics.OverlapSphere(Transform.Position, 4.5f, Layers.Mask("Animal")))
            c.GetComponent<AnimalController>()?.Flee();
    }

    /// <summary>Hides the crops and props around the game until <see cref="ShowObjectsInMiniGame"/>.</summary>
    public void HideObjectsInMiniGame()
    {
        _toHide = Physics.OverlapSphere(Transform.Position, 3.3f, Layers.Mask("CropMove", "GroundProp"));
        foreach (var c in _toHide) c.GameObject.SetActive(false);
    }

    public void ShowObjectsInMiniGame()
    {
        foreach (var c in _toHide)
            if (c != null && c.GameObject != null && c.GameObject.IsAlive) c.GameObject.SetActive(true);
    }

    private static void SetLockedParcelsDrawn(bool drawn)
    {
        var camera = CameraRig.Instance?.Camera;
        if (camera == null) return;
        int mask = Layers.Mask("LockedParcel");
        camera.CullingMask = drawn ? camera.CullingMask | mask : camera.CullingMask & ~mask;
    }

    private static void TrackDesignEvent(string name)
    {
        if (AnalyticsManager.Instance is { } analytics) analytics.TrackDesignEvent(name, 0f);
        else TessikNubble.Instance.TrackDesignEvent(name, 0f);
    }
}
