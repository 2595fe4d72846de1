/*
 * Runs a farm animal as a small state machine: Update counts a decision timer down while it idles
 * or munches, sends it along random waypoints, and steps its flight from a foe. Init must run
 * before any of this, as it fetches the body, the pen and the saved collection time; a passing-by
 * animal calls it from Start. Interact begins a flight, and during the flight a catch by the
 * player turns into a mini-game, thrown loot or an ad offer. The body is kinematic while tweens
 * move it, and SwitchRB makes it dynamic for the flight. A count and a collection flag are static,
 * shared between animals, so each animal gives back only what it took when it goes.
 */
using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A farm animal on its parcel: short walks around its spot, idling and munching, running from a character that
/// moves into it. Its loot grows back on a timer; a ready animal caught by the player starts its mini-game or
/// throws its loot. A passing-by animal carries a coin bonus paid through a rewarded ad instead, and leaves once
/// it is off screen.
/// </summary>
public class AnimalController : Behaviour, IDetectable, IMiniGameObject
{
    /// <summary>
    /// None is the value before Init, and Interact ignores an animal in it. The decision timer runs
    /// only in Idle and MunchPeck; Walking and Celebrating end through their own callbacks.
    /// </summary>
    public enum StateMachine
    {
        None = 0,
        Idle = 1,
        Walking = 2,
        Fleeing = 3,
        Celebrating = 4,
        MunchPeck = 5,
    }

    /// <summary>
    /// Seconds a flight may last; Init and StopFleeing refill the timer from it.
    /// </summary>
    public const float FLEE_TIME = 3f;
    /// <summary>
    /// The number of equal coins a cash bonus is split into: a bonus of 100 becomes 20 coins of 5.
    /// </summary>
    public const int CashCoins = 20;

    [NotCopied] public StateMachine State;
    [NotCopied] protected Rigidbody? _rb;
    public Animator? Animator;
    public float DecisionTime = 4f;
    /// <summary>
    /// Starts at zero, so the first Update after Init begins a walk. It is refilled when a walk
    /// starts, not when it ends, which leaves a full DecisionTime for the rest that follows.
    /// </summary>
    [NotCopied] protected float _decisionTimer;
    /// <summary>
    /// Horizontal distance to the player, in world units, below which a fleeing animal counts as
    /// caught.
    /// </summary>
    public float DetectionRadius = 3f;
    /// <summary>Keeps the template's facing; a hive never runs the animal's behaviour.</summary>
    public bool IsStatic;
    /// <summary>
    /// Length of one step in the open; a step out of a zone is one to four times as long.
    /// </summary>
    public float StepsLength = 1f;
    public float ViewAngle = 45f;
    /// <summary>
    /// Units per second in flight; a walk goes at a tenth of it.
    /// </summary>
    public float Speed = 2f;
    /// <summary>
    /// What blocks a step in the open. It includes the zone layers, so a walk that begins outside a
    /// zone does not step into one.
    /// </summary>
    [NotCopied] protected int _layerMask;
    public MiniGame? MiniGame;
    /// <summary>When the produce was last collected (device local time).</summary>
    [NotCopied] public DateTime LastCollected = DateTime.MinValue;
    public CoinDrop? CoinDrop;
    public bool IsPassingByAnimal;
    /// <summary>
    /// False until five seconds of real time after Init, so a passing-by animal that appears off
    /// screen is not removed before it can come into view.
    /// </summary>
    [NotCopied] protected bool _canBeDestroyed;
    public CropData? Loot;
    public int UnlockOrder;
    /// <summary>
    /// A value above zero takes precedence over Loot, both for readiness and in DropLoot.
    /// </summary>
    [NotCopied] public HugeNumber CashBonus = new(0);
    public FieldSign? SignPrefab;
    [NotCopied] private FieldSign? _sign;
    /// <summary>
    /// Holds the last value asked for, not whether a sign exists: it can be true while _sign is
    /// null.
    /// </summary>
    [NotCopied] private bool _signIsVisible;
    /// <summary>
    /// Where CheckOutOfBound puts an animal with no ground below it; its height is zero, whatever
    /// height the animal started at.
    /// </summary>
    [NotCopied] protected Vector3 _spawnPosition;
    [NotCopied] protected float _fleeTimer = FLEE_TIME;
    [NotCopied] protected Renderer? _renderer;
    private static int _passingbyAnimals;
    [NotCopied] private bool _preventFleeing;
    [NotCopied] private bool _isRegistered;
    private static bool _collectingPassingBy;
    // this animal set the shared collection flag and must clear it when it goes
    [NotCopied] private bool _holdsCollectingFlag;
    public string RVTrackingID = "Pig";
    [NotCopied] private AnimalSave? _thisAnimalSave;
    [NotCopied] private bool _miniGameOngoing;
    public float EntityRadius = 0.75f;
    /// <summary>
    /// World positions of the current walk; the first is where the animal stood when the path was
    /// made.
    /// </summary>
    [NotCopied] protected List<Vector3> _points = new();
    [NotCopied] protected PathTween? _roamingTween;
    [NotCopied] private int _lastFrameWaypointIdxChanged = int.MinValue;
    [NotCopied] private int _waypointOffset;
    [NotCopied] protected HumanController? _foe;
    // the parcel whose walls hold this animal; none for passing-by animals and hives
    [NotCopied] private Parcel? _pen;

