/*
 * Drives a farmhand as a state machine that Update advances once per frame. Idle looks for a
 * route, the two joining states use up _path one waypoint at a time, Cultivating moves from cell
 * to cell, and WaitingForInput lasts until ContinueWorking or a full reset. The states steer only
 * by setting _targetPos, which UpdateJoystick turns into stick input. Harvested units come in
 * through IncreasePurseQuantity, which sends the worker to the barn when the bag is full;
 * TransferToBarn then leads back to Idle. Update does nothing until both Init and Start have run.
 */
using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A farmhand of a barn, tied to the crop of its first field. Once hired it walks a parcel route to its field,
/// works the cells in the field's state with its tool, fills its bag from the cells it harvests, carries the full
/// bag to the barn and unloads it; with the barn full it waits beside its scythe until the player empties it.
/// A watchdog sends a worker that stopped moving back to its base.
/// </summary>
public class WorkerController : HumanController
{
    public enum StateMachine
    {
        /// <summary>
        /// The value before Init; Update's switch has no case for it, and ResetWorker(false)
        /// replaces it with Idle.
        /// </summary>
        None = 0,
        Idle = 1,
        JoiningField = 2,
        Cultivating = 3,
        JoiningBarn = 4,
        WaitingForInput = 5,
    }

    public const float GRAINBAG_DEFAULT_SCALE = 1f;
    public const float GRAINBAG_MAX_SCALE = 3f;
    /// <summary>
    /// Seconds a cultivating worker may spend on one target before CultivatingStep swaps it for a
    /// random cell of the field.
    /// </summary>
    public const float ACTION_TIMEOUT_TIME = 8f;
    public const float INTERVAL_TIMEOUT_CHECK = 3f;
    /// <summary>
    /// With a check every 3 seconds, three checks give a window of about 9 seconds in which the
    /// worker has to cover more than 2 units.
    /// </summary>
    public const int NB_CHECKS_BEFORE_RESET = 3;
    /// <summary>How long an unload takes before the worker goes back to work.</summary>
    public const float UnloadDuration = 1.25f;

    /// <summary>
    /// The three boxes stand in when there is no GameController. Their components are not plain
    /// extents: QueryToolVolume reads only X of the seed box, as a sphere radius.
    /// </summary>
    private static readonly Vector3 DefaultSeedBox = new(1.2f, 2f, 1.2f);
    /// <summary>
    /// X is the distance ahead of the can, Y the half length of the capsule and Z its radius before
    /// a factor of 1.25.
    /// </summary>
    private static readonly Vector3 DefaultWaterBox = new(1.25f, 1.7f, 1.25f);
    private static readonly Vector3 DefaultHarvestBox = new(0.5f, 1.5f, 0.5f);

    [NotCopied] public StateMachine State = StateMachine.None;
    public Transform? SyntheWaypointIdle;
    public Transform? SyntheWaypointBase;
    [NotCopied] protected Barn? _associatedBarn;
    /// <summary>
    /// Where the worker is walking now; null makes UpdateJoystick return zero, so it gets no stick
    /// input.
    /// </summary>
    [NotCopied] protected Vector3? _targetPos;
    /// <summary>
    /// The second leg of the L planned by JoinFarthestFieldCell, taken up when the corner has been
    /// reached.
    /// </summary>
    [NotCopied] protected Vector3? _nextTargetPos;
    /// <summary>
    /// Vector3.Zero counts as not set yet: Start and ResetWorker then take the current position as
    /// the base.
    /// </summary>
    [NotCopied] protected Vector3 _basePos;
    /// <summary>The fields the worker tends; the first one gives its crop.</summary>
    public List<Field> Fields = new();
    /// <summary>
    /// Waypoints still ahead, the next one first. An empty list in a joining state means the goal
    /// has been reached.
    /// </summary>
    [NotCopied] protected List<Vector3> _path = new();
    [NotCopied] protected int _purse;
    [NotCopied] protected int _purseCapacity = 50;
    /// <summary>The worker's level, copied from the barn record; -1 = not hired.</summary>
    [NotCopied] public int Level = -1;
    public GameObject? GrainBag;
    /// <summary>Where harvest drops fly to.</summary>
    public Transform? CollectRoot;
    [NotCopied] protected int _blockingLayerMask;
    [NotCopied] protected Field? _connectedMasterField;
    [NotCopied] protected bool _hasBeenInitialized;
    [NotCopied] protected float _cultivatingTimeOut = ACTION_TIMEOUT_TIME;
    [NotCopied] protected int _checkCount;
    [NotCopied] protected float _antiStuckTimeOutTimer = INTERVAL_TIMEOUT_CHECK;
    [NotCopied] protected Vector3 _lastStuckCheckPos;
    /// <summary>
    /// Length of the way walked since the last watchdog window began, summed frame by frame, so a
    /// worker going in circles still counts as moving.
    /// </summary>
    [NotCopied] protected float _deltaMove;
    /// <summary>
    /// Set by StopWorking and cleared by ContinueWorking or a full reset. While it is set the
    /// watchdog does not count and the tool display is left alone.
    /// </summary>
    [NotCopied] protected bool _isBarnFull;
    /// <summary>
    /// True while an unload runs. The state stays JoiningBarn with an empty path for that time, so
    /// FollowRoute asks for a transfer every frame and this flag turns the repeats away.
    /// </summary>
    [NotCopied] protected bool _transfering;
    public float MinRunningAnimSpeed = 1f;
    public float MaxRunningAnimSpeed = 1f;
    [NotCopied] private int _detectionMask, _animalMask;
    [NotCopied] private bool _started;

