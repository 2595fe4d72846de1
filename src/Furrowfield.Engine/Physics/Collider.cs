using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrowfield.Engine;

/// <summary>
/// A collision or trigger volume attached to a game object. It joins its scene's physics world while it is
/// enabled and its object is active, follows its transform (scale included) at each fixed step, and moves
/// with the nearest <see cref="Rigidbody"/> on its object or a parent.
/// </summary>
public abstract class Collider : Component
{
    internal const float MinSize = 1e-4f;

    private bool _enabled = true;
    private bool _isTrigger;

    [NotCopied] internal ColliderBinding? Binding;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnActiveChanged();
        }
    }

    /// <summary>A trigger reports overlaps and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Binding?.Host.ClearContactCache();
        }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => Binding != null ? Binding.Rigidbody : FindRigidbody(false);

    internal bool InWorld => Binding != null;

    internal override void OnActiveChanged()
    {
        bool should = IsAlive && _enabled && GameObject.ActiveInHierarchy;
        if (should && Binding == null) GameObject.Scene?.Service<PhysicsWorld>().Add(this);
        else if (!should && Binding != null) Binding.World.Remove(this);
    }

    internal override void DestroyComponentInternal()
    {
        Binding?.World.Remove(this);
        base.DestroyComponentInternal();
    }

    /// <summary>The nearest rigid body on this object or a parent (only those in the world when asked).</summary>
    internal Rigidbody? FindRigidbody(bool inWorldOnly)
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && rb.IsAlive && (!inWorldOnly || rb.InWorld)) return rb;
        }
        return null;
    }

    /// <summary>Shape data changed: the world rebuilds the shapes.</summary>
    private protected void GeometryChanged() => Binding?.World.Rebuild(this);

    /// <summary>Builds the collider's shapes in the frame of the body that carries them.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> shapes, in ShapePose pose, ColliderBinding binding);

    /// <summary>Places a shape at an offset and turn in its body's frame.</summary>
    private protected ColliderShape Wrap(RigidBodyShape inner, Vector3 center, Quaternion rotation)
    {
        JVector translation = center;
        JMatrix turn = JMatrix.CreateFromQuaternion(rotation);
        return new ColliderShape(this, inner, translation, turn);
    }

    private protected static bool IsCentred(Vector3 center) => center.LengthSquared() < 1e-12f;

    private protected static bool IsUnturned(Quaternion q) => MathF.Abs(q.W) > 1f - 1e-7f;

    private protected static float Positive(float v) => float.IsFinite(v) && v > MinSize ? v : MinSize;

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