    /// <summary>How far inside its pen walls' inner faces an animal's centre is held.</summary>
    public const float PenMargin = 0.2f;

    /// <summary>How far below its pen's floor an animal counts as fallen.</summary>
    public const float FallDepth = 1f;

    public static int PassingByAnimalCount => _passingbyAnimals;

    /// <summary>A cash-bonus collection is running somewhere.</summary>
    public static bool CollectingPassingBy => _collectingPassingBy;

    public virtual bool MiniGameOngoing
    {
        get => _miniGameOngoing;
        set => _miniGameOngoing = value;
    }

    public bool HasMiniGame => MiniGame != null;

    public FieldSign? Sign => _sign;

    public IReadOnlyList<Vector3> CurrentPath => _points;

    /// <summary>The passing-by animal is counted in <see cref="PassingByAnimalCount"/>.</summary>
    public bool IsRegistered => _isRegistered;

    public bool CanBeDestroyed => _canBeDestroyed;

    public HumanController? Foe => _foe;

    /// <summary>Tests and the console put the shared counters back.</summary>
    public static void ResetStatics()
    {
        // Call this with no passing-by animal left: the animals' own _isRegistered stays set, so
        // one that went later would still count down, from 0 to -1.
        _passingbyAnimals = 0;
        _collectingPassingBy = false;
    }

    /// <summary>
    /// The collection time is saved at once, while the drops fly a second later.
    /// </summary>
    public virtual void OnMiniGameCompleted() => DropLoot(1f, null, false);

    /// <summary>
    /// With fromInit true the animal simply stands in place; otherwise it also pops in and is
    /// checked against the ground once it has settled.
    /// </summary>
    public virtual void Init(bool fromInit)
    {
        _rb = GetComponent<Rigidbody>();
        _layerMask = Layers.Mask("Default", "Bound", "Interaction", "FieldZone", "AnimalBound", "GroundProp");
        var p = Transform.Position;
        _spawnPosition = new Vector3(p.X, 0f, p.Z);
        SwitchRB(true);
        _fleeTimer = FLEE_TIME;
        _pen = IsPassingByAnimal || IsStatic ? null : GetComponentInParent<Parcel>(true);
        if (IsPassingByAnimal)
        {
            _renderer = GetComponentInChildren<Renderer>();
            Invoke(() => _canBeDestroyed = true, 5f, realTime: true);
        }
        else
        {
            // A record made here for a new animal holds DateTime.MinValue, so its first produce is
            // ready straight away.
            var record = SpecificSaveThisAnimalSave;
            if (record != null) LastCollected = record.LastCollectTime;
        }
        State = StateMachine.Idle;
        if (!IsStatic) Transform.LocalRotation = MathUtil.Euler(0f, Rng.Range(0f, 360f), 0f);
        if (!fromInit)
        {
            Parcel.PopTween(Transform, null, 2f);
            Invoke(CheckOutOfBound, 0.7f, realTime: true);
        }
    }

    protected override void Start()
    {
        // Other animals do nothing here and depend on a call to Init from outside.
        if (!IsPassingByAnimal) return;
        _isRegistered = true;
        _passingbyAnimals++;
        Init(false);
    }

    public void SwitchRB(bool toKinematic)
    {
        // Going kinematic stops after the two switches, so callers clear a moving body's velocity
        // first. Going dynamic copies the transform's pose to the body and zeroes its speeds, so
        // that it starts from where the animal stands without old momentum.
        if (_rb == null) return;
        _rb.IsKinematic = toKinematic;
        _rb.UseGravity = !toKinematic;
        if (toKinematic) return;
        _rb.Constraints = RigidbodyConstraints.FreezeRotation;
        _rb.Position = Transform.Position;
        _rb.Rotation = Transform.Rotation;
        _rb.Velocity = Vector3.Zero;
        _rb.AngularVelocity = Vector3.Zero;
    }

