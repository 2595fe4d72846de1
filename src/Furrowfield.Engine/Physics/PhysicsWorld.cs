/*
 * Owns the simulation world and keeps its bodies and shapes matched to the scene's colliders and
 * rigid bodies. Each registered component has a binding that records its list index, its
 * simulation body and the transform version last seen, and SyncTransforms compares versions to
 * find what moved. Bind and Unbind attach a collider's shapes to its rigid body's simulation body,
 * or to a static body of its own when it has none. In Step the order matters: scene changes go in,
 * bodies move, results are written back, and trigger callbacks then see the final transforms.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrowfield.Engine;

/// <summary>
/// The physics of one scene: colliders and rigid bodies, stepped single-threaded at each fixed step
/// (transforms are read, bodies moved, the simulation stepped, transforms written back, then trigger events
/// sent), and queried by layer mask. Created on first use through <c>scene.Service&lt;PhysicsWorld&gt;()</c>.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem
{
    internal readonly World Jitter;
    /// <summary>
    /// Each collider's binding stores its index in this list, which lets Remove work without a
    /// search; _bodies follows the same scheme.
    /// </summary>
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private LayerSet? _layers;

    public PhysicsWorld()
    {
        Jitter = new World
        {
            AllowDeactivation = true,
            SubstepCount = 2,
            // the regular solver's results vary from run to run; the same inputs must give the same play
            SolveMode = SolveMode.Deterministic,
        };
        Jitter.BroadPhaseFilter = new LayerPairFilter(this);
        _overlapPair = OnOverlapPair;
        _rayPre = AcceptProxy;
        _rayPost = AcceptRayResult;
        _sweepPre = AcceptProxy;
        _sweepPost = AcceptSweepResult;
    }

    ~PhysicsWorld()
    {
        // the simulation keeps its buffers in native memory
        if (!Jitter.IsDisposed) Jitter.Dispose();
    }

    /// <summary>Names and collision matrix; the shared <see cref="Engine.Layers.Current"/> unless set.</summary>
    public LayerSet Layers
    {
        get => _layers ?? Engine.Layers.Current;
        set => _layers = value;
    }

    public Vector3 Gravity
    {
        get => Jitter.Gravity;
        set => Jitter.Gravity = value;
    }

    public int Order => -100;

    internal int ColliderCount => _colliders.Count;
    internal int BodyCount => _bodies.Count;

    void ISceneSystem.FixedStep(Scene scene) => Step(scene.Time.FixedDeltaTime);

    /// <summary>
    /// Ends all pairs without sending exits. They are marked not Live first, so that a Dispatch in
    /// progress does not go on with the pair it holds.
    /// </summary>
    void ISceneSystem.Clear(Scene scene)
    {
        foreach (var p in _ordered) p.Live = false;
        _ordered.Clear();
        _pairs.Clear();
        _pendingExits.Clear();
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        // Refuses zero, negative, NaN and infinite steps; the target velocities further down
        // divide by dt.
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        SyncTransforms();
        Simulate(dt);
        foreach (var rb in _bodies) WriteBack(rb);
        UpdateTriggers();
    }

    private void Simulate(float dt)
    {
        // One non-kinematic body is enough to need the full simulation. Without any, the solver is
        // skipped and the kinematic bodies are set directly at their targets.
        bool dynamic = false;
        foreach (var rb in _bodies)
            if (!rb.IsKinematic) { dynamic = true; break; }
        if (dynamic)
        {
            foreach (var rb in _bodies) PrepareBody(rb, dt);
            Jitter.Step(dt, false);
            return;
        }
        // nothing to simulate: place the kinematic bodies and bring the broad phase up to date
        foreach (var rb in _bodies) PlaceKinematic(rb, dt);
        Jitter.DynamicTree.Update(false, dt);
    }

    /// <summary>Applies transform changes made since the last step to colliders and bodies now.</summary>
    public void SyncTransforms()
    {
        // Bodies go first, so a collider rebuilt in the second loop attaches its shapes to a body
        // that is already at its new pose.
        foreach (var rb in _bodies)
        {
            var b = rb.Binding!;
            var t = rb.Transform;
            if (t.Version == b.Version) continue;
            b.Body.Position = t.Position;
            b.Body.Orientation = t.Rotation;
            b.Version = t.Version;
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var b = c.Binding!;
            var t = c.Transform;
            if (t.Version == b.Version) continue;
            SyncCollider(c, b, t);
        }
    }

    // ---- colliders ----

    internal void Add(Collider c)
    {
        var b = new ColliderBinding(this) { Index = _colliders.Count };
        c.Binding = b;
        _colliders.Add(c);
        Bind(c, b);
    }

    internal void Remove(Collider c)
    {
        var b = c.Binding;
        // A collider that was never added, was already removed or belongs to another world is
        // ignored.
        if (b == null || b.World != this) return;
        // Must come before the binding is cleared, because ending a pair lowers the counts through
        // it.
        QueueExits(c, b);
        Unbind(b);
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        // The last collider takes the freed slot, so removal costs the same at any length: taking
        // b from [a, b, c, d] leaves [a, d, c]. Removing the last one writes it onto itself first,
        // which does no harm.
        _colliders[b.Index] = moved;
        moved.Binding!.Index = b.Index;
        _colliders.RemoveAt(last);
        c.Binding = null;
    }

    /// <summary>Builds a collider's shapes again after its data changed.</summary>
    internal void Rebuild(Collider c)
    {
        // The binding is kept, and with it the list index and the trigger pairs, so a rebuild by
        // itself causes no exit.
        var b = c.Binding!;
        Unbind(b);
        Bind(c, b);
    }

    private void Bind(Collider c, ColliderBinding b)
    {
        var t = c.Transform;
        var rb = c.FindRigidbody(true);
        b.Rigidbody = rb;
        b.Version = t.Version;
        b.Scale = t.LossyScale;
        if (rb == null)
        {
            var body = Jitter.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            b.Host = body;
            b.OwnsHost = true;
            // The host body sits exactly at the collider's transform, so the shapes need no offset
            // within it.
            b.RelativePosition = Vector3.Zero;
            b.RelativeRotation = Quaternion.Identity;
        }
        else
        {
            b.Host = rb.Binding!.Body;
            b.OwnsHost = false;
            Relative(c, rb, out b.RelativePosition, out b.RelativeRotation);
        }

        b.Shapes.Clear();
        b.MeshVertices = null;
        // Cleared before BuildShapes receives the binding, so that a rebuild does not carry over
        // the kind or mesh vertices of the former shapes.
        b.Kind = ShapeKind.Other;
        b.LocalRotation = Quaternion.Identity;
        // If building throws, the error is logged and the collider stays registered without
        // shapes, so the others are unaffected.
        try { c.BuildShapes(b.Shapes, new ShapePose(b.RelativePosition, b.RelativeRotation, b.Scale), b); }
        catch (Exception e)
        {
            Log.Exception(e, $"Collider on '{t.Path}' failed to build");
            b.Shapes.Clear();
        }
        foreach (var s in b.Shapes)
        {
            // Preserve leaves the mass alone while shapes are added; ApplyMass works it out once
            // after the loop.
            b.Host.AddShape(s, MassInertiaUpdateMode.Preserve);
            // static shapes stay put: the broad phase need not look at them every step
            if (rb == null) Jitter.DynamicTree.DeactivateProxy(s);
        }
        if (rb != null) ApplyMass(rb);
    }

    private void Unbind(ColliderBinding b)
    {
        // A host made for this collider goes as a whole, taking its shapes along; a rigid body's
        // host is shared, so just this collider's shapes come off.
        if (b.OwnsHost) Jitter.Remove(b.Host);
        else
        {
            foreach (var s in b.Shapes) b.Host.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            // During RemoveBody the rigid body has already lost its binding, which ApplyMass would
            // need, so its mass is not updated.
            if (b.Rigidbody is { InWorld: true } rb) ApplyMass(rb);
        }
        b.Shapes.Clear();
        b.Host = null!;
        b.OwnsHost = false;
    }

    private void SyncCollider(Collider c, ColliderBinding b, Transform t)
    {
        b.Version = t.Version;
        var rb = c.FindRigidbody(true);
        var scale = t.LossyScale;
        // Body and scale are built into the shapes, so a change in either needs new ones.
        if (!ReferenceEquals(rb, b.Rigidbody) || scale != b.Scale) { Rebuild(c); return; }
        if (rb == null)
        {
            // each setter refits every shape in the broad phase: write the position alone, then refit once
            b.Host.Data.Position = t.Position;
            b.Host.Orientation = t.Rotation;
            return;
        }
        Relative(c, rb, out var p, out var q);
        // Moving the body carries its children along and alters the relative pose by rounding
        // alone, which the tolerances absorb: 0.00001 units and roughly 0.16 degrees. Comparing
        // with the pose at the last build means slow drift adds up to a rebuild in the end. The
        // absolute value is needed because q and -q are the same rotation.
        if (Vector3.DistanceSquared(p, b.RelativePosition) > 1e-10f || MathF.Abs(Quaternion.Dot(q, b.RelativeRotation)) < 1f - 1e-6f)
            Rebuild(c);
    }

    /// <summary>The collider's transform in the frame of its rigid body's transform.</summary>
    private static void Relative(Collider c, Rigidbody rb, out Vector3 position, out Quaternion rotation)
    {
        // The same object needs no offset, and returning exact values avoids the rounding of an
        // inverse.
        if (ReferenceEquals(c.GameObject, rb.GameObject))
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var inv = Quaternion.Inverse(rb.Transform.Rotation);
        position = Vector3.Transform(c.Transform.Position - rb.Transform.Position, inv);
        rotation = Quaternion.Normalize(inv * c.Transform.Rotation);
    }

    // ---- rigid bodies ----

    internal void AddBody(Rigidbody rb)
    {
        var body = Jitter.CreateRigidBody();
        // Keeps the body from being put to sleep for lying still.
        body.DeactivationTime = TimeSpan.MaxValue;
        body.Damping = (0f, 0.005f);
        var b = new RigidbodyBinding(this, body) { Index = _bodies.Count };
        rb.Binding = b;
        _bodies.Add(rb);
        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        b.Version = t.Version;
        ApplySettings(rb);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.Velocity;
            body.AngularVelocity = rb.AngularVelocity;
        }
        // Colliders added earlier may now belong to this body, so those below it are looked at
        // again.
        RebindUnder(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var b = rb.Binding;
        if (b == null || b.World != this) return;
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[b.Index] = moved;
        moved.Binding!.Index = b.Index;
        _bodies.RemoveAt(last);
        rb.Binding = null;
        // its colliders fall back to a parent body or become static, or leave with it
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            // Remove moves the last collider into the freed slot. Walking backwards means that one
            // has been handled already, and this check covers a list that has shrunk below i.
            if (i >= _colliders.Count) continue;
            var c = _colliders[i];
            if (!ReferenceEquals(c.Binding!.Rigidbody, rb)) continue;
            if (c.Enabled && c.GameObject.ActiveInHierarchy) Rebuild(c);
            else Remove(c);
        }
        // Comes last, because the rebuilds above still take their shapes off this body.
        Jitter.Remove(b.Body);
    }

    private void RebindUnder(Rigidbody rb)
    {
        var root = rb.Transform;
        foreach (var c in _colliders)
        {
            if (!c.Transform.IsChildOf(root)) continue;
            // Rebuilds just the colliders whose lookup now gives another body than the one stored;
            // those under a different body further down are left as they are.
            if (!ReferenceEquals(c.FindRigidbody(true), c.Binding!.Rigidbody)) Rebuild(c);
        }
    }

    internal void ApplySettings(Rigidbody rb)
    {
        var body = rb.Binding!.Body;
        var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != type) body.MotionType = type;
        if (rb.IsKinematic)
        {
            // Stops motion left from a time as a dynamic body, which would otherwise carry the
            // kinematic one along.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        body.AffectedByGravity = rb.UseGravity;
        // Takes the constrained axes out of the full set, which relies on Constraints using the
        // same bits as MotionAxes. A kinematic body ignores its constraints.
        body.AllowedMotion = rb.IsKinematic ? MotionAxes.All : (MotionAxes)((int)MotionAxes.All & ~(int)rb.Constraints);
        ApplyMass(rb);
    }

    private static void ApplyMass(Rigidbody rb)
    {
        var body = rb.Binding!.Body;
        // Mass properties can be computed from solid shapes but not from bare triangles, which
        // enclose no volume.
        bool convex = true;
        foreach (var s in body.Shapes)
            if (s is TriangleShape) { convex = false; break; }
        try
        {
            if (convex) { body.SetMassInertia(rb.Mass); return; }
        }
        catch (InvalidOperationException) { }
        // Reached with triangles, or when the computation from the shapes throws. The body then
        // gets the mass times the identity as inertia, so mass 3 gives 3 about every axis.
        var inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass);
        body.SetMassInertia(inertia, rb.Mass, false);
    }

    internal void Teleport(Rigidbody rb)
    {
        var b = rb.Binding!;
        var t = rb.Transform;
        b.Body.Position = t.Position;
        b.Body.Orientation = t.Rotation;
        b.Version = t.Version;
        // Drops a pending move, which would otherwise pull the body away from its new place in the
        // next step.
        b.HasTargetPosition = false;
        b.HasTargetRotation = false;
    }

    private static void PrepareBody(Rigidbody rb, float dt)
    {
        var b = rb.Binding!;
        var body = b.Body;
        if (rb.IsKinematic)
        {
            // A kinematic body is moved by giving it the speed that reaches the target in one
            // step, so contacts feel its motion. Going from x = 1 to x = 2 in 0.02 seconds gives
            // 50; without a target it stands still.
            Vector3 v = b.HasTargetPosition ? (b.TargetPosition - (Vector3)body.Position) / dt : Vector3.Zero;
            Vector3 w = b.HasTargetRotation ? TurnRate(body.Orientation, b.TargetRotation, dt) : Vector3.Zero;
            body.Velocity = v;
            body.AngularVelocity = w;
        }
        else
        {
            // A dynamic body is put at its target at once and keeps its velocity.
            if (b.HasTargetPosition) body.Position = b.TargetPosition;
            if (b.HasTargetRotation) body.Orientation = b.TargetRotation;
        }
    }

    private static void PlaceKinematic(Rigidbody rb, float dt)
    {
        // written straight into the body data: the broad-phase update that follows refreshes the bounds of
        // moving bodies, and the position setter's own refresh would cost more than the whole step
        var b = rb.Binding!;
        ref var data = ref b.Body.Data;
        if (b.HasTargetPosition)
        {
            JVector target = b.TargetPosition;
            // Has to be worked out before the position is overwritten on the next line; the
            // rotation below follows the same order.
            data.Velocity = (target - data.Position) * (1f / dt);
            data.Position = target;
        }
        else data.Velocity = JVector.Zero;
        if (b.HasTargetRotation)
        {
            data.AngularVelocity = TurnRate(data.Orientation, b.TargetRotation, dt);
            data.Orientation = b.TargetRotation;
        }
        else data.AngularVelocity = JVector.Zero;
    }

    private static void WriteBack(Rigidbody rb)
    {
        var b = rb.Binding!;
        var t = rb.Transform;
        if (rb.IsKinematic)
        {
            // Writes the requested target itself and not the integrated pose, so no rounding
            // builds up in the transform.
            if (b.HasTargetPosition) t.Position = b.TargetPosition;
            if (b.HasTargetRotation) t.Rotation = b.TargetRotation;
        }
        else
        {
            Vector3 p = b.Body.Position;
            Quaternion q = b.Body.Orientation;
            // Written only when different, so a resting body does not touch its transform.
            if (p != t.Position) t.Position = p;
            if (q != t.Rotation) t.Rotation = q;
        }
        // Taken after the writes above; otherwise the next SyncTransforms would mistake them for
        // changes made by the scene. Targets last for one step and are cleared here.
        b.Version = t.Version;
        b.HasTargetPosition = false;
        b.HasTargetRotation = false;
    }

    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    private static Vector3 TurnRate(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // q and -q are the same rotation; the sign with W at zero or above is the turn of at most
        // 180 degrees.
        if (d.W < 0f) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        // Practically no turn, and the axis could not be normalized.
        if (s < 1e-7f) return Vector3.Zero;
        // The vector part has length sin(angle / 2) and W is cos(angle / 2). A quarter turn about
        // Y in 0.5 seconds has both at 0.707, so the angle is pi / 2 and the result is (0, 3.14,
        // 0) radians per second.
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * (angle / dt);
    }
}