    /// <summary>
    /// Null when the list is empty or its first entry is null.
    /// </summary>
    public CropData? Crop => Fields.Count > 0 ? Fields[0]?.Crop : null;

    public Barn? AssociatedBarn => _associatedBarn;

    /// <summary>Units in the worker's bag.</summary>
    public int Purse => _purse;

    public int PurseCapacity => _purseCapacity;

    public Vector3 BasePosition => _basePos;

    public Vector3? TargetPosition => _targetPos;

    public IReadOnlyList<Vector3> Path => _path;

    public bool IsBarnFull => _isBarnFull;

    /// <summary>Units per minute the worker adds to its barn while away.</summary>
    public float GetFillPerMinute
    {
        get
        {
            var gc = GameController.Instance;
            float min = gc?.WorkerFillSpeedMin ?? 20f, max = gc?.WorkerFillSpeedMax ?? 50f, steps = gc?.WorkersNbUpgrades ?? 20;
            // Linear in the level: with the fallback values, level 5 of 20 gives 20 + 30 x 0.25 =
            // 27.5. An unhired worker's -1 is clamped to 0 and gives the minimum.
            return min + (max - min) * Math.Clamp(Level / steps, 0f, 1f);
        }
    }

    public override float GetRunningSpeed()
    {
        var gc = GameController.Instance;
        float min = gc?.WorkerSpeedMin ?? 1f, max = gc?.WorkerSpeedMax ?? 1.5f;
        // Places BaseSpeed within the worker speed range, so 1.25 between 1 and 1.5 gives 0.5.
        // Equal limits give 0 instead of a division by zero.
        float t = max != min ? Math.Clamp((BaseSpeed - min) / (max - min), 0f, 1f) : 0f;
        return MinRunningAnimSpeed + (MaxRunningAnimSpeed - MinRunningAnimSpeed) * t;
    }

    /// <summary>Toward the target the stick is the negated direction; the worker's root is turned half a turn to match.</summary>
    protected override Vector2 UpdateJoystick()
    {
        if (_targetPos is not { } target) return Vector2.Zero;
        var d = target - Transform.Position;
        var flat = new Vector2(d.X, d.Z);
        // Height is ignored, so a target straight above or below leaves a zero vector, and
        // normalizing that would give NaN.
        if (flat.LengthSquared() < 1e-8f) return Vector2.Zero;
        flat = Vector2.Normalize(flat);
        return new Vector2(-flat.X, -flat.Y);
    }

    // ---- life ----

    /// <summary>Binds the worker to its barn and sends it to its base; acts once.</summary>
    public virtual void Init(Barn barn)
    {
        if (_hasBeenInitialized) return;
        _associatedBarn = barn;
        // The flag is set only after this reset, so Update first runs with the worker at its base,
        // the bag empty and the state Idle.
        ResetWorker(false);
        _hasBeenInitialized = true;
    }

    protected override void Start()
    {
        if (GameController.Instance is { HideWorkers: true })
        {
            // Leaving before _started is set also keeps Update idle should the object be switched
            // on again.
            GameObject.SetActive(false);
            return;
        }
        base.Start();
        _started = true;
        if (_basePos == Vector3.Zero) _basePos = Transform.Position;
        _antiStuckTimeOutTimer = INTERVAL_TIMEOUT_CHECK;
        _cultivatingTimeOut = ACTION_TIMEOUT_TIME;
        _blockingLayerMask = Layers.Mask("Bound");
        _detectionMask = Layers.Mask("Detection");
        _animalMask = Layers.Mask("Animal");
    }