    protected override void Update()
    {
        // An animal without a renderer counts as off screen, so it goes as soon as _canBeDestroyed
        // is set.
        if (IsPassingByAnimal && _isRegistered && _canBeDestroyed && (_renderer == null || !_renderer.IsVisible))
        {
            DestroyPassingBy();
            return;
        }
        switch (State)
        {
            case StateMachine.Idle:
                _decisionTimer -= Time.DeltaTime;
                break;
            case StateMachine.MunchPeck:
                // Munching runs the timer at half pace: a DecisionTime of 4 lasts 8 seconds.
                _decisionTimer -= Time.DeltaTime * 0.5f;
                break;
            case StateMachine.Fleeing:
                FleeStep();
                // Leaves early because FleeStep moves the sign along itself and may have changed
                // the state.
                return;
        }
        // The "or" joins the two states inside the pattern, so the timer test applies to both.
        if (State is StateMachine.Idle or StateMachine.MunchPeck && _decisionTimer <= 0f)
        {
            State = StateMachine.Walking;
            _decisionTimer = DecisionTime;
            FindPath();
        }
        SignIsVisible = ReadyToCollect;
    }

    // ---- walking ----

    public void FindPath()
    {
        // Only unblocked points are added. A blocked try leaves the list as it is, and the next
        // try starts again from the same last point; if all fail, the path is one point long and
        // Walk ends at once.
        _points = new List<Vector3> { Transform.Position };
        // The zone layers are left out here, since an animal already standing in a zone has to
        // cross it to get out.
        int blocking = Layers.Mask("Default", "Bound", "AnimalBound");
        int zone = Layers.Mask("FieldZone", "Interaction");
        if (Physics.CheckSphere(Transform.Position, 0.2f, zone))
        {
            for (int k = 0; k < 5; k++)
            {
                var end = _points[^1] + StepDirection() * Rng.Range(StepsLength, 4f * StepsLength);
                if (!Physics.CheckSphere(end, 0.8f * EntityRadius, blocking)) _points.Add(end);
                // Stops as soon as the last point is clear of the zone. The fifth try skips the
                // test because the loop ends there anyway.
                if (k < 4 && !Physics.CheckSphere(_points[^1], 0.8f * EntityRadius, zone)) break;
            }
        }
        else
        {
            int n = Rng.RangeInclusive(2, 5);
            for (int k = 0; k < n; k++)
            {
                var end = _points[^1] + StepDirection() * StepsLength;
                if (!Physics.CheckSphere(end, EntityRadius, _layerMask)) _points.Add(end);
            }
        }
        Walk();
    }

    /// <summary>A random direction at first, then the last segment turned by at most <see cref="ViewAngle"/>.</summary>
    private Vector3 StepDirection()
    {
        if (_points.Count < 2)
        {
            // The random point is a direction on the ground plane; one too close to zero to
            // normalise falls back to +Z, so a step always has a direction.
            var c = Rng.InsideUnitCircle();
            var d = MathUtil.SafeNormalize(new Vector3(c.X, 0f, c.Y));
            return d == Vector3.Zero ? Vector3.UnitZ : d;
        }
        var last = _points[^1] - _points[^2];
        // Turns about the vertical axis, with degrees made radians. At the default 45 each segment
        // bends up to 45 degrees to either side, so the path wanders without doubling back in one
        // step.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rng.Range(-ViewAngle, ViewAngle) * MathF.PI / 180f);
        return MathUtil.SafeNormalize(Vector3.Transform(last, turn));
    }

    private void Walk()
    {
        float length = 0f;
        for (int k = 1; k < _points.Count; k++) length += Vector3.Distance(_points[k - 1], _points[k]);
        // With every step blocked there is nothing to tween, and a zero length would give a zero
        // duration; EndWalk then picks the next rest.
        if (length <= 0f || _rb == null)
        {
            EndWalk();
            return;
        }
        Animator?.CrossFadeInFixedTime("Walk", 0.2f);
        _waypointOffset = 0;
        var points = _points.ToArray();
        var body = _rb;
        // The duration comes from the length so that long and short paths go at the same pace: 3
        // units at Speed 2 take 3 / 0.2 = 15 seconds.
        _roamingTween = body.TweenPath(points, length / (Speed * 0.1f));
        _roamingTween.SetEase(Ease.Linear).SetLink(GameObject);
        _roamingTween.OnWaypoint(i =>
        {
            // Each waypoint reported in the same frame as the one before raises the offset, which
            // shifts the segment to face. If 0 and 1 come in one frame both give 0, and 2 in a
            // later frame gives 1.
            if (_lastFrameWaypointIdxChanged == Time.FrameCount) _waypointOffset++;
            _lastFrameWaypointIdxChanged = Time.FrameCount;
            int from = i - _waypointOffset;
            // The last waypoint has no segment after it, and two equal points give no direction to
            // face.
            if (from >= 0 && from + 1 < points.Length && points[from + 1] != points[from])
                body.DoPathLookAt(from, points, true, 10f / Speed);
        });
        _roamingTween.OnComplete(EndWalk);
    }

