/*
 * Moves a pet through a small state machine that Update drives once Init has given it a player.
 * Each frame it measures the distance to the player, sets the speed for the current state, runs
 * that state's method and then turns the target position into a stick direction and a step. The
 * states steer only through _targetPos: null means stand still. Tricks and celebrations have no
 * work per frame; a delayed call returns them to roaming. Subclasses supply the distance measure
 * and can override the state methods.
 */
using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A companion of the player: follows when the player walks away, roams while the player stays, now and then
/// plays a trick, and celebrates when its bonus applies. The bonuses themselves live with the game controller.
/// </summary>
public abstract class PetController : Behaviour
{
    public enum State
    {
        None = 0,
        Following = 1,
        Roaming = 2,
        DoingStuff = 3,
        Celebrating = 4,
    }

    public const float MIN_SPEEDMULT = 0.1f;
    public const float MAX_SPEEDMULT = 1f;
    public const float ANTI_STUCK_TIMEOUT = 6f;
    public const float JUMP_ANIM_DURATION = 0.417f;
    public const float CLICKED_ANIM_DURATION = 0.417f;
    public const float CELEBRATE_ANIM_DURATION = 0.834f;

    public string ID = "";
    public Rigidbody? Rigidbody;
    public Transform? VisualRoot;
    public float BaseSpeed = 15f;
    public float RoamSpeedMultiplier = 0.1f;
    public Animator? Animator;
    public Renderer? Renderer;
    /// <summary>
    /// False only while celebrating; Update then skips both steering and movement. EnterRoaming
    /// sets it back.
    /// </summary>
    [NotCopied] protected bool _canMove = true;
    [NotCopied] protected bool _isMoving;
    [NotCopied] protected Vector2 _joystickOutput;
    [NotCopied] protected float _speedMultiplier = 1f;
    [NotCopied] protected PlayerController? _hooman;
    public float MoveDistThreshold = 2f;
    public float TPDistThreshold = 10f;
    public float DistToPlayer = 1f;
    /// <summary>
    /// Offset from the player that the pet aims for while following. It is null until the first
    /// pick, and the pet then aims at the player's own position.
    /// </summary>
    [NotCopied] protected Vector3? _hoomanRelativeTargetPos;
    [NotCopied] protected Vector3? _targetPos;
    public float MaxAngularSpeed = 360f;
    [NotCopied] protected State _state;
    [NotCopied] protected bool _initialized;
    public float MinTimeToRoam = 1f;
    public float MaxTimeToRoam = 2f;
    [NotCopied] protected float _toRoamTimer;
    /// <summary>
    /// Seconds spent on the current roam target. Past ANTI_STUCK_TIMEOUT the target is dropped, so
    /// a pet blocked by an obstacle does not push against it for ever.
    /// </summary>
    [NotCopied] protected float _antiStuckTimer;
    [NotCopied] protected float _distToHooman;
    [NotCopied] protected float _velocity;
    public string BonusTextLocID = "";
    // the delayed end of a trick; a celebration cancels it
    [NotCopied] private DelayedCall? _trickEnd;

    public bool IsMoving => _isMoving;
    public Vector2 JoystickOutput => _joystickOutput;
    public State CurrentState => _state;
    public float SpeedMultiplier => _speedMultiplier;
    public float DistToHooman => _distToHooman;
    public Vector3? TargetPos => _targetPos;
    public bool Initialized => _initialized;
    public PlayerController? Hooman => _hooman;

    public virtual void Init(PlayerController hooman)
    {
        // Update does nothing until _initialized is true, so the player and the first roam timer
        // are in place before the first state runs.
        _hooman = hooman;
        EnterRoaming();
        _initialized = true;
    }

    protected abstract float ComputeDistanceToHooman();

    protected Vector3 Position => Rigidbody != null ? Rigidbody.Position : Transform.Position;

    /// <summary>
    /// Goes through the body when there is one, matching how Position reads it, so reads and writes
    /// never use different sources.
    /// </summary>
    protected void MoveTo(Vector3 position)
    {
        if (Rigidbody != null) Rigidbody.Position = position;
        else Transform.Position = position;
    }

    protected override void Update()
    {
        if (!_initialized || _hooman == null || !_hooman.IsAlive) return;
        _distToHooman = ComputeDistanceToHooman();
        if (_state == State.Roaming) _speedMultiplier = RoamSpeedMultiplier;
        else if (_state == State.Following)
        {
            // The nearer the pet, the slower it runs. The inverse lerp goes from far to near: with
            // the defaults, a distance of 1.5 gives t = 0.5 and a multiplier of 0.55, so 8.25
            // units per second. At 2 or more it runs at full speed, at 1 or less at a tenth.
            float t = Math.Clamp(MathUtil.InverseLerp(MoveDistThreshold, DistToPlayer, _distToHooman), 0f, 1f);
            _speedMultiplier = MathUtil.Lerp(MAX_SPEEDMULT, MIN_SPEEDMULT, t);
        }
        // The speed was set above from the state before this call, so a pet that starts following
        // here still takes this frame's step at roaming speed.
        switch (_state)
        {
            case State.None: UpdateStateNone(); break;
            case State.Following: UpdateStateFollowing(); break;
            case State.Roaming: UpdateStateRoaming(); break;
            case State.DoingStuff: UpdateStateDoingStuff(); break;
            case State.Celebrating: UpdateStateCelebrating(); break;
            default: throw new NotImplementedException(string.Format(CultureInfo.InvariantCulture, "State {0} not handled", _state));
        }
        if (_canMove)
        {
            _joystickOutput = UpdateJoystick();
            HandleMovement();
        }
    }

