/*
 * Drives the farmer from Update, which does nothing in mini-games, under the creative camera or
 * while frozen. A frame first moves the player and checks the ground, then collects colliders,
 * settles the current field, tree, character and fishing spot, picks the work pose, and only then
 * works the cells and offers tools. FreezeSteps and UnFreeze are the pair behind rain, idle mode
 * and the super-farmer intro: one stores tool and pose, the other restores them. The super mode
 * swaps models and tool volumes, and the tree and fishing approaches share one tween.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The farmer the user steers with a touch stick. Each frame it walks, checks that it is still above the
/// island, uses what it stands in, finds the field, tree, character, fishing spot or seaplane in reach, works
/// the cells under its tool and offers the right tool. Cut-scenes, pop-ups, rain and mini-games freeze it.
/// </summary>
public class PlayerController : HumanController
{
    private static readonly Vector3 Up = Vector3.UnitY;
    /// <summary>
    /// Only X is used, as the radius of the seed sphere.
    /// </summary>
    private static readonly Vector3 DefaultSeedBox = new(1.2f, 2f, 1.2f);
    /// <summary>
    /// X is the distance ahead of the can, Y the reach to each side and Z the thickness of the
    /// capsule.
    /// </summary>
    private static readonly Vector3 DefaultWaterBox = new(1.25f, 1.7f, 1.25f);
    private static readonly Vector3 DefaultHarvestBox = new(0.5f, 1.5f, 0.5f);

    [NotCopied] public Tree? CurrentTree;
    public bool ClampPlayerY = true;
    [NotCopied] public float LastMiniGameCompleted = float.MinValue;
    public FarmerMode? NormalFarmerMode;
    public FarmerMode? SuperFarmerMode;
    [NotCopied] public bool IsSuperFarmer;
    public CameraRig.CameraPreset? CamSuperFarmerPreset;
    public ParticleSystem? FX_SuperFarmer;
    public Transform? RodTip;
    public GameObject? FishingRod;
    public Transform? LeftHand;
    public GameObject? MiniMapDot;
    [NotCopied] private bool _isShaking;
    [NotCopied] private float _nextBoundCheck = 2f;
    /// <summary>
    /// Ground misses in a row; any hit sets it back to zero.
    /// </summary>
    [NotCopied] private int _nbBoundStrikes;
    /// <summary>
    /// There is one slot for the tool and one for the pose, so each freeze needs its UnFreeze
    /// before the next one. A second freeze would store the cleared tool over the real one.
    /// </summary>
    [NotCopied] private int _toolSave = -1;
    [NotCopied] private AnimState _savedAnimState;
    /// <summary>A stick drag is in progress.</summary>
    [NotCopied] public bool _down;
    [NotCopied] private Vector2 _startPos;
    [NotCopied] public bool JoinedTree;
    public bool ShowGizmos = true;
    [NotCopied] private int _groundMask, _interactionMask, _detectionMask;
    /// <summary>
    /// The walk to a tree or fishing place. Both share this handle, so starting one stops the
    /// other.
    /// </summary>
    [NotCopied] private Tween? _approachTween;

    /// <summary>Where the world sees the player: its visual root, else its own transform.</summary>
    public Transform Root => VisualRoot ?? Transform;

    public bool IsShaking => _isShaking;

    public override float GetRunningSpeed() => 1f;

    protected override void Start()
    {
        base.Start();
        _groundMask = Layers.Mask("Ground");
        _interactionMask = Layers.Mask("Interaction", "Animal", "LockedParcel");
        _detectionMask = Layers.Mask("Detection");
        // The animation reaches the method through its name, so renaming ChangeColor also changes
        // the event that the clip has to send.
        Animator?.AddEventListener(nameof(ChangeColor), ChangeColor);
    }

    /// <summary>Run once per game start after the first world has loaded.</summary>
    public void Init()
    {
        FishingRod?.SetActive(false);
        // If the save has the power on and the mode is not yet active, this plays the whole intro,
        // freeze included.
        CheckForSuperFarmer();
        Bike?.SetActive(false);
        BikeSpeed?.SetActive(false);
    }

    // ---- the frame ----

    protected override void Update()
    {
        var gc = GameController.Instance;
        if ((gc != null && gc.IsInMiniGame) || CreativeCameraManager.IsEnabled || IsFreeze) return;
        base.Update();
        // After a reset the rest of the frame is dropped; the next one searches around the new
        // place.
        if (CheckOutOfWorld()) return;

        var ui = UIController.Instance;
        var pos = CurrentPosition;

        foreach (var c in Physics.OverlapSphere(pos, 1.25f, _interactionMask))
            c.GetComponentInParent<IDetectable>()?.Interact(this);

        // Measured with the tool held at the start of the frame. The work pose below may clear
        // FieldTool, and the loop over these colliders then compares cells with the new value.
        var toolColliders = QueryToolVolume(pos, gc);

        // detection: the first known kind in reach ends the search
        CropData? foundCrop = null;
        // One flag for each thing that can be left again. As the search stops at its first known
        // hit, at most one of them is true in a frame.
        bool foundCell = false, foundTree = false, foundPnj = false, foundSpot = false;
        foreach (var c in Physics.OverlapSphere(pos, 1.5f, _detectionMask))
        {
            var detectable = c.GetComponent<IDetectable>();
            bool found = true;
            switch (detectable)
            {
                case Hydravion:
                    ui?.ProposeHydravion(detectable);
                    break;
                case FieldCell cell:
                    CurrentField = cell.ParentField;
                    foundCrop = CurrentField?.Crop;
                    foundCell = true;
                    break;
                case Tree tree:
                    CurrentTree = tree;
                    foundTree = true;
                    break;
                case SpecialPNJ pnj:
                    if (pnj != CurrentPNJ && !(ToolBox.Instance?.WasContainingPNJ ?? false))
                    {
                        // Field and tree are cleared here so that the leaving checks below do not
                        // see them as just left; their Hidetool would come after the button
                        // offered here.
                        CurrentTree = null;
                        CurrentField = null;
                        CurrentPNJ = pnj;
                        ui?.Hidetool();
                        ui?.TryProposePNJButton(pnj);
                    }
                    foundPnj = true;
                    break;
                case FishingSpot spot:
                    // Offered once, when the spot becomes current. A spot that is not ready is
                    // still marked as found, so it does not count as left.
                    if (spot.IsReady && spot != CurrentFishingSpot)
                    {
                        CurrentFishingSpot = spot;
                        ui?.TryProposeFishing(spot);
                    }
                    foundSpot = true;
                    break;
                default:
                    found = false;
                    break;
            }
            if (found) break;
        }

        // leaving things
        if ((foundCrop != null && _prevCrop != null && foundCrop != _prevCrop) || (!foundCell && CurrentField != null))
        {
            CurrentField = null;
            ui?.Hidetool();
            gc?.CheckAdEvents();
        }
        _prevCrop = foundCrop;
        if (!foundTree && CurrentTree != null)
        {
            CurrentTree = null;
            ui?.Hidetool();
        }
        if (!foundPnj && CurrentPNJ != null)
        {
            CurrentPNJ = null;
            ui?.Hidetool();
        }
        if (!foundSpot && CurrentFishingSpot != null)
        {
            CurrentFishingSpot = null;
            ui?.Hidetool();
        }

        // work pose
        bool harvestFound = false;
        if (IsWorking || _isShaking || _onBike)
        {
            if (FieldTool == Field.State.Harvest)
            {
                // Raised by one unit and wider than the detection sphere, so cells ready for
                // harvest keep the pose going slightly beyond the normal reach.
                foreach (var c in Physics.OverlapSphere(pos + Up, 1.75f, _detectionMask))
                {
                    if (c.GetComponent<IDetectable>() is not FieldCell { CurrentState: Field.State.Harvest }) continue;
                    PlayAnimationForTask(Field.State.Harvest, false, false);
                    SetAnimState(AnimState.Harvesting, false);
                    _lastHarvestTime = Time.Elapsed;
                    harvestFound = true;
                    break;
                }
                // The pose outlasts the last such cell by a second, so small gaps between cells do
                // not make the farmer drop and raise the scythe.
                if (!harvestFound && _curAnimState == AnimState.Harvesting && Time.Elapsed - _lastHarvestTime > 1f)
                {
                    _taskInt = NoTask;
                    SetAnimState(AnimState.Idle, false);
                }
            }
        }
        else
        {
            // The idle pose is set only on the frame in which a task ends; after that _taskInt
            // already equals NoTask.
            if (_taskInt != NoTask) SetAnimState(AnimState.Idle, false);
            _taskInt = NoTask;
            FieldTool = Field.State.Null;
        }

        // work and speed
        float multiplier = 1f;
        foreach (var c in toolColliders)
        {
            var detectable = c.GetComponent<IDetectable>();
            // A cell reacts only when its state matches the tool in hand; other detectables react
            // to any tool.
            if (detectable != null && (detectable is not FieldCell cell || cell.CurrentState == FieldTool)) detectable.Interact(this);
            float m = IsWorking ? GameController.GetSpeedMultiplierForDetectableType(detectable) : 1f;
            // Holding the scythe with nothing to cut nearby does not slow the walk.
            if (FieldTool == Field.State.Harvest && !harvestFound) m = 1f;
            multiplier = MathF.Min(multiplier, m);
        }
        _speedMultiplier = multiplier;

        // Checked again because the Interact calls above run other objects' code, which may have
        // frozen the player since the frame began.
        if (IsFreeze) return;

        ShowToolInHand();

        // tool offers
        var field = CurrentField;
        // The first cell stands for the whole field, so an empty field has nothing to offer. The
        // offer is repeated each frame until the tool matches.
        if (field != null && FieldTool != field.FieldState && field.FieldCells.Count > 0)
            ui?.ProposeTool(field.FieldCells[0], (int)field.FieldState);
        if (CurrentTree != null && !CurrentTree.IsInGrowingAnimation) ui?.ProposeTool(CurrentTree, -1);

        if (ClampPlayerY)
        {
            var p = Transform.Position;
            float y = Math.Clamp(p.Y, -0.1f, 0.7f);
            if (y != p.Y) Transform.Position = p with { Y = y };
        }

        // Watches only for the end of the mode. Switching it on needs a call to
        // CheckForSuperFarmer or EnableSuperFarmer from elsewhere.
        if (IsSuperFarmer) CheckForSuperFarmer();
    }

    /// <summary>Every 2 to 5 s a ray looks for the ground below; after three misses in a row the player goes back to the start.</summary>
    private bool CheckOutOfWorld()
    {
        _nextBoundCheck -= Time.DeltaTime;
        if (!(_nextBoundCheck < 0f)) return false;
        _nextBoundCheck = Rng.Range(2f, 5f);
        // Starts 10 units above the player, so a body that has sunk a little below the surface
        // still finds the ground.
        if (Physics.Raycast(Transform.Position + Up * 10f, -Up, 1000f, _groundMask))
        {
            _nbBoundStrikes = 0;
            return false;
        }
        if (Rigidbody == null) return false;
        // The first two misses only count. With 2 to 5 s between checks, the reset comes roughly 4
        // to 10 s after the first miss, so a single missed ray over a gap does not move the
        // player.
        if (++_nbBoundStrikes < 3) return false;
        _nbBoundStrikes = 0;
        ResetToStartPosition();
        return true;
    }

    /// <summary>Puts the body back at the current world's start position and drops it to the ground.</summary>
    internal void ResetToStartPosition()
    {
        var world = WorldController.Instance?.CurrentWorld;
        if (world == null) return;
        if (Rigidbody == null)
        {
            Transform.Position = world.PlayerStartPos with { Y = 0f };
            return;
        }
        // The body starts at the height stored in the world and bounces down to 0; without a body
        // the height is set to 0 directly.
        Rigidbody.Position = world.PlayerStartPos;
        Rigidbody.TweenMoveY(0f, 0.25f).SetEase(Ease.OutBounce);
    }

    /// <summary>The colliders on "Detection" that the tool in hand touches.</summary>
    private Collider[] QueryToolVolume(Vector3 p, GameController? gc)
    {
        var forward = (VisualRoot ?? Transform).Forward;
        // The flag alone is not enough: without a super mode assigned, the normal volumes are
        // used.
        bool super = IsSuperFarmer && SuperFarmerMode != null;
        switch (FieldTool)
        {
            case Field.State.Water:
                if (super)
                {
                    var turn = (WateringCanRoot ?? Transform).Rotation;
                    return Physics.OverlapBox(p + forward * 2f, SuperFarmerMode!.BoundWater, turn, _detectionMask);
                }
                var can = WateringCanRoot ?? VisualRoot ?? Transform;
                var b = gc?.WaterBoundingBox ?? DefaultWaterBox;
                var c = can.Position + can.Forward * b.X;
                // A capsule lying across the view. With the default numbers its axis reaches 1.7
                // to each side, and the radius of 1.25 makes it 5.9 wide in all.
                return Physics.OverlapCapsule(c - can.Right * b.Y, c + can.Right * b.Y, b.Z, _detectionMask);
            case Field.State.Harvest:
                if (super && SuperScythe() is { } scythe)
                {
                    // The super scythe cuts with the size of its own model. If the model or its
                    // renderer is missing, the normal box below is used.
                    var bounds = scythe.GetComponentInChildren<MeshRenderer>(true)?.Bounds;
                    if (bounds is { } box) return Physics.OverlapBox(box.Center, box.Extents, scythe.Transform.Rotation, _detectionMask);
                }
                return Physics.OverlapBox(p + forward, gc?.HarvestBoundingBox ?? DefaultHarvestBox, Transform.Rotation, _detectionMask);
            default:
                // Also covers empty hands: every state other than Water and Harvest is measured
                // with the seed sphere.
                if (super) return Physics.OverlapSphere(p + forward * 2f, SuperFarmerMode!.BoundSeed.X, _detectionMask);
                return Physics.OverlapSphere(p + forward * 1.2f, (gc?.SeedBoundingBox ?? DefaultSeedBox).X, _detectionMask);
        }
    }

    private GameObject? SuperScythe()
    {
        // Reads the slot that SwapTool fills. A short tool array or an empty slot gives null, and
        // the caller falls back to the normal box.
        if (Tools.Length <= (int)Field.State.Harvest) return null;
        var objs = Tools[(int)Field.State.Harvest]?.Objs;
        return objs is { Length: > 0 } ? objs[0] : null;
    }

    // ---- the stick ----

    protected override Vector2 UpdateJoystick()
    {
        // A press on the interface or the mini-map starts no drag, so using a button does not move
        // the farmer.
        if (Input.PointerDown && !IdleUI.IsPointerOverUIObject() && !(MiniMapController.Instance?.IsPointerOverMiniMap() ?? false))
        {
            _down = true;
            _startPos = Input.PointerPosition / Screen.Dpi;
            var tuto = TutoManager.Instance;
            if (tuto != null && !(GameController.Instance?.IsInMiniGame ?? false)) tuto.HideTutoHand();
        }
        if (Input.PointerUp)
        {
            _down = false;
            return Vector2.Zero;
        }
        // Dividing by the dots per inch makes the stick a distance in inches: 150 pixels on a 300
        // dpi screen give 0.5, and the same finger travel counts the same on each screen.
        return _down ? Input.PointerPosition / Screen.Dpi - _startPos : Vector2.Zero;
    }

    public void OnStickDown()
    {
        // Starts a drag without the interface checks of UpdateJoystick; the caller decides whether
        // the press counts.
        _down = true;
        _startPos = Input.PointerPosition / Screen.Dpi;
    }

    public void OnStickUp() => _down = false;

    public void ReleaseStick() => _down = false;

    public void CanMove(bool state)
    {
        _canMove = state;
        if (state) return;
        // Ends the drag, so allowing movement again does not continue from an old start point.
        _down = false;
        Animator?.SetFloat("Speed", 0f);
    }

    // ---- freezes ----

    private void FreezeSteps()
    {
        _canMove = false;
        IsFreeze = true;
        // Tool and pose are stored before the next lines clear them; in the other order UnFreeze
        // would restore empty hands and the idle pose.
        _toolSave = (int)FieldTool;
        _savedAnimState = _curAnimState;
        FieldTool = Field.State.Null;
        SetAnimState(AnimState.Idle, true);
    }

    public void FreezePlayer(bool instant) => FreezeSteps();

    public void UnFreeze()
    {
        _canMove = true;
        IsFreeze = false;
        // A finger held through the freeze must be lifted and pressed again before the farmer
        // walks.
        _down = false;
        ShowSlashes(false);
        // All tools are hidden before the saved one is taken, and the saved pose is set last so
        // that the task animation does not override it.
        HideAllTools();
        TakeTool((Field.State)_toolSave);
        PlayAnimationForTask(FieldTool, true, false);
        SetAnimState(_savedAnimState, false);
    }

    /// <summary>The player stops and looks up at the rain (or stays on the bike) until it ends.</summary>
    public void SetInRainMode(bool inRainMode)
    {
        if (!inRainMode)
        {
            UnFreeze();
            return;
        }
        FreezeSteps();
        // Must follow FreezeSteps, which sets the idle pose itself. The pose chosen here is not
        // saved; UnFreeze goes back to the one from before the rain.
        SetAnimState(_onBike ? AnimState.Biking : AnimState.Looking, false);
    }

    public void SetIdleMode(bool state)
    {
        if (!state)
        {
            UnFreeze();
            return;
        }
        FreezeSteps();
        SetAnimState(_onBike ? AnimState.Biking : AnimState.Idle, false);
    }

    // ---- the bike ----

    public void ToggleBike() => SetBikeState(!_onBike);

    public void SetBikeState(bool state)
    {
        Bike?.SetActive(state);
        BikeSpeed?.SetActive(state);
        _onBike = state;
        UIController.Instance?.BikeButton?.SetState(state);
        // A working farmer lets go of the tool when mounting, since the bike needs the hands.
        if (state && IsWorking) FieldTool = Field.State.Null;
        SetAnimState(state ? AnimState.Biking : AnimState.Idle, false);
    }

    /// <summary>
    /// The intro writes the same field, so a value saved here is overwritten if the super mode
    /// starts before it is read.
    /// </summary>
    public void SaveBikeState() => _wasOnBike = _onBike;

    public bool GetBikePreviousState() => _wasOnBike;

    // ---- super farmer ----

    public void CheckForSuperFarmer()
    {
        var save = GameController.GameSave;
        // Either the timed mode or the unlimited power is enough; without a save the mode is off.
        EnableSuperFarmer(save != null && (save.SuperFarmerSave is { IsSuperFarmerModeOn: true } || save.IsUnlimitedPowerActive));
    }

    public void EnableSuperFarmer(bool superFarmer)
    {
        // Lets Update call this every frame: the intro and the model swap run only when the mode
        // really changes.
        if (IsSuperFarmer == superFarmer) return;
        IsSuperFarmer = superFarmer;
        if (superFarmer) SuperFarmerAnim();
        _currentFarmerMode = superFarmer ? SuperFarmerMode : NormalFarmerMode;
        ComputeFarmerMode();
    }

    /// <summary>Puts the current tool set's models, effects and slashing speed into the hands.</summary>
    public void ComputeFarmerMode()
    {
        var mode = _currentFarmerMode;
        if (mode == null) return;
        SwapTool(Field.State.Harvest, mode.Sycthe);
        Animator?.SetFloat("SlashingSpeed", mode.SlashingSpeed);
        // The old effect is stopped before its reference is replaced, as it could not be reached
        // here afterwards. A mode without an effect of its own keeps the old one, stopped.
        FX_Water?.Desactive(false);
        if (mode.WaterFX != null) FX_Water = mode.WaterFX;
        SwapTool(Field.State.Water, mode.WaterCan);
        FX_Seed?.Desactive(false);
        if (mode.SeedFX != null) FX_Seed = mode.SeedFX;
        SwapTool(Field.State.Seed, mode.SeedBag);
    }

    private void SwapTool(Field.State tool, GameObject? model)
    {
        int i = (int)tool;
        if (model == null || i >= Tools.Length) return;
        var objs = Tools[i]?.Objs;
        if (objs is not { Length: > 0 }) return;
        // The old model is hidden unless the same one is put back. The new one is only placed in
        // the slot here, not switched on.
        if (objs[0] != model) objs[0]?.SetActive(false);
        objs[0] = model;
    }

    /// <summary>The super-farmer intro: the camera frames the player, who flexes, changes colour and goes on.</summary>
    public void SuperFarmerAnim()
    {
        // The bike state is read first because SetBikeState clears it. Getting off comes before
        // the freeze, so the pose saved for later is idle and not biking.
        _wasOnBike = _onBike;
        if (_onBike) SetBikeState(false);
        FreezeSteps();
        CameraRig.Instance?.SetCameraPreset(CamSuperFarmerPreset, 0.7f, Ease.InOutQuad, true);
        if (VisualRoot != null) Tween.LocalRotate(VisualRoot, MathUtil.Euler(0f, 160f, 0f), 0.3f).SetLink(GameObject);
        ShowHud(false);
        Invoke(() => SetAnimState(AnimState.Strong, false), 0.45f);
        Invoke(() =>
        {
            // UnFreeze goes first because it restores the saved idle pose; mounting afterwards
            // sets the biking pose, which would otherwise be lost.
            UnFreeze();
            if (_wasOnBike) SetBikeState(true);
            CameraRig.Instance?.SetCameraPreset(GameController.Instance?.GamePreset, 0.5f, Ease.InOutQuad, true);
            ShowHud(true);
        }, 2.65f);
    }

    private static void ShowHud(bool show)
    {
        var ui = UIController.Instance;
        ui?.SignRoot?.GameObject.SetActive(show);
        ui?.ToolBox?.GameObject.SetActive(show);
    }

    /// <summary>Called by the intro's animation: the burst, and the body turns to the super colour.</summary>
    public void ChangeColor()
    {
        FX_SuperFarmer?.Play();
        if (Renderer == null || SuperFarmerMode == null) return;
        Renderer.Material.TweenColor(SuperFarmerMode.FarmerColor, 0.25f).SetEase(Ease.InQuad).SetLink(GameObject);
    }

    // ---- tree and fishing approaches ----

    public void StartShakingTree(Vector3 treePos)
    {
        // Still true from an earlier tree; cleared so that the mini-game, which waits for this
        // flag, does not begin before the farmer arrives.
        JoinedTree = false;
        _isShaking = true;
        _canMove = false;
        var p = Transform.Position;
        // The tree is taken at the player's own height, so the walk and the look direction stay
        // level.
        var tree = new Vector3(treePos.X, p.Y, treePos.Z);
        var u = MathUtil.SafeNormalize(p - tree);
        Animator?.SetFloat("Speed", 6f);
        // Skipped when the player stands exactly at the tree, where there is no direction to look
        // in.
        if (VisualRoot != null && tree != p) VisualRoot.Rotation = MathUtil.LookRotation(tree - p);
        _approachTween?.Kill();
        // Stops 0.8 short of the trunk on the side the player came from: a tree at x = 5 and a
        // player at x = 2 give x = 4.2. The body is locked only on arrival.
        _approachTween = Tween.Move(Transform, tree + u * 0.8f, 0.6f).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            if (Rigidbody != null) Rigidbody.Constraints = RigidbodyConstraints.FreezeAll;
            SetAnimState(AnimState.Tree, false);
            JoinedTree = true;
        });
    }

    public void StopShaking()
    {
        _isShaking = false;
        _canMove = true;
        // The walk may still be running when the game ends; left alone, it would lock the body and
        // set the tree pose afterwards.
        _approachTween?.Kill();
        _approachTween = null;
        if (Rigidbody != null) Rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
        SetAnimState(AnimState.Idle, false);
    }

    public void StartFishing(Vector3 fishPos, float yRot, Action? callback)
    {
        _canMove = false;
        // Done before the walking speed is set, because leaving the bike also switches the pose to
        // idle.
        SetBikeState(false);
        Animator?.SetFloat("Speed", 6f);
        if (VisualRoot != null) VisualRoot.Rotation = MathUtil.Euler(0f, -yRot, 0f);
        _approachTween?.Kill();
        _approachTween = Tween.Move(Transform, fishPos, 0.6f).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            Animator?.SetFloat("Speed", 0f);
            // The callback runs with movement off and the body kinematic. UnFreeze gives back
            // movement but not the body, so ending the fishing has to cover both.
            if (Rigidbody != null) Rigidbody.IsKinematic = true;
            callback?.Invoke();
        });
    }
}
