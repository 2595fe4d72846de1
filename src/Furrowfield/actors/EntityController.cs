using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A walking character moved by a two-axis stick: it stays on unlocked parcels, stops at the padded edges of
/// walled parcel sides, slides along obstacles and steps back from places that overlap scenery. It also drives
/// the run value of its animation, turns its visible model toward the motion and spins the bike's wheels.
/// </summary>
public abstract class EntityController : Behaviour
{
    private const float SweepRadius = 0.31f;
    private const float StandRadius = 0.3f;
    private static readonly Vector3 BodyHeight = new(0f, 1f, 0f);

    public Rigidbody? Rigidbody;
    /// <summary>The visible model; only it turns toward the motion.</summary>
    public Transform? VisualRoot;
    public GameObject? Bike;
    public GameObject? BikeSpeed;
    public Transform?[] Wheels = Array.Empty<Transform?>();
    public float BaseSpeed = 15f;
    public float BikeSpeedMultiplier = 2f;
    public float BikeRotation = 10f;
    public float BikeWheelSpeed = 10f;
    public Animator? Animator;
    public Renderer? Renderer;
    [NotCopied] protected internal bool _canMove = true;
    [NotCopied] protected internal bool _isMoving;
    [NotCopied] protected internal Vector2 _joystickOutput;
    [NotCopied] protected internal float _speedMultiplier = 1f;
    [NotCopied] protected internal int _collisionLayerMask;
    public float MaxAngularSpeed = 360f;
    [NotCopied] protected float _lastAngle;
    [NotCopied] protected float smoothRot;
    [NotCopied] protected internal bool _onBike;
    [NotCopied] protected internal bool _wasOnBike;
    // a move handed to the body that its next fixed step has not applied yet
    [NotCopied] private bool _hasPendingMove;
    [NotCopied] private Vector3 _pendingMove;
    [NotCopied] private int _pendingVersion;

    public bool IsMoving => _isMoving;

    public Vector2 JoystickOutput => _joystickOutput;

    public bool IsOnbike => _onBike;

    /// <summary>The animation playback speed while the run value 6 shows.</summary>
    public abstract float GetRunningSpeed();

    /// <summary>The stick value of this frame.</summary>
    protected abstract Vector2 UpdateJoystick();

    protected override void Start() => _collisionLayerMask = Layers.Mask("Default", "GroundProp");

    protected override void Update()
    {
        if (!_canMove) return;
        _joystickOutput = UpdateJoystick();
        HandleMovement();
    }

    /// <summary>Where the character stands, counting a move its body has not made yet.</summary>
    protected Vector3 CurrentPosition =>
        _hasPendingMove && Transform.Version == _pendingVersion ? _pendingMove : Transform.Position;