    protected override void OnEnable()
    {
        // Keeps state, bag and route, so a worker that was switched off goes on where it stopped.
        ResetWorker(true);
        if (_isBarnFull) SetAnimState(AnimState.WorkerIdle, true);
    }

    /// <summary>
    /// Gives up the shared bubble; the setter does nothing when the bubble belongs to another
    /// target.
    /// </summary>
    protected override void OnDisable() => IsShowingBubble = false;

    /// <summary>
    /// Clears the watchdog; without <paramref name="keepState"/> the worker goes back to its base with an empty bag
    /// and starts over from Idle.
    /// </summary>
    public void ResetWorker(bool keepState)
    {
        ResetAntiStuckSystemValues();
        if (_basePos == Vector3.Zero) _basePos = Transform.Position;
        if (!keepState)
        {
            Transform.Position = _basePos;
            // The body is moved along with the transform so that the two agree on the position
            // after the jump.
            if (Rigidbody != null) Rigidbody.Position = _basePos;
            // What the bag held is dropped, not delivered. This must come before
            // UpdateGrainBagSize, which computes the scale from _purse.
            _purse = 0;
            if (GrainBag != null) GrainBag.SetActive(true);
            UpdateGrainBagSize(true, 0f);
            _isBarnFull = false;
            State = StateMachine.Idle;
            _targetPos = null;
            _nextTargetPos = null;
            _path.Clear();
            PlayAnimationForTask(FieldTool, true, true);
        }
        else if (_isBarnFull)
        {
            // A worker waiting at a full barn is put back into its waiting pose, with no field and
            // no tool, rather than into a work animation.
            CurrentField = null;
            FieldTool = Field.State.Null;
            StopWorking();
        }
        else PlayAnimationForTask(FieldTool, true, true);
    }

    public void ResetAntiStuckSystemValues()
    {
        _deltaMove = 0f;
        _checkCount = 0;
        _antiStuckTimeOutTimer = INTERVAL_TIMEOUT_CHECK;
    }

    // ---- the frame ----