    protected virtual void UpdateStateNone()
    {
        if (_hooman != null) EnterRoaming();
    }

    protected virtual void UpdateStateFollowing()
    {
        if (_hooman == null) return;
        // Recomputed each frame because the player moves; the offset itself stays fixed for the
        // whole chase.
        _targetPos = _hooman.Transform.Position + (_hoomanRelativeTargetPos ?? Vector3.Zero);
        // Entering roaming clears the target just set, so the pet stops here and waits for its
        // next decision.
        if (_distToHooman <= DistToPlayer) SetState(State.Roaming);
        else if (_distToHooman > TPDistThreshold) Teleport();
    }

    /// <summary>Pops next to the player, on its chosen spot, and roams.</summary>
    protected void Teleport()
    {
        if (_hooman == null) return;
        Parcel.PopTween(Transform, null, 2f);
        MoveTo(_hooman.Transform.Position + (_hoomanRelativeTargetPos ?? Vector3.Zero));
        SetState(State.Roaming);
    }

    protected virtual void UpdateStateRoaming()
    {
        // The player must be moving as well as far off: a pet that roamed away from a standing
        // player is not called back.
        if (_hooman != null && _hooman.IsMoving && _distToHooman > MoveDistThreshold)
        {
            _state = State.Following;
            KillVisualTweens();
            PickPosNearHooman();
            return;
        }
        if (_targetPos is { } target)
        {
            _antiStuckTimer += Time.DeltaTime;
            // Arrived or stuck, the target is cleared; from the next frame the idle timer runs
            // towards a new decision. The steering stops within 0.1 of a target, inside this 0.2,
            // so a pet that gets there is always seen as arrived.
            if (Vector3.Distance(Position, target) <= 0.2f || _antiStuckTimer > ANTI_STUCK_TIMEOUT)
            {
                _antiStuckTimer = 0f;
                _targetPos = null;
            }
        }
        else
        {
            _toRoamTimer -= Time.DeltaTime;
            if (_toRoamTimer <= 0f)
            {
                _toRoamTimer = Rng.Range(MinTimeToRoam, MaxTimeToRoam);
                MakeDecision();
            }
        }
    }

    protected virtual void UpdateStateDoingStuff() { }

    protected virtual void UpdateStateCelebrating() { }

    /// <summary>
    /// Entry work belongs to the state, so changes from outside should come through here. None and
    /// DoingStuff have none and only store the value.
    /// </summary>
    public void SetState(State state)
    {
        _state = state;
        switch (state)
        {
            case State.Celebrating:
                _canMove = false;
                _isMoving = false;
                break;
            case State.Roaming:
                EnterRoaming();
                break;
            case State.Following:
                KillVisualTweens();
                PickPosNearHooman();
                break;
        }
    }

    private void EnterRoaming()
    {
        // Starts every roam clean: movement allowed, a fresh wait, no target and no leftover stuck
        // time.
        _state = State.Roaming;
        _canMove = true;
        _toRoamTimer = Rng.Range(MinTimeToRoam, MaxTimeToRoam);
        _targetPos = null;
        _antiStuckTimer = 0f;
    }

    private void KillVisualTweens()
    {
        if (VisualRoot != null) Tween.Kill(VisualRoot);
    }

    public void PickPosNearHooman()
    {
        var c = Rng.InsideUnitCircle();
        // The offset is never longer than DistToPlayer, so the spot lies within the range at which
        // following ends.
        _hoomanRelativeTargetPos = new Vector3(c.X * DistToPlayer, 0f, c.Y * DistToPlayer);
    }

    public Vector2 UpdateJoystick()
    {
        if (_targetPos is not { } target) return Vector2.Zero;
        var d = target - Position;
        // A dead zone of 0.1 units keeps the pet from trembling around a target it has reached.
        if (d.LengthSquared() <= 0.01f) return Vector2.Zero;
        var n = MathUtil.SafeNormalize(d);
        return new Vector2(n.X, n.Z);
    }