    private void EndWalk()
    {
        // One walk in five ends in munching, the others in idling. The timer is left alone, as
        // Update filled it when the walk began.
        if (Rng.Value >= 0.8f)
        {
            if (GameObject.ActiveInHierarchy) Animator?.CrossFadeInFixedTime("Munch/Peck", 0.2f);
            State = StateMachine.MunchPeck;
        }
        else
        {
            Animator?.CrossFadeInFixedTime("Idle A", 0.2f);
            State = StateMachine.Idle;
        }
        _roamingTween = null;
        if (_rb != null)
        {
            _rb.Velocity = Vector3.Zero;
            _rb.AngularVelocity = Vector3.Zero;
        }
        CheckOutOfBound();
    }

    /// <summary>Back on the ground below, or at the spawn point when there is no ground.</summary>
    public void CheckOutOfBound()
    {
        var p = Transform.Position;
        // The ray starts at height 5 rather than at the animal, so it also finds the ground above
        // an animal that has sunk below it.
        if (Physics.Raycast(new Vector3(p.X, 5f, p.Z), -Vector3.UnitY, out var hit, 100f, Layers.Mask("Ground")))
        {
            if (_rb != null) _rb.TweenMoveY(hit.Point.Y, 0.2f).SetEase(Ease.InOutQuad).SetLink(GameObject);
            else Transform.Position = new Vector3(p.X, hit.Point.Y, p.Z);
        }
        else if (_rb != null) _rb.Position = _spawnPosition;
        else Transform.Position = _spawnPosition;
    }

    // ---- the pen ----

    // the walls are thin: a body shoved hard enough gets through them in one step, so the pen is also held here,
    // before each physics step and once the frame's moves are done
    protected override void FixedUpdate() => KeepInPen();

    protected override void LateUpdate() => KeepInPen();

    /// <summary>Brings an animal found beyond its pen walls back inside, and one fallen below its pen back to its spot.</summary>
    public void KeepInPen()
    {
        // Passing-by and static animals have no pen and leave here, as does an animal whose pen
        // has been destroyed.
        if (_pen == null || !_pen.IsAlive) return;
        var centre = _pen.Transform.Position;
        var here = _rb != null ? _rb.Position : Transform.Position;
        bool dynamic = _rb != null && !_rb.IsKinematic;
        // A fallen animal goes to the pen's centre, at the centre's height, and not to
        // _spawnPosition. With the centre at height 0 this happens below -1.
        if (here.Y < centre.Y - FallDepth)
        {
            if (dynamic) _rb!.Velocity = Vector3.Zero;
            if (_rb != null) _rb.Position = centre;
            else Transform.Position = centre;
            return;
        }
        // Half the parcel less 0.1 and the margin; a parcel 10 units wide would hold the centre
        // within 4.7 units on each axis.
        float limit = WorldLayoutLoader.ParcelSize / 2 - 0.1f - PenMargin;
        float x = Math.Clamp(here.X, centre.X - limit, centre.X + limit);
        float z = Math.Clamp(here.Z, centre.Z - limit, centre.Z + limit);
        // Clamp hands back an inside value unchanged, so the exact comparison holds and an animal
        // inside its walls is not written to.
        if (x == here.X && z == here.Z) return;
        if (dynamic)
        {
            // what carried it outwards is dropped
            var v = _rb!.Velocity;
            // Only the axis that went over loses its speed, so the animal can still slide along
            // the wall.
            if (x != here.X) v.X = 0f;
            if (z != here.Z) v.Z = 0f;
            _rb.Velocity = v;
        }
        var back = new Vector3(x, here.Y, z);
        if (_rb != null) _rb.Position = back;
        else Transform.Position = back;
    }

    // ---- contact and running away ----

    public virtual void Interact(Component sender)
    {
        // A person standing still does not scare the animal. During a flight a new moving person
        // still becomes the foe, because _foe is set before Flee returns early.
        if (State == StateMachine.None || sender == null) return;
        if (sender is HumanController human && human.IsMoving)
        {
            _foe = human;
            Flee();
        }
    }

    public virtual void Flee()
    {
        // _preventFleeing holds the animal in place from the ad offer until its answer has been
        // dealt with.
        if (_preventFleeing || State is StateMachine.Fleeing or StateMachine.Celebrating) return;
        State = StateMachine.Fleeing;
        // The walk tween has to go before the body turns dynamic, or both would move it.
        KillWalk();
        Animator?.CrossFadeInFixedTime("Run", 0.2f);
        SwitchRB(false);
    }