    protected override void Update()
    {
        if (!_hasBeenInitialized || !_started) return;
        var gc = GameController.Instance;

        // watchdog
        _antiStuckTimeOutTimer -= Time.DeltaTime;
        var position = Transform.Position;
        // Adds this frame's step. Summing steps rather than comparing end points keeps a worker
        // that returns to the same spot from looking stuck.
        _deltaMove += Vector3.Distance(_lastStuckCheckPos, position);
        _lastStuckCheckPos = position;
        if (_antiStuckTimeOutTimer <= 0f)
        {
            _antiStuckTimeOutTimer = INTERVAL_TIMEOUT_CHECK;
            if (_isBarnFull)
            {
                // Waiting is not being stuck, so the counters are held at zero and a fresh window
                // starts when work goes on.
                _deltaMove = 0f;
                _checkCount = 0;
            }
            else if (++_checkCount >= NB_CHECKS_BEFORE_RESET)
            {
                // Checked on the third tick: 2 units or less in about 9 seconds sends the worker
                // to its base, otherwise a new window begins. ResetWorker clears the counters
                // itself.
                if (_deltaMove <= 2f) ResetWorker(false);
                else
                {
                    _deltaMove = 0f;
                    _checkCount = 0;
                }
            }
        }

        base.Update();

        switch (State)
        {
            case StateMachine.Idle:
                JoinField();
                break;
            case StateMachine.JoiningField:
            case StateMachine.JoiningBarn:
                FollowRoute();
                break;
            case StateMachine.Cultivating:
                CultivatingStep();
                break;
            case StateMachine.WaitingForInput:
                var player = gc?.Player;
                // The bubble shows while the player is within about 6.3 units, the square root of
                // 40, and hides when there is no player.
                IsShowingBubble = player != null && Vector3.DistanceSquared(Transform.Position, player.Transform.Position) <= 40f;
                break;
        }

        if (GrainBag != null)
        {
            // The bag is visible while harvesting or empty-handed and hidden while the worker
            // holds another tool.
            bool showBag = FieldTool is Field.State.Harvest or Field.State.Null;
            if (GrainBag.ActiveSelf != showBag) GrainBag.SetActive(showBag);
        }

        var pos = Transform.Position;
        // The volume is chosen by the tool held at this point; the pose step below may still clear
        // FieldTool before the colliders are gone through.
        var toolColliders = QueryToolVolume(pos, gc);

        foreach (var c in Physics.OverlapSphere(pos, 1.25f, _animalMask))
            c.GetComponentInParent<IDetectable>()?.Interact(this);

        // the field under the worker
        CropData? foundCrop = null;
        Field? found = null;
        // The first field cell in the overlap result decides the field; other detectables are
        // passed over.
        foreach (var c in Physics.OverlapSphere(pos, 1.5f, _detectionMask))
        {
            if (c.GetComponent<IDetectable>() is not FieldCell cell) continue;
            found = cell.ParentField;
            foundCrop = found?.Crop;
            break;
        }
        CurrentField = found;
        // Stepping straight from one crop onto another leaves CurrentField null for one frame.
        // _prevCrop is updated right after, so the next frame accepts the new field. A frame with
        // no cell in between sets _prevCrop to null and skips this.
        if (found != null && foundCrop != null && _prevCrop != null && foundCrop != _prevCrop) CurrentField = null;
        _prevCrop = foundCrop;

        // pose
        bool harvestFound = false;
        if (IsWorking)
        {
            if (FieldTool == Field.State.Harvest)
            {
                // Looks for a ripe cell in a sphere raised by one unit. The result also decides
                // below whether harvesting slows the worker.
                foreach (var c in Physics.OverlapSphere(pos + Vector3.UnitY, 1.75f, _detectionMask))
                {
                    if (c.GetComponent<IDetectable>() is not FieldCell { CurrentState: Field.State.Harvest }) continue;
                    PlayAnimationForTask(Field.State.Harvest, false, false);
                    SetAnimState(AnimState.Harvesting, false);
                    _lastHarvestTime = Time.Elapsed;
                    harvestFound = true;
                    break;
                }
                // The harvest pose is held for one second after the last ripe cell, so small gaps
                // between ripe cells don't break the animation.
                if (!harvestFound && _curAnimState == AnimState.Harvesting && Time.Elapsed - _lastHarvestTime > 1f)
                {
                    _taskInt = NoTask;
                    SetAnimState(AnimState.Idle, false);
                }
            }
        }
        else
        {
            // With the barn full the pose is left as it is, since StopWorking has set WorkerIdle.
            if (_taskInt != NoTask && !_isBarnFull) SetAnimState(AnimState.Idle, false);
            _taskInt = NoTask;
            FieldTool = Field.State.Null;
        }

        // work and speed
        float multiplier = 1f;
        bool working = IsWorking;
        // Applies the tool to what lies in its volume and finds the walking speed. The slowest
        // factor wins and the start value of 1 is the ceiling: 0.8 and 0.6 give 0.6.
        foreach (var c in toolColliders)
        {
            var detectable = c.GetComponent<IDetectable>();
            // A cell is worked only when its state matches the tool; detectables that are not
            // cells always get the call.
            if (detectable is FieldCell cell && cell.CurrentState != FieldTool) continue;
            detectable?.Interact(this);
            if (detectable is FieldCell worked && worked.CurrentState is Field.State.Seed or Field.State.Water && FieldTool is Field.State.Seed or Field.State.Water)
                PlayAnimationForTask(FieldTool, false, false);
            float f = working ? GameController.GetSpeedMultiplierForDetectableType(detectable) : 1f;
            // Holding the scythe with no ripe cell near costs no speed.
            if (working && FieldTool == Field.State.Harvest && !harvestFound) f = 1f;
            multiplier = MathF.Min(multiplier, f);
        }
        _speedMultiplier = multiplier;

        // Leaves the scythe where StopWorking put it, beside the waiting worker.
        if (_isBarnFull) return;
        ShowToolInHand();
    }