    public void HandleMovement()
    {
        float dt = Time.DeltaTime;
        var s = _joystickOutput;
        if (s.LengthSquared() > 0.02f)
        {
            _isMoving = true;
            _velocity = BaseSpeed * _speedMultiplier;
            // Only the direction of the stick counts; its length does not change the speed.
            var d = Vector2.Normalize(s);
            var root = Transform;
            MoveTo(Position + root.Forward * (d.Y * _velocity * dt) + root.Right * (d.X * _velocity * dt));
            Animator?.SetFloat("Speed", _velocity);
            var model = VisualRoot;
            if (model != null)
            {
                // Only the model turns. The step is laid along the root's own axes, so turning the
                // root as well would bend the path away from the target.
                var w = root.Forward * d.Y + root.Right * d.X;
                float targetYaw = MathUtil.ToEuler(MathUtil.LookRotation(w, root.Up)).Y;
                var e = model.EulerAngles;
                model.EulerAngles = e with { Y = ExtensionMethods.RemoveJittersAngles(e.Y, targetYaw, MaxAngularSpeed) };
            }
        }
        else
        {
            _isMoving = false;
            if (Animator != null)
            {
                float current = Animator.GetFloat("Speed");
                // The run animation fades by 10 per second instead of stopping dead: from the
                // roaming speed of 1.5 it takes about 0.15 s.
                Animator.SetFloat("Speed", current > 0f ? current - 10f * dt : 0f);
            }
        }
    }

    public void MakeDecision()
    {
        CheckOutOfBound();
        // Nine decisions in ten pick a new place to walk to; the rest are split evenly between the
        // two tricks.
        if (Rng.Value <= 0.9f)
        {
            PickRoamDest();
            return;
        }
        _state = State.DoingStuff;
        bool jump = Rng.Value <= 0.5f;
        Animator?.CrossFade(jump ? "Jump" : "Clicked", 0.2f, 0);
        // The handle is kept so that Celebrate can cancel this call; otherwise it would switch to
        // roaming in the middle of the celebration.
        _trickEnd = Invoke(() =>
        {
            _trickEnd = null;
            EnterRoaming();
        }, jump ? JUMP_ANIM_DURATION : CLICKED_ANIM_DURATION);
    }

    /// <summary>The model's height follows the ground below.</summary>
    public void CheckOutOfBound()
    {
        var model = VisualRoot;
        if (model == null) return;
        var p = Position;
        // The ray starts at height 5, so ground higher than that is not found and the model keeps
        // its height.
        if (Physics.Raycast(new Vector3(p.X, 5f, p.Z), -Vector3.UnitY, out var hit, 100f, Layers.Mask("Ground")))
            Tween.MoveY(model, hit.Point.Y, 0.2f).SetEase(Ease.InOutQuad).SetLink(GameObject);
    }

    public void PickRoamDest()
    {
        // The random vector is not normalised, so its length also varies the walk, from 0 to 3
        // units.
        var c = Rng.InsideUnitCircle();
        var dir = new Vector3(c.X, 0f, c.Y);
        var p = Position;
        var unit = MathUtil.SafeNormalize(dir);
        if (unit != Vector3.Zero && Physics.Raycast(p, unit, out var hit, 3f, Layers.Mask("Default", "Bound")))
        {
            // Stops at least half a unit before the obstacle: a hit at 2 allows 1.5 units at most.
            // With the obstacle at 0.5 or nearer there is no walk, and the roam timer leads to
            // another try.
            _targetPos = hit.Distance <= 0.5f ? null : p + dir * (hit.Distance - 0.5f);
            return;
        }
        _targetPos = p + dir * 3f;
    }

    /// <summary>Spins and pops the bonus percentage above the pet; ignored while already celebrating.</summary>
    public void Celebrate()
    {
        if (_state == State.Celebrating) return;
        _trickEnd?.Kill();
        _trickEnd = null;
        SetState(State.Celebrating);
        Animator?.CrossFade("Spin/Splash", 0.2f, 0);
        var gc = GameController.Instance;
        float m = ID switch
        {
            "Cat" => gc?.CatCoinMultiplier ?? 1f,
            "Dog" => gc?.DogBarnMultiplier ?? 1f,
            _ => 1f,
        };
        // Seven digits hide the float error: a multiplier of 1.1 gives 10.000002, printed as 10.
        // Other IDs have a multiplier of 1 and show 0.
        string percent = ((m - 1f) * 100f).ToString("G7", CultureInfo.InvariantCulture);
        string text = BonusText(percent);
        UIController.Instance?.SpawnPoppingText(text, Position + Vector3.UnitY, Color.Grey, 0.7f, false);
        // Roaming is what allows movement again, so the pet stands still for two animation
        // lengths, about 1.67 s.
        Invoke(() =>
        {
            Animator?.CrossFade("Idle A", 0.4f, 0);
            EnterRoaming();
        }, 2f * CELEBRATE_ANIM_DURATION);
    }

    /// <summary>The localised bonus text with its percentage.</summary>
    public string BonusText(string percent)
    {
        // When formatting fails with this exception, the bare number is shown instead, so a text
        // problem does not stop the celebration.
        try { return LocalizationManager.Instance.Format(BonusTextLocID, percent); }
        catch (InvalidOperationException) { return percent; }
    }
}