    public void StopFleeing()
    {
        // The decision timer is not refilled, so the next rest lasts for whatever was left when
        // the flight began.
        Animator?.CrossFadeInFixedTime("Idle A", 0.2f);
        State = StateMachine.Idle;
        // The speed is cleared while the body is still dynamic, because SwitchRB does not do so on
        // the way to kinematic.
        if (_rb != null && !_rb.IsKinematic) _rb.Velocity = Vector3.Zero;
        SwitchRB(true);
        _fleeTimer = FLEE_TIME;
    }

    private void KillWalk()
    {
        _roamingTween?.Kill();
        _roamingTween = null;
    }

    private void FleeStep()
    {
        var gc = GameController.Instance;
        // When the foe is missing or gone the player takes its place; with no player either, the
        // flight ends.
        if (_foe == null || !_foe.IsAlive) _foe = gc?.Player;
        if (_foe == null)
        {
            StopFleeing();
            return;
        }
        var here = _rb?.Position ?? Transform.Position;
        var away = here - _foe.Transform.Position;
        away.Y = 0f;
        var dir = MathUtil.SafeNormalize(away);
        float dt = Time.DeltaTime;
        if (_rb != null && !_rb.IsKinematic)
        {
            // a dynamic body runs by its velocity, so walls stop it
            var v = _rb.Velocity;
            // The vertical speed is kept, so gravity still acts on a running animal.
            _rb.Velocity = new Vector3(dir.X * Speed, v.Y, dir.Z * Speed);
        }
        else Transform.Position = here + dir * dt * Speed;

        float yaw = Transform.EulerAngles.Y;
        // Yaw 0 faces +Z, hence X before Z: running towards +X gives 90 degrees. Standing exactly
        // on the foe gives no direction, and the facing stays.
        float target = dir == Vector3.Zero ? yaw : MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        // The turn rate is at least 45 * 5.5 = 247.5 degrees a second, about 4 degrees in a frame
        // of a sixtieth of a second, so the animal swings round instead of snapping.
        float limit = dt * 45f * MathF.Max(5.5f, Speed);
        float next = yaw + Math.Clamp(MathUtil.DeltaAngle(yaw, target), -limit, limit);
        Tween.Kill(Transform);
        var rotation = MathUtil.Euler(0f, next, 0f);
        if (_rb != null) _rb.Rotation = rotation;
        else Transform.Rotation = rotation;

        _fleeTimer -= dt;

        // Only the player can catch an animal; one running from another character just runs.
        if (_foe is PlayerController player && GameController.IsInNormalGameplay && GameController.MiniGamesEnabled)
        {
            var d = here - player.Transform.Position;
            float horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            bool cash = CashBonus > new HugeNumber(0) && !_collectingPassingBy;
            // The wait is counted from the player's last completed mini-game, so one game does not
            // lead straight into the next animal's.
            bool loot = ReadyToCollect && Time.Elapsed >= player.LastMiniGameCompleted + (gc?.MiniGameCooldownSec ?? 5);
            if (horizontal < DetectionRadius && (cash || loot))
            {
                if (HasMiniGame)
                {
                    StartMiniGame();
                    // The body is stopped and made kinematic again so that the animal stands still
                    // for the game.
                    if (_rb != null && !_rb.IsKinematic) _rb.Velocity = Vector3.Zero;
                    SwitchRB(true);
                    State = StateMachine.Idle;
                }
                else
                {
                    // The state stays Fleeing, so after throwing loot the animal runs on. DropLoot
                    // stamps the collection time at once, which makes the loot unready until it
                    // regrows; for a cash bonus CollectAdUX ends the flight.
                    if (_rb != null && !_rb.IsKinematic) _rb.Velocity = new Vector3(0f, _rb.Velocity.Y, 0f);
                    DropLoot(0f, null, false);
                    gc?.TriggerHaptics(HapticFeedbackType.ImpactMedium);
                }
                SignIsVisible = ReadyToCollect;
                return;
            }
        }

        var fromFoe = (_rb?.Position ?? Transform.Position) - _foe.Transform.Position;
        // Ends the flight when its time is up or the foe is more than 10 units away on the ground;
        // 100 is that distance squared, which saves a square root.
        if (_fleeTimer < 0f || fromFoe.X * fromFoe.X + fromFoe.Z * fromFoe.Z > 100f) StopFleeing();
        SignIsVisible = ReadyToCollect;
    }

    /// <summary>The last game this animal started (gone once it ended).</summary>
    [NotCopied] public MiniGame? MiniGameInstance;

    public void StartMiniGame()
    {
        // MiniGame is a template: each start makes a new instance and hands it this animal.
        if (MiniGame == null) return;
        var game = Instantiate(MiniGame);
        MiniGameInstance = game;
        game.StartMiniGame(this, true);
    }

    // ---- readiness ----