    private Collider[] QueryToolVolume(Vector3 p, GameController? gc)
    {
        var visual = VisualRoot ?? Transform;
        var forward = visual.Forward;
        switch (FieldTool)
        {
            case Field.State.Water:
                var can = WateringCanRoot ?? visual;
                var b = gc?.WaterBoundingBox ?? DefaultWaterBox;
                var c = can.Position + can.Forward * b.X;
                // A capsule lying across the can's direction. With the fallback box its centre is
                // 1.25 ahead, its ends 1.7 to either side and its radius 1.25 x 1.25 = 1.5625.
                return Physics.OverlapCapsule(c - can.Right * b.Y, c + can.Right * b.Y, b.Z * 1.25f, _detectionMask);
            case Field.State.Harvest:
                return Physics.OverlapBox(p + forward, gc?.HarvestBoundingBox ?? DefaultHarvestBox, visual.Rotation, _detectionMask);
            default:
                // Serves seeding and empty hands alike: with the fallback box, a sphere of radius
                // 1.2 centred 1.2 ahead, which just reaches back to the worker.
                return Physics.OverlapSphere(p + forward * 1.2f, (gc?.SeedBoundingBox ?? DefaultSeedBox).X, _detectionMask);
        }
    }

    // ---- routes ----

    /// <summary>Sets out for the master field along the parcel route; stays Idle while there is no route.</summary>
    public void JoinField()
    {
        // Asks for a fresh lookup, so a change in the fields is seen on the next try. Each early
        // return below leaves the state Idle, and Update tries again next frame.
        var master = GetMasterField(true);
        if (master == null || master.ParentParcel == null || master.ParentParcel.IsLocked) return;
        var here = WorldController.Instance?.GetParcelAtPosition((VisualRoot ?? Transform).Position.X, (VisualRoot ?? Transform).Position.Z);
        if (here == null) return;
        var route = here.FindPathTo(master.ParentParcel);
        if (route == null) return;
        _path = route.Select(r => r.Transform.Position).ToList();
        State = StateMachine.JoiningField;
    }

    /// <summary>
    /// Takes one step along _path per frame: pick a target for the first waypoint, or drop that
    /// waypoint once it is within 1 unit. Arrival is noticed on the frame after the last one was
    /// dropped.
    /// </summary>
    private void FollowRoute()
    {
        if (_path.Count == 0)
        {
            OnObjectiveReached(State);
            return;
        }
        if (_targetPos == null)
        {
            var p = _path[0];
            // Shifts the waypoint by up to 1 unit along X, so workers on the same route don't all
            // walk to one point. The shift is drawn once per waypoint, because _targetPos is then
            // kept.
            _targetPos = p with { X = p.X + Rng.InsideUnitCircle().X };
        }
        if (Vector3.DistanceSquared(Transform.Position, _targetPos.Value) <= 1f) OnReachedPathWayPoint();
    }

    public void OnReachedPathWayPoint()
    {
        if (_path.Count > 0) _path.RemoveAt(0);
        _targetPos = null;
    }

    public void OnObjectiveReached(StateMachine state)
    {
        switch (state)
        {
            case StateMachine.JoiningBarn:
                var gc = GameController.Instance;
                // Drops are skipped when the worker is out of view or a mini game is running.
                TransferToBarn((Renderer != null && !Renderer.IsVisible) || (gc != null && gc.IsInMiniGame));
                break;
            case StateMachine.JoiningField:
                var barn = _associatedBarn;
                var crop = Crop;
                // A full barn is noticed here, on arrival at the field, and not while unloading. A
                // crop missing from the barn's dictionary counts as 0.
                if (barn != null && crop != null && barn.PurseDico != null && barn.PurseDico.GetValueOrDefault(crop) >= barn.Capacity)
                {
                    StopWorking();
                    break;
                }
                JoinFarthestFieldCell();
                State = StateMachine.Cultivating;
                break;
            default:
                throw new NotImplementedException(string.Format(CultureInfo.InvariantCulture, "State {0} not handled", state));
        }
    }

