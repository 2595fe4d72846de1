using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// Makes its object, and the colliders on it and its children, one moving body. A kinematic body goes where
/// <see cref="MovePosition"/> and <see cref="MoveRotation"/> send it at the next fixed step and pushes dynamic
/// bodies; a dynamic body falls (when <see cref="UseGravity"/> is set), keeps its velocity and is blocked by
/// the static and kinematic colliders of layers it collides with.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    [NotCopied] internal RigidbodyBinding? Binding;

    internal bool InWorld => Binding != null;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Binding?.World.ApplySettings(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Binding?.World.ApplySettings(this);
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "A mass is positive.");
            _mass = value;
            Binding?.World.ApplySettings(this);
        }
    }

    /// <summary>World axes along or about which a dynamic body does not move.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            Binding?.World.ApplySettings(this);
        }
    }

    /// <summary>Velocity in units per second; a kinematic body reports the speed of its last move.</summary>
    public Vector3 Velocity
    {
        get => Binding != null ? Binding.Body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Binding != null && !_isKinematic) Binding.Body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Binding != null ? Binding.Body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Binding != null && !_isKinematic) Binding.Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's position; setting it teleports body and transform at once.</summary>
    public Vector3 Position
    {
        get => Binding != null ? Binding.Body.Position : Transform.Position;
        set
        {
            Transform.Position = value;
            Binding?.World.Teleport(this);
        }
    }

    /// <summary>The body's rotation; setting it teleports body and transform at once.</summary>
    public Quaternion Rotation
    {
        get => Binding != null ? Binding.Body.Orientation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Binding?.World.Teleport(this);
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next fixed step (a move, not a teleport).</summary>
    public void MovePosition(Vector3 position)
    {
        if (Binding == null) { Transform.Position = position; return; }
        Binding.TargetPosition = position;
        Binding.HasTargetPosition = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next fixed step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Binding == null) { Transform.Rotation = rotation; return; }
        Binding.TargetRotation = Quaternion.Normalize(rotation);
        Binding.HasTargetRotation = true;
    }

    internal override void OnActiveChanged()
    {
        bool should = IsAlive && GameObject.ActiveInHierarchy;
        if (should && Binding == null) GameObject.Scene?.Service<PhysicsWorld>().AddBody(this);
        else if (!should && Binding != null) Binding.World.RemoveBody(this);
    }

    internal override void DestroyComponentInternal()
    {
        Binding?.World.RemoveBody(this);
        base.DestroyComponentInternal();
    }
}