    private float RegrowthSeconds => Loot != null ? WorldController.Instance?.CurrentWorld?.GetCropDropGenericTime(Loot) ?? Loot.DropGenericTime : 0f;

    public bool ReadyToCollect
    {
        get
        {
            if (Loot == null && !(CashBonus > new HugeNumber(0))) return false;
            if (CashBonus > new HugeNumber(0)) return true;
            // The regrowth time comes from the current world for this loot, or from the loot
            // itself when there is no world. Collected at 10:00:00 with 60 seconds to regrow, it
            // is ready just after 10:01:00.
            return LastCollected.AddSeconds(RegrowthSeconds) < Clock.Now;
        }
    }

    public DateTime? GetETA()
    {
        // Null without loot, even while a cash bonus makes the animal ready.
        if (Loot == null) return null;
        return ReadyToCollect ? Clock.Now : LastCollected.AddSeconds(RegrowthSeconds);
    }

    public bool SignIsVisible
    {
        get => _signIsVisible;
        set
        {
            // Update and FleeStep set this every frame, so an unchanged value must cost nothing
            // and must not make a second sign.
            if (_signIsVisible == value) return;
            _signIsVisible = value;
            if (value)
            {
                var ui = UIController.Instance;
                var template = SignPrefab ?? FarmTemplates.Prototype<FieldSign>(FieldSign.TemplateName);
                // The flag is already set here, so creating the sign is tried again only after the
                // value has gone false and back to true.
                if (template == null || ui?.SignRoot == null) return;
                _sign = Instantiate(template, ui.SignRoot);
                if (Loot != null) _sign.Init(this);
                else _sign.Init(Transform, ui.CoinSprite);
            }
            else if (_sign != null)
            {
                // The flag and the sign are cleared together, so the next true makes a fresh sign.
                Destroy(_sign.GameObject);
                _sign = null;
            }
        }
    }

    // ---- collection ----

    /// <summary>
    /// Takes the produce now (the time is saved at once) and throws it after <paramref name="delay"/> s of real
    /// time, from <paramref name="fromTransform"/> or the animal; the whole range with <paramref name="forceMax"/>.
    /// The units wait in the game controller's ledger until their drops are collected, so a save or a world
    /// change in between credits them once.
    /// </summary>
    public void DropLoot(float delay, Transform? fromTransform, bool forceMax)
    {
        var origin = fromTransform ?? Transform;
        // Stamped before the delay, so the same produce cannot be taken a second time while it
        // waits to be thrown.
        LastCollected = Clock.Now;
        var gc = GameController.Instance;
        var loot = Loot;
        int count = 0, baseCount = 0;
        var credits = new List<PendingProduce>();
        bool cash = CashBonus > new HugeNumber(0);
        if (!cash && loot != null)
        {
            baseCount = forceMax ? loot.DropAmount.Max : loot.DropAmount.GetRandom();
            // The units beyond the base count are thrown as bonus drops: a base of 2 with a
            // multiplier of 3 gives 6, the last 4 of them bonus.
            count = baseCount * LootMultiplier;
            // One ledger entry per unit, so that each drop can carry its own credit. Without a
            // game controller the list stays empty and the drops carry none.
            if (gc != null)
                for (int i = 0; i < count; i++) credits.Add(gc.AddPendingProduce(loot, 1));
        }
        UpdateSave();
        Invoke(() =>
        {
            if (CashBonus > new HugeNumber(0))
            {
                // The offer copies the bonus before it returns, so it has to be called before the
                // bonus is zeroed.
                CollectAdUX();
                CashBonus = new HugeNumber(0);
                return;
            }
            if (loot == null) return;
            // The given origin may have been destroyed during the delay; the drops then come from
            // the animal.
            var from = origin != null && origin.IsAlive ? origin : Transform;
            for (int i = 0; i < count; i++)
                ThrowDrop(loot, from, i >= baseCount, i < credits.Count ? credits[i] : null);
        }, delay, realTime: true);
    }

    /// <summary>The save's loot multiplier, at least 1.</summary>
    private static int LootMultiplier => Math.Max(1, GameController.GameSave?.AnimalLootMultiplier ?? 3);