    /// <summary>Walks an L across the field along lines of cells that still need work, then on to the farthest such cell.</summary>
    public void JoinFarthestFieldCell()
    {
        // The corner has been reached: walk the second leg without planning anew.
        if (_nextTargetPos != null)
        {
            _targetPos = _nextTargetPos;
            _nextTargetPos = null;
            return;
        }
        var field = GetMasterField(false);
        if (field != null)
        {
            var w = Transform.Position;
            FieldCell? farthest = null;
            // Starting below zero lets a cell at distance 0 qualify. Distance is the sum of the X
            // and Z gaps, the length of an L-shaped walk, and on a tie the earlier cell stays.
            float best = -1f;
            foreach (var cell in field.FieldCells)
            {
                if (cell.CurrentState != field.FieldState) continue;
                var cp = cell.Transform.Position;
                float d = MathF.Abs(cp.X - w.X) + MathF.Abs(cp.Z - w.Z);
                if (d > best)
                {
                    best = d;
                    farthest = cell;
                }
            }
            if (farthest != null)
            {
                var c = farthest.Transform.Position;
                // The cells nearest the two possible corners of the L. From (0, 0) to a cell at
                // (6, 4) in X and Z, a lies near (6, 0) and b near (0, 4).
                var a = field.GetClosestFieldCellToPos(new Vector3(c.X, c.Y, w.Z), false);
                var b = field.GetClosestFieldCellToPos(new Vector3(w.X, c.Y, c.Z), false);
                Vector2 corner;
                // When the two corner cells differ in state, the walk goes by a if a still needs
                // the field's work and otherwise by b. When they don't differ, the longer axis
                // comes first: for (6, 4) that is the corner (6, 0). With neither corner cell the
                // corner is the target cell itself.
                if (a != null && b != null && a.CurrentState != b.CurrentState)
                    corner = a.CurrentState == field.FieldState ? new Vector2(c.X, w.Z) : new Vector2(w.X, c.Z);
                else if (a != null && MathF.Abs(w.X - c.X) > MathF.Abs(w.Z - c.Z)) corner = new Vector2(c.X, w.Z);
                else corner = b != null ? new Vector2(w.X, c.Z) : new Vector2(c.X, c.Z);
                _nextTargetPos = c;
                var jitter = Rng.InsideUnitCircle();
                // The corner moves by up to 0.2, well inside the 1 unit that counts as reached.
                _targetPos = new Vector3(corner.X + 0.2f * jitter.X, c.Y, corner.Y + 0.2f * jitter.Y);
            }
        }
        if (State != StateMachine.WaitingForInput) IsShowingBubble = false;
        // The tool follows the field under the worker and is chosen only when a new L is planned;
        // off the field the current tool is kept.
        if (CurrentField != null) TakeTool(CurrentField.FieldState);
    }

    public void OnReachedFarthestCell() => JoinFarthestFieldCell();

    private void CultivatingStep()
    {
        if (_targetPos == null) return;
        _cultivatingTimeOut -= Time.DeltaTime;
        var visual = VisualRoot ?? Transform;
        // After 8 seconds on one target, or with a Bound collider within 1 unit ahead, a random
        // cell becomes the target. A pending second leg is kept and follows once that cell is
        // reached.
        if (_cultivatingTimeOut <= 0f || Physics.Raycast(visual.Position, visual.Forward, 1f, _blockingLayerMask))
        {
            _cultivatingTimeOut = ACTION_TIMEOUT_TIME;
            _targetPos = GetRandomFieldPosition();
        }
        if (Vector3.DistanceSquared(Transform.Position, _targetPos.Value) <= 1f)
        {
            _cultivatingTimeOut = ACTION_TIMEOUT_TIME;
            _targetPos = null;
            JoinFarthestFieldCell();
        }
    }

    // ---- the master field ----

    public bool HasMasterField => _connectedMasterField != null || GetMasterField(false) != null;

    /// <summary>The field with cells that the worker's fields belong to; cached while it keeps cells.</summary>
    public Field? GetMasterField(bool refresh)
    {
        if (refresh) _connectedMasterField = null;
        // The cached field is trusted only while it has cells; otherwise the worker's fields are
        // searched in order and the first one with a master field supplies it.
        if (_connectedMasterField != null && _connectedMasterField.FieldCells.Count > 0) return _connectedMasterField;
        _connectedMasterField = null;
        foreach (var field in Fields)
        {
            if (field == null) continue;
            var masters = field.FindMasterFields();
            if (masters.Count == 0) continue;
            _connectedMasterField = masters[0];
            break;
        }
        return _connectedMasterField;
    }

    /// <summary>Whether the barn finds a route to the master field (they lie in one section).</summary>
    public bool CanReachMasterField(Barn barn)
    {
        var master = GetMasterField(false);
        if (master?.ParentParcel == null || barn.Parcel == null) return false;
        return barn.Parcel.FindPathTo(master.ParentParcel) != null;
    }

    public Vector3 GetRandomFieldPosition()
    {
        var field = GetMasterField(false);
        var cell = field?.FieldCells.RandomItem();
        // Without a cell the worker's own position is returned, which CultivatingStep treats as
        // reached in the same frame.
        return cell != null ? cell.Transform.Position : Transform.Position;
    }

    // ---- the bag ----

