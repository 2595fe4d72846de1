/*
 * Adds height and matching physics to the movement that PetController provides. Update sets
 * BaseSpeed for the frame, runs the base update and then judges from the height of VisualRoot
 * whether the pet flies. UpdateStateFollowing chooses between roaming, teleporting and
 * ComputeHeight, which probes downward and moves VisualRoot alone, followed by SwitchPhysics.
 * _floorHeight passes from ComputeHeight to Update, and _isFlying passes back from Update to the
 * following state.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A pet that flies: the parrot. It rises with its speed and bobs while following, lands on the ground when it
/// slows down near the player, and flies twice as fast while the player rides the bike.
/// </summary>
public class FlyingPet : PetController
{
    public const float WALKING_HEIGHT = 0f;
    public const float ASCENDING_THRESHOLD = 0.3f;
    public const float DESCENDING_THRESHOLD = 0.8f;

    public Collider? MainCollider;
    public float FlyingHeight = 1.4f;
    [NotCopied] private bool _isFlying;
    [NotCopied] private float _floorHeight;
    /// <summary>The layers the height probe hits, by name.</summary>
    public string[] LayerMask = { "Ground", "Default", "Bound" };
    [NotCopied] private bool _canLand = true;
    [NotCopied] private float _baseSpeed;
    public float Modulation = 0.1f;
    [NotCopied] private bool _baseSpeedRead;

    public bool IsFlying => _isFlying;
    public bool CanLand => _canLand;
    public float FloorHeight => _floorHeight;

    protected override void Start()
    {
        ReadBaseSpeed();
        var player = GameController.Instance?.Player;
        if (!_initialized && player != null) Init(player);
    }

    private void ReadBaseSpeed()
    {
        // Read once only: Update overwrites BaseSpeed, so a second read during a bike ride would
        // take the doubled speed as normal. Start and Init both call this, so either may come
        // first.
        if (_baseSpeedRead) return;
        _baseSpeedRead = true;
        _baseSpeed = BaseSpeed;
    }

    public override void Init(PlayerController hooman)
    {
        ReadBaseSpeed();
        base.Init(hooman);
    }

    protected override void Update()
    {
        if (!_initialized || _hooman == null || !_hooman.IsAlive) return;
        BaseSpeed = _hooman.IsOnbike ? _baseSpeed * 2f : _baseSpeed;
        base.Update();
        float h = VisualRoot?.LocalPosition.Y ?? 0f;
        // The flag needs a clearance of more than 0.3 above the last probed floor, so small hops
        // still count as walking.
        _isFlying = h > _floorHeight + ASCENDING_THRESHOLD;
    }

    protected override float ComputeDistanceToHooman()
    {
        if (_hooman == null) return 0f;
        var d = Position - _hooman.Transform.Position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    protected override void UpdateStateFollowing()
    {
        if (_hooman == null) return;
        _targetPos = _hooman.Transform.Position + (_hoomanRelativeTargetPos ?? Vector3.Zero);
        if (_distToHooman <= DistToPlayer)
        {
            // A pet that is near but still in the air does not roam yet; it falls through to
            // ComputeHeight and keeps adjusting its height until _isFlying turns false.
            if (!_isFlying)
            {
                SetState(State.Roaming);
                return;
            }
        }
        else if (_distToHooman > TPDistThreshold || MathF.Abs(Position.Y - _hooman.Transform.Position.Y) > 3f * FlyingHeight)
        {
            Teleport();
            return;
        }
        ComputeHeight();
        SwitchPhysics(_isFlying);
    }

    public void ComputeHeight()
    {
        var model = VisualRoot;
        if (model == null) return;
        float h = model.LocalPosition.Y;
        // Speed multipliers from 0.3 to 0.8 map to 0 to 1. At 0.55, t is 0.5 and the target height
        // is 0.7 with the default FlyingHeight of 1.4.
        float t = Math.Clamp(MathUtil.InverseLerp(ASCENDING_THRESHOLD, DESCENDING_THRESHOLD, _speedMultiplier), 0f, 1f);
        float b = MathUtil.Lerp(WALKING_HEIGHT, FlyingHeight, t);
        if (t > 0.3f)
        {
            float n = Rng.PerlinNoise(0.69f, Time.Elapsed * 0.7f);
            b = MathF.Max(b + Modulation * (2f * n - 1f), 0f);
        }
        _floorHeight = 0f;
        _canLand = false;
        bool blocked = false;
        int mask = Layers.Mask(LayerMask);
        // The probe starts 2 units above the visual, so a surface level with the pet is still
        // beneath the start.
        if (Physics.SphereCast(model.Position + Vector3.UnitY * 2f, 0.3f, -Vector3.UnitY, out var hit, 10f, mask))
        {
            if (hit.Collider.GameObject.Layer == Layers.IndexOf("Ground"))
            {
                _canLand = true;
                _floorHeight = hit.Point.Y;
            }
            else
            {
                // Anything hit that is not ground keeps the pet at flying height or above, however
                // slow it is.
                b = MathF.Max(FlyingHeight, b);
                blocked = true;
            }
        }
        if (!blocked)
        {
            // With no hit at all the pet also stays up. Over ground, a t of 0.3 or less, meaning a
            // multiplier up to 0.45, brings it down to the floor.
            if (!_canLand) b = MathF.Max(FlyingHeight, b);
            else if (t <= 0.3f) b = _floorHeight;
        }
        h = ExtensionMethods.RemoveJitters(h, b, 5f);
        // Clamped after smoothing, so the eased height cannot lag below the floor.
        h = MathF.Max(h, _floorHeight);
        Animator?.SetFloat("Height", h);
        model.LocalPosition = new Vector3(0f, h, 0f);
    }

    /// <summary>A trigger without gravity while flying, a solid body with gravity on the ground.</summary>
    public void SwitchPhysics(bool flying)
    {
        if (MainCollider != null) MainCollider.IsTrigger = flying;
        if (Rigidbody == null) return;
        Rigidbody.IsKinematic = flying;
        Rigidbody.UseGravity = !flying;
    }
}