    private void ThrowDrop(CropData loot, Transform origin, bool bonus, PendingProduce? credit)
    {
        var gc = GameController.Instance;
        Drop? drop;
        // Uses a pooled sprite drop when 3D drops are off, the loot has a sprite and the pool has
        // one to give; anything else falls through to the 3D prototype.
        if (gc != null && !gc.Use3DDrops && loot.HasSpriteVersion && gc.SpriteDropsPool?.Grab() is { } pooled) drop = pooled;
        else
        {
            var prototype = FarmTemplates.Prototype<Drop>(loot.Drop);
            if (prototype == null)
            {
                // With nothing to throw, the unit is credited directly, so the produce already
                // taken is not lost.
                if (credit != null) gc?.Credit(credit);
                return;
            }
            drop = Instantiate(prototype, gc != null ? gc.Transform : null);
        }
        drop.Transform.Position = origin.Position;
        drop.Init(loot, bonus);
        if (credit != null) drop.HoldCredit(credit);
        // The drop may be gone by the time the callback runs, hence the test; without a controller
        // it is collected on the spot.
        if (gc != null) gc.SpawnDrop(drop.Transform, () => { if (drop != null && drop.IsAlive) drop.Collect(0.2f, 1); }, origin.Position);
        else drop.Collect(0.2f, 1);
    }

    /// <summary>Offers the rewarded ad for the cash bonus with a close-up on the animal; twenty coins on success.</summary>
    public void CollectAdUX()
    {
        // Set before anything else, so that a bump during the offer cannot start a new flight;
        // OnCashAnswer clears it.
        _preventFleeing = true;
        _collectingPassingBy = true;
        _holdsCollectingFlag = true;
        StopFleeing();
        // Three decision times, 12 seconds by default, keep the animal from walking out of the
        // close-up.
        _decisionTimer = 3f * DecisionTime;
        // A copy, because DropLoot sets CashBonus to zero as soon as this method returns, long
        // before the answer comes.
        var bonus = CashBonus;
        var gc = GameController.Instance;
        var player = gc?.Player;
        var rig = CameraRig.Instance;
        var environment = Scene.Active.Service<RenderEnvironment>();
        player?.SetIdleMode(true);
        if (rig != null)
        {
            rig.Target = Transform;
            rig.SetDistance(4.4f, 0.3f, Ease.InOutQuad, true);
            rig.SetXRotation(48f, 0.3f, Ease.InOutQuad, true);
            rig.SetYRotation(-20f, 0.75f, Ease.InOutQuad, true);
            rig.SetOffset(new Vector3(0f, -0.2f, 0f), 0.3f, Ease.InOutQuad, true);
        }
        environment.TweenShadowDistance(30f, 0.5f).SetUpdate(true).SetLink(GameObject);
        if (gc == null)
        {
            // With no controller to show an ad, this counts as a refusal, which still puts the
            // view back and frees the flags.
            OnCashAnswer(false, bonus);
            return;
        }
        gc.ShowAdUX(true, "+" + bonus.ToString(), RVTrackingID, success =>
        {
            // an animal gone meanwhile pays nothing; the view still comes back
            if (!IsAlive) RestoreView();
            else OnCashAnswer(success, bonus);
        });
    }

    /// <summary>The player, camera and game screen as before the offer.</summary>
    private static void RestoreView()
    {
        // Static, so the ad's answer can still restore the view when the animal no longer exists.
        var gc = GameController.Instance;
        var player = gc?.Player;
        var ui = UIController.Instance;
        var rig = CameraRig.Instance;
        player?.SetIdleMode(false);
        if (rig != null && player != null) rig.Target = player.Transform;
        ui?.GameScreen?.SetActive(true);
        ui?.AdScreen?.GameObject.SetActive(false);
        rig?.SetCameraPreset(gc?.GamePreset, 0.5f, Ease.OutQuad, true);
    }

    private void OnCashAnswer(bool success, HugeNumber bonus)
    {
        var gc = GameController.Instance;
        RestoreView();
        // Undoes the shorter shadow distance set for the close-up.
        Scene.Active.Service<RenderEnvironment>().TweenShadowDistance(50f, 0.5f).SetUpdate(true).SetLink(GameObject);
        // the bonus is owed from the answer on: a quit or world change before the coins land still pays it
        var quantum = bonus / new HugeNumber(CashCoins);
        // Stays null after a refusal, for an empty bonus or without a controller; PayCoins accepts
        // that.
        List<PendingCredit>? shares = null;
        if (success && gc != null && bonus > new HugeNumber(0))
        {
            shares = new List<PendingCredit>(CashCoins);
            // One ledger entry for each coin, every one worth the same twentieth of the bonus.
            for (int i = 0; i < CashCoins; i++) shares.Add(gc.AddPendingCredit(quantum));
        }
        Invoke(() =>
        {
            if (success) PayCoins(bonus, quantum, shares);
            else Log.Info("Fail");
            Invoke(() =>
            {
                // Cleared before Flee, which would otherwise return at once. This runs after a
                // refusal too, so the animal leaves either way.
                _preventFleeing = false;
                ReleaseCollectingFlag();
                Flee();
            }, 0.2f, realTime: true);
        }, 0.25f, realTime: true);
    }