    /// <summary>A harvested cell credits the bag; a full bag (the rest is lost) heads for the barn.</summary>
    public virtual void IncreasePurseQuantity(int amount)
    {
        _purse += amount;
        if (_purse < _purseCapacity) return;
        // Anything above capacity is cut: 45 in the bag plus 10 with room for 50 leaves 50.
        _purse = _purseCapacity;
        State = StateMachine.JoiningBarn;
        // Putting the tool away keeps the worker from working cells in other states on its way to
        // the barn.
        TakeTool(Field.State.Null);
        FindPathToBarn();
    }

    /// <summary>A harvest drop reached the bag, or an off-screen harvest was credited.</summary>
    public virtual void OnDropAddedToPurse() => UpdateGrainBagSize(false, 0.2f);

    public void UpdateGrainBagSize(bool instant, float duration)
    {
        if (GrainBag == null) return;
        // The scale runs from 1 to 3 with the fill, so 25 of 50 units gives 2. A capacity of 0
        // counts as empty and avoids the division.
        float t = _purseCapacity > 0 ? Math.Clamp(_purse / (float)_purseCapacity, 0f, 1f) : 0f;
        float size = GRAINBAG_DEFAULT_SCALE + (GRAINBAG_MAX_SCALE - GRAINBAG_DEFAULT_SCALE) * t;
        var bag = GrainBag.Transform;
        if (instant)
        {
            // A scale tween still running would overwrite the size set on the next line.
            Tween.Kill(bag);
            bag.LocalScale = new Vector3(size);
            return;
        }
        Tween.Kill(bag);
        Tween.Scale(bag, size, duration).SetEase(Ease.OutBack).SetTarget(bag).SetLink(GrainBag);
    }

    /// <summary>The bag holds round(50 x <paramref name="newMultiplier"/>) units, at least 1.</summary>
    public void SetPurseCapacity(float newMultiplier) =>
        _purseCapacity = Math.Max(1, (int)MathF.Round(50f * newMultiplier, MidpointRounding.AwayFromZero));

    public void SetSpeed(float newSpeed) => BaseSpeed = newSpeed;

    /// <summary>
    /// Replaces the route with one to the barn. If no route is found the path stays empty, which
    /// FollowRoute takes as arrival, so the bag is unloaded on the spot.
    /// </summary>
    public void FindPathToBarn()
    {
        _path.Clear();
        _targetPos = null;
        var barn = _associatedBarn;
        var visual = VisualRoot ?? Transform;
        var here = WorldController.Instance?.GetParcelAtPosition(visual.Position.X, visual.Position.Z);
        if (barn?.Parcel == null || here == null) return;
        var route = here.FindPathTo(barn.Parcel);
        // An empty route has no last element to replace with the docking spot below.
        if (route == null || route.Count == 0) return;
        _path = route.Select(r => r.Transform.Position).ToList();
        if (barn.DockingSpot != null) _path[^1] = barn.DockingSpot.Position;
    }

    /// <summary>Unloads the bag into the barn, drops flying out unless <paramref name="instant"/>; Idle again 1.25 s later.</summary>
    public void TransferToBarn(bool instant)
    {
        if (_transfering) return;
        _transfering = true;
        var crop = Crop;
        // The bag has to be credited before it is emptied on the next line; without a crop nothing
        // is credited.
        if (crop != null) _associatedBarn?.AddToBarn(crop, _purse);
        _purse = 0;
        UpdateGrainBagSize(false, 1f);
        // Twenty drops whatever the bag held, one every 0.05 seconds. The last starts at 0.95
        // seconds, before the unload ends at 1.25.
        if (!instant)
            for (int i = 0; i < 20; i++) Invoke(SpawnDrop, i * 0.05f, realTime: true);
        Invoke(() =>
        {
            _transfering = false;
            // From Idle the worker sets out for its field again, where the barn's stock is
            // checked.
            State = StateMachine.Idle;
        }, UnloadDuration, realTime: true);
    }

