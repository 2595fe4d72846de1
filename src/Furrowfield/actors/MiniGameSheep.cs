/*
 * Runs one shearing round from StartMiniGame to EndMiniGame. The start hides the real animal, the
 * player and the pets, lays the close-up where the animal stood and resets the wool cutter. Update
 * then reads the cutter's progress, scales it to the share needed to win and shows or hides the
 * finger hint. EndMiniGame is reached by winning here or by a call from elsewhere, and _completed
 * tells it which of the two happened. It brings back what the start hid and destroys the game
 * object.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Sheep shearing: the sheep is replaced by a close-up whose wool the finger rubs off while the camera circles
/// it; the game is won once more than the required share of the fleece is shorn.
/// </summary>
public class MiniGameSheep : MiniGame
{
    public const float ShadowDistance = 5f;
    public const float CelebrationSeconds = 2f;
    public const float ClosedPitch = 50f;

    [NotCopied] private AnimalController? _animal;
    public SheepWoolCutter? SheepWoolCutter;
    public Transform? LightRoot;
    public float MinProgressToComplete = 0.8f;
    [NotCopied] private float _progress;
    [NotCopied] private bool _seePets;
    [NotCopied] private float _prevProgress;
    /// <summary>
    /// Time of the last change in progress. The minimum value makes the cooldown count as already
    /// over, so the hint can show on the first update.
    /// </summary>
    [NotCopied] private float _lastTimeAction = float.MinValue;
    /// <summary>
    /// Set only once the pets were really hidden, so the end never shows pets that this game did
    /// not hide.
    /// </summary>
    [NotCopied] private bool _petsHidden;

    public override string MiniGameSentence => UIUtility.Localize("MiniGameSheepMsg");

    public override float Progress => _progress;

    public AnimalController? Animal => _animal;

    public override void StartMiniGame(IMiniGameObject miniGameObject, bool activeHUD)
    {
        base.StartMiniGame(miniGameObject, activeHUD);
        _animal = miniGameObject as AnimalController;
        var gc = GameController.Instance;
        _animal?.GameObject.SetActive(false);
        gc?.Player?.VisualRoot?.GameObject.SetActive(false);
        // the pets leave for the game; the saved choice stays as it is
        _seePets = gc?.SeePets ?? true;
        if (gc != null)
        {
            gc.HidePetsForRun();
            _petsHidden = true;
        }
        if (_animal != null)
        {
            var p = _animal.Transform.Position;
            // Animal and close-up both go to height 0 at the same spot, so the sheep reappears
            // where the close-up stood.
            _animal.Transform.Position = new Vector3(p.X, 0f, p.Z);
            Transform.Position = new Vector3(p.X, 0f, p.Z);
            Transform.Rotation = _animal.Transform.Rotation;
        }
        if (LightRoot != null) LightRoot.Rotation = Quaternion.Identity;
        Engine.Scene.Active.Service<RenderEnvironment>().TweenShadowDistance(ShadowDistance, 1.5f);
        SheepWoolCutter?.Init();
        HideObjectsInMiniGame();
        MakeAnimalsFlee();
        UIController.Instance?.CloseMiniGameButton?.GameObject.SetActive(true);
        BindCloseButton();
        _lastTimeAction = float.MinValue;
    }

    protected override void Update()
    {
        if (HasEnded) return;
        float shorn = SheepWoolCutter?.Progress ?? 0f;
        // The bar runs to the winning share, not to the whole fleece: with 0.4 shorn and 0.8
        // needed it shows 0.5. A required share of zero would divide by zero, so it counts as
        // full.
        _progress = MinProgressToComplete > 0f ? MathUtil.Clamp01(shorn / MinProgressToComplete) : 1f;
        base.Update();
        if (_progress != _prevProgress)
        {
            TutoManager.Instance?.HideTutoHand();
            _lastTimeAction = Time.Elapsed;
        }
        // Strictly greater: the bar is already full at exactly 0.8, but the game goes on until a
        // little more is shorn.
        if (shorn > MinProgressToComplete)
        {
            _completed = true;
            EndMiniGame();
            return;
        }
        ManageTuto();
        _prevProgress = _progress;
    }

    private void ManageTuto()
    {
        var tuto = TutoManager.Instance;
        if (tuto == null) return;
        if (Time.Elapsed > _lastTimeAction + TutoManager.MiniGameTutoCooldown && tuto.CurrentTutoState != TutoManager.TutoState.Infinity)
            tuto.ShowTutoHand(TutoManager.TutoState.Infinity);
    }

    public override void EndMiniGame()
    {
        if (HasEnded) return;
        base.EndMiniGame();
        var gc = GameController.Instance;
        TutoManager.Instance?.HideTutoHand();
        // The animal may have been destroyed during the game; then it is neither shown nor
        // celebrated.
        bool alive = _animal != null && _animal.IsAlive;
        if (alive) _animal!.GameObject.SetActive(true);
        if (_completed)
        {
            if (SheepWoolCutter != null) SheepWoolCutter.Enabled = false;
            if (alive) _animal!.Celebrate(CelebrationSeconds);
        }
        else
        {
            // Closed before the win: the camera's circling is undone and its pitch set back at
            // once.
            var rig = CameraRig.Instance;
            if (rig?.YRotation != null) rig.YRotation.Rotation = Quaternion.Identity;
            rig?.SetXRotation(ClosedPitch, 0f);
        }
        if (_petsHidden)
        {
            _petsHidden = false;
            gc?.ShowPetsForRun();
        }
        ShowObjectsInMiniGame();
        gc?.VisualResetPlayerAfterMinigame();
        UIController.Instance?.CloseMiniGameButton?.GameObject.SetActive(false);
        Destroy(GameObject);
    }
}