    private void PayCoins(HugeNumber bonus, HugeNumber quantum, List<PendingCredit>? shares)
    {
        var gc = GameController.Instance;
        var player = gc?.Player;
        Invoke(() =>
        {
            if (player != null && player.IsAlive)
                UIController.Instance?.SpawnPoppingText("+" + bonus.ToString(), player.Transform.Position + Vector3.UnitY);
        }, 0.2f, realTime: true);
        var template = CoinDrop ?? FarmTemplates.Prototype<CoinDrop>("Coin");
        var p = Transform.Position;
        var origin = new Vector3(p.X, 0f, p.Z);
        for (int i = 0; i < CashCoins; i++)
        {
            // When present, the list holds exactly CashCoins entries, so the index is in range.
            var share = shares?[i];
            if (template == null || gc == null)
            {
                // Without a coin to spawn, the share is credited directly and the full bonus is
                // still paid.
                if (share != null) gc?.Credit(share);
                continue;
            }
            var coin = Instantiate(template, gc.Transform);
            coin.Transform.Position = origin;
            if (share != null) coin.HoldCredit(share);
            coin.Init();
            gc.SpawnDrop(coin.Transform, () => { if (coin != null && coin.IsAlive) coin.Collect(quantum, 0.2f); }, origin);
        }
    }

    private void ReleaseCollectingFlag()
    {
        // Only the animal that set the shared flag clears it, so another one leaving does not end
        // a collection still running.
        if (!_holdsCollectingFlag) return;
        _holdsCollectingFlag = false;
        _collectingPassingBy = false;
    }

    // ---- records ----

    public void UpdateSave()
    {
        // A passing-by animal has no record, so its collection is not written to the save.
        if (IsPassingByAnimal) return;
        var record = SpecificSaveThisAnimalSave;
        if (record == null) return;
        record.LastCollectTime = LastCollected;
        GameController.Instance?.SaveGame();
    }

    public AnimalSave? SpecificSaveThisAnimalSave
    {
        get
        {
            if (IsPassingByAnimal) return null;
            if (_thisAnimalSave != null) return _thisAnimalSave;
            var animals = GameController.CurrentWorldSave?.Animals;
            if (animals == null) return null;
            // Records are matched by object name: animals of the same name in one world share a
            // record, and a renamed animal starts a new one. The match is cached, so the search
            // runs once per animal.
            _thisAnimalSave = animals.FirstOrDefault(a => a != null && a.Name == GameObject.Name);
            if (_thisAnimalSave == null)
            {
                _thisAnimalSave = new AnimalSave(GameObject.Name, DateTime.MinValue);
                animals.Add(_thisAnimalSave);
            }
            return _thisAnimalSave;
        }
    }

    public void Celebrate(float duration)
    {
        Animator?.Play("Jump");
        // Flee refuses to start in this state and the decision timer stands still, until the
        // callback returns the animal to Idle.
        State = StateMachine.Celebrating;
        Invoke(() =>
        {
            State = StateMachine.Idle;
            Animator?.CrossFadeInFixedTime("Idle A", 0.2f);
        }, duration, realTime: true);
    }

    // ---- leaving ----

    protected override void OnDisable()
    {
        // Does nothing for an animal still in its first five seconds or not passing by; Unregister
        // then gives back the count and the flag.
        DestroyPassingBy();
        Unregister();
        if (_rb != null && _rb.IsAlive)
        {
            // Speeds are cleared while the body is dynamic, before the switch to kinematic below.
            if (!_rb.IsKinematic)
            {
                _rb.Velocity = Vector3.Zero;
                _rb.AngularVelocity = Vector3.Zero;
            }
            KillWalk();
            // An animal disabled in mid-walk or mid-flight has lost its tween, so it goes back to
            // a state from which Update can start a new walk.
            State = StateMachine.Idle;
            SwitchRB(true);
        }
    }

    protected override void OnDestroy()
    {
        Unregister();
        if (_sign != null && _sign.IsAlive) Destroy(_sign.GameObject);
        _sign = null;
    }

    /// <summary>Removes a passing-by animal that may go: its sign, its count and its object.</summary>
    public void DestroyPassingBy()
    {
        // Destroying the object leads back here through OnDisable; by then Unregister has cleared
        // _isRegistered, so the second pass stops at this test.
        if (!IsPassingByAnimal || !_isRegistered || !_canBeDestroyed) return;
        if (_sign != null) Destroy(_sign.GameObject);
        _sign = null;
        _signIsVisible = false;
        Unregister();
        Destroy(GameObject);
    }

    // counted once, whichever way the animal goes
    private void Unregister()
    {
        // Released before the registration test, since an animal that was never counted can hold
        // the flag too.
        ReleaseCollectingFlag();
        if (!_isRegistered) return;
        _isRegistered = false;
        _passingbyAnimals--;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{GameObject.Name} ({State})");
}