    /// <summary>A drop of the worker's crop thrown around it; its icon flies to the barn's panel when that shows.</summary>
    public void SpawnDrop()
    {
        var crop = Crop;
        var gc = GameController.Instance;
        if (crop == null) return;
        Drop? drop;
        // The pooled sprite drop is used only when 3D drops are off, the crop has a sprite and the
        // pool hands one out; any other case makes a copy of the crop's prototype.
        if (gc != null && !gc.Use3DDrops && crop.HasSpriteVersion && gc.SpriteDropsPool?.Grab() is { } pooled) drop = pooled;
        else
        {
            var prototype = FarmTemplates.Prototype<Drop>(crop.Drop);
            if (prototype == null) return;
            drop = Instantiate(prototype, gc != null ? gc.Transform : null);
        }
        var origin = Transform.Position;
        drop.Transform.Position = origin;
        drop.Init(crop, false);
        float distance = Rng.Range(1.75f, 3.25f), yaw = Rng.Range(0f, 360f);
        // Lands 1.75 to 3.25 units away in a random direction, a quarter unit above the worker's
        // position.
        var landing = origin + new Vector3(0f, 0.25f, 0f) + Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, yaw, 0f)) * distance;
        var barn = _associatedBarn;
        // After landing the drop lies for 0.2 seconds and is then destroyed. The barn is read into
        // a local first, so the delayed code uses the one known at the throw.
        GameController.ThrowSequence(drop.Transform, landing).SetDelay(Rng.Range(0f, 0.2f)).OnComplete(() => drop.Invoke(() =>
        {
            var hud = barn?.BarnHUD;
            // Null while the barn's panel is hidden or absent; the drop then disappears without a
            // flying icon.
            var icon = hud != null && hud.GameObject.ActiveInHierarchy ? hud.GetIconPosForCrop(crop) : null;
            if (icon != null)
                UIController.Instance?.FlySprite(drop.Transform.Position, icon, GameSprites.IconOf(crop), crop.DropSpriteScale, 0.6f, 0f, false, false);
            drop.Destroy();
        }, 0.2f, realTime: true));
    }

    // ---- the full barn ----

    /// <summary>The barn has no room for the crop: wait beside the scythe.</summary>
    public void StopWorking()
    {
        State = StateMachine.WaitingForInput;
        FieldTool = Field.State.Null;
        _isBarnFull = true;
        SetAnimState(AnimState.WorkerIdle, false);
        var scythe = Scythe;
        if (scythe != null && SyntheWaypointIdle != null)
        {
            // Parenting without keeping the world position, then clearing the local offset and
            // rotation, puts the scythe exactly on the waypoint.
            scythe.Transform.SetParent(SyntheWaypointIdle, false);
            scythe.Transform.LocalPosition = Vector3.Zero;
            scythe.Transform.LocalRotation = Quaternion.Identity;
            scythe.SetActive(true);
        }
        // Turns the visual back to the facing of its parent over 0.3 seconds; ContinueWorking
        // cancels this by killing tweens on the same target.
        if (VisualRoot != null)
            Tween.LocalRotate(VisualRoot, Quaternion.Identity, 0.3f).SetTarget(VisualRoot).SetLink(GameObject);
    }

    /// <summary>The player emptied the full barn: back to work.</summary>
    public virtual void ContinueWorking()
    {
        State = StateMachine.Idle;
        _isBarnFull = false;
        SetAnimState(AnimState.Idle, false);
        var scythe = Scythe;
        if (scythe != null && SyntheWaypointBase != null)
        {
            scythe.Transform.SetParent(SyntheWaypointBase, false);
            scythe.Transform.LocalPosition = Vector3.Zero;
            scythe.Transform.LocalRotation = Quaternion.Identity;
            // The scythe goes back to its base hidden; ShowToolInHand is called again once
            // _isBarnFull is false.
            scythe.SetActive(false);
        }
        // Stops the turn begun by StopWorking, so it doesn't work against the rotation of the
        // walking worker.
        if (VisualRoot != null) Tween.Kill(VisualRoot);
    }

    private GameObject? Scythe
    {
        get
        {
            // Tools is indexed by the numeric value of Field.State, so a shorter array has no
            // harvest entry and gives null.
            if (Tools.Length <= (int)Field.State.Harvest) return null;
            var objs = Tools[(int)Field.State.Harvest]?.Objs;
            return objs is { Length: > 0 } ? objs[0] : null;
        }
    }

    /// <summary>Whether the shared bubble shows "my barn is full" over this worker.</summary>
    public bool IsShowingBubble
    {
        get
        {
            var bubble = UIController.Instance?.Bubble;
            return bubble != null && bubble.Target == Transform;
        }
        set
        {
            // One bubble serves several targets. Since the getter is true only for this worker,
            // setting false can't close a bubble shown for another, while setting true takes the
            // bubble over.
            if (value == IsShowingBubble) return;
            var bubble = UIController.Instance?.Bubble;
            if (bubble == null) return;
            if (value) bubble.Active(UIUtility.Localize("MyBarnIsFull"), Transform);
            else bubble.Desactive();
        }
    }
}