    /// <summary>One movement step from this frame's stick value.</summary>
    public void HandleMovement()
    {
        float dt = Time.DeltaTime;
        var s = _joystickOutput;
        var root = Transform;
        float speed = 0f, run = 0f;
        if (!(s.LengthSquared() > 0.0001f))
        {
            _isMoving = false;
        }
        else
        {
            _isMoving = true;
            var p = CurrentPosition;
            speed = BaseSpeed * _speedMultiplier * (_onBike ? BikeSpeedMultiplier : 1f);
            var d = s / s.Length();
            var target = p + root.Forward * (d.Y * speed * dt) + root.Right * (d.X * speed * dt);
            MoveTo(p, Step(p, target));
        }

        // run value
        var animator = Animator;
        if (_isMoving)
        {
            run = _speedMultiplier < 0.9f ? 2f : 6f;
            if (animator != null)
            {
                animator.SetFloat("Speed", run);
                animator.Speed = run == 6f ? GetRunningSpeed() : 1f;
            }
        }
        else if (animator != null)
        {
            float current = animator.GetFloat("Speed");
            animator.SetFloat("Speed", current > 0f ? current - 10f * dt : 0f);
            animator.Speed = 1f;
        }

        // facing
        var model = VisualRoot;
        if (_isMoving && model != null)
        {
            var w = root.Forward * s.Y + root.Right * s.X;
            if (w.LengthSquared() > 0f)
            {
                float targetYaw = MathUtil.ToEuler(MathUtil.LookRotation(w, root.Up)).Y;
                var e = model.EulerAngles;
                model.EulerAngles = e with { Y = ExtensionMethods.RemoveJittersAngles(e.Y, targetYaw, MaxAngularSpeed) };
            }
        }

        // bike lean and wheels
        if (_onBike)
        {
            float yaw = model != null ? model.EulerAngles.Y : root.EulerAngles.Y;
            float a = MathUtil.DeltaAngle(yaw, _lastAngle);
            smoothRot = MathUtil.Lerp(smoothRot, a, dt * 3f);
            animator?.SetFloat("Rotation", smoothRot * BikeRotation);
            _lastAngle = yaw;
            float spin = speed > 0f && _speedMultiplier > 0f ? run / _speedMultiplier * BikeWheelSpeed : 0f;
            if (spin != 0f)
                foreach (var wheel in Wheels)
                    wheel?.Rotate(new Vector3(spin, 0f, 0f));
        }
    }

    /// <summary>
    /// Where a step from <paramref name="p"/> toward <paramref name="target"/> ends: clamped at walled parcel
    /// sides, refused off the unlocked parcels, slid along obstacles and shortened until it stands free.
    /// </summary>
    protected Vector3 Step(Vector3 p, Vector3 target)
    {
        var world = WorldController.Instance;
        if (world == null) return p;
        var t = target;
        var parcel = world.GetParcelAtPosition(p.X, p.Z);
        if (parcel != null)
        {
            var q = parcel.Transform.Position;
            var padding = parcel.Padding;
            float Pad(int i) => padding != null && i < padding.Length ? padding[i] : 0f;
            if (parcel.IsSideBlocked(Parcel.Neighbor.UP, p)) t.Z = MathF.Min(t.Z, q.Z + Pad(0));
            if (parcel.IsSideBlocked(Parcel.Neighbor.RIGHT, p)) t.X = MathF.Min(t.X, q.X + Pad(1));
            if (parcel.IsSideBlocked(Parcel.Neighbor.DOWN, p)) t.Z = MathF.Max(t.Z, q.Z - Pad(2));
            if (parcel.IsSideBlocked(Parcel.Neighbor.LEFT, p)) t.X = MathF.Max(t.X, q.X - Pad(3));
        }
        var destination = world.GetParcelAtPosition(t.X, t.Z);
        if (destination == null || destination.IsLocked) return p;

        var delta = t - p;
        float length = delta.Length();
        if (length > 0f)
        {
            var dir = delta / length;
            if (Physics.SphereCast(p + BodyHeight, SweepRadius, dir, out var hit, length, _collisionLayerMask, QueryTriggerInteraction.Ignore))
            {
                var n = hit.Normal;
                var tangent = MathUtil.SafeNormalize(new Vector3(-n.Z, 0f, n.X));
                t = p + dir * hit.Distance + tangent * (Vector3.Dot(dir, tangent) * (length - hit.Distance));
            }
        }

        var candidate = t;
        for (int i = 0; i < 4; i++)
        {
            if (!Physics.CheckSphere(candidate + BodyHeight, StandRadius, _collisionLayerMask, QueryTriggerInteraction.Ignore)) return candidate;
            candidate = (p + candidate) * 0.5f;
        }
        return p;
    }

    private void MoveTo(Vector3 from, Vector3 position)
    {
        if (position == from) return;
        if (Rigidbody == null)
        {
            Transform.Position = position;
            _hasPendingMove = false;
            return;
        }
        Rigidbody.MovePosition(position);
        _pendingMove = position;
        _pendingVersion = Transform.Version;
        _hasPendingMove = true;
    }
}
