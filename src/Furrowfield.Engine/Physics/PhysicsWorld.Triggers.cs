/*
 * Turns overlaps between colliders into enter, stay and exit calls on behaviours. UpdateTriggers
 * runs at the end of a step: it raises a stamp, has the tree report pairs to OnOverlapPair, which
 * stamps known pairs and creates new ones, and then treats old pairs without the new stamp as
 * ended. Callbacks start only once the pair lists are settled, in the order exits, enters, stays.
 * A pair that ends leaves _pairs at once but stays in _ordered, marked not Live, until a later
 * pass drops it. Colliders removed between passes, or by a callback, go through QueueExits, and
 * their exits wait for the next pass.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrowfield.Engine;

// Trigger events: each fixed step the broad-phase pairs where one side is a trigger and one side moves with a
// rigid body are confirmed with an exact test and compared with the previous step's set.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The names are appended to "OnTrigger" when an exception is reported, so they must match the
    /// callbacks' names.
    /// </summary>
    private enum TriggerEvent { Enter, Stay, Exit }

    private readonly Dictionary<long, TriggerPair> _pairs = new();

    // the current pairs in the order they began (enters are sorted, so the order is reproducible)
    private readonly List<TriggerPair> _ordered = new();
    private readonly List<TriggerPair> _enters = new();
    private readonly List<TriggerPair> _exits = new();
    /// <summary>
    /// Two lists that trade places each pass: exits queued by a callback collect in one while the
    /// other is being delivered.
    /// </summary>
    private List<TriggerPair> _pendingExits = new();
    private List<TriggerPair> _deliveringExits = new();
    private readonly List<Behaviour> _receivers = new();
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> _overlapPair;
    /// <summary>
    /// Read once per pass, so replacing Layers does not take effect halfway through the
    /// enumeration.
    /// </summary>
    private LayerSet _stepLayers = null!;
    private int _triggerStamp;

    private static readonly Comparison<TriggerPair> ByKey = (x, y) => x.Key.CompareTo(y.Key);

    /// <summary>Pairs currently overlapping (for tests).</summary>
    internal int TriggerPairCount => _pairs.Count;

    private void UpdateTriggers()
    {
        // The new stamp makes every known pair unconfirmed until OnOverlapPair sees it again.
        _triggerStamp++;
        _stepLayers = Layers;
        _enters.Clear();
        _exits.Clear();
        // OnOverlapPair changes the pair dictionary and lists without a lock, so the enumeration
        // has to stay on the calling thread.
        Jitter.DynamicTree.EnumerateOverlaps(_overlapPair, false);

        // pairs not confirmed this pass end; the rest stay, in the order they began
        int kept = 0;
        for (int i = 0; i < _ordered.Count; i++)
        {
            var p = _ordered[i];
            // Ended by QueueExits since the last pass; its exit already waits in _pendingExits, so
            // it is dropped without adding a second one.
            if (!p.Live) continue;
            // Survivors slide down over the gaps, which keeps their order without a second list.
            if (p.Stamp == _triggerStamp) { _ordered[kept++] = p; continue; }
            _exits.Add(p);
            Forget(p);
        }
        // Marks the border in _ordered between old pairs and the enters appended next. With five
        // old pairs of which two ended, indices 0 to 2 get a stay and the new pairs start at 3.
        int stays = kept;
        _ordered.RemoveRange(kept, _ordered.Count - kept);
        _enters.Sort(ByKey);
        _ordered.AddRange(_enters);

        // exits of colliders that left the world since the last pass go first
        (_deliveringExits, _pendingExits) = (_pendingExits, _deliveringExits);
        // Sorted because QueueExits collects pairs in dictionary order, which is not a dependable
        // order.
        _deliveringExits.Sort(ByKey);
        Dispatch(_deliveringExits, 0, _deliveringExits.Count, TriggerEvent.Exit);
        _deliveringExits.Clear();
        Dispatch(_exits, 0, _exits.Count, TriggerEvent.Exit);
        Dispatch(_ordered, stays, _ordered.Count, TriggerEvent.Enter);
        Dispatch(_ordered, 0, stays, TriggerEvent.Stay);
    }

    private void OnOverlapPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not IColliderProxy pa || b is not IColliderProxy pb) return;
        var ca = pa.Owner;
        var cb = pb.Owner;
        // Shapes of one collider overlap each other freely, and two solid colliders are the
        // solver's business, not a trigger event.
        if (ReferenceEquals(ca, cb) || (!ca.IsTrigger && !cb.IsTrigger)) return;
        var ba = ca.Binding;
        var bb = cb.Binding;
        if (ba == null || bb == null || (ba.Rigidbody == null && bb.Rigidbody == null)) return;
        if (!_stepLayers.Collides(ca.GameObject.Layer, cb.GameObject.Layer)) return;

        long key = PairKey(ca, cb);
        if (_pairs.TryGetValue(key, out var pair))
        {
            // Colliders with several shapes are reported once per shape pair. Once one of these
            // has confirmed the pair, the rest skip the exact test; a miss leaves it unstamped so
            // that a later shape pair can still confirm it.
            if (pair.Stamp == _triggerStamp || !Touching((RigidBodyShape)a, (RigidBodyShape)b, ba, bb)) return;
            pair.Stamp = _triggerStamp;
            return;
        }
        if (!Touching((RigidBodyShape)a, (RigidBodyShape)b, ba, bb)) return;
        // The lower InstanceId becomes A and so gets its callback first, whichever way round the
        // tree reported the two.
        pair = ca.InstanceId < cb.InstanceId ? new TriggerPair(key, ca, cb) : new TriggerPair(key, cb, ca);
        pair.Stamp = _triggerStamp;
        _pairs.Add(key, pair);
        // The counts let QueueExits skip its search for a collider without pairs; Forget takes
        // them down again.
        ba.PairCount++;
        bb.PairCount++;
        _enters.Add(pair);
    }

    /// <summary>
    /// Sphere-sphere and sphere-box pairs are decided by distance formulas on the bindings; box-box
    /// and all other kinds go to the narrow phase with the two shapes given.
    /// </summary>
    private static bool Touching(RigidBodyShape a, RigidBodyShape b, ColliderBinding ba, ColliderBinding bb)
    {
        if (ba.Kind == ShapeKind.Sphere)
        {
            if (bb.Kind == ShapeKind.Sphere)
            {
                float r = ba.Radius + bb.Radius;
                return Vector3.DistanceSquared(WorldCenter(ba), WorldCenter(bb)) < r * r;
            }
            if (bb.Kind == ShapeKind.Box) return SphereTouchesBox(WorldCenter(ba), ba.Radius, bb);
        }
        else if (ba.Kind == ShapeKind.Box && bb.Kind == ShapeKind.Sphere) return SphereTouchesBox(WorldCenter(bb), bb.Radius, ba);

        var ra = a.RigidBody;
        var rb = b.RigidBody;
        JQuaternion oa = ra.Orientation, ob = rb.Orientation;
        JVector pa = ra.Position, pb = rb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>
    /// Uses the body's pose and not the transform's, so a transform changed since the last sync is
    /// not seen here.
    /// </summary>
    private static Vector3 WorldCenter(ColliderBinding b)
    {
        var body = b.Host;
        Quaternion q = body.Orientation;
        return (Vector3)body.Position + Vector3.Transform(b.LocalCenter, q);
    }

    private static bool SphereTouchesBox(Vector3 center, float radius, ColliderBinding box)
    {
        var body = box.Host;
        Quaternion q = body.Orientation;
        var boxCenter = (Vector3)body.Position + Vector3.Transform(box.LocalCenter, q);
        // Brings the sphere's centre into the box's own axes, where the box is a plain range on
        // each. The conjugate undoes a unit rotation.
        var local = Vector3.Transform(center - boxCenter, Quaternion.Conjugate(q * box.LocalRotation));
        // A centre inside the box clamps to itself, giving distance 0. With half sizes of 1 and a
        // local centre of (3, 0, 0) the nearest point is (1, 0, 0), so a radius of 2.5 touches (4
        // < 6.25) and a radius of 2 does not.
        var closest = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return Vector3.DistanceSquared(local, closest) < radius * radius;
    }

    private static long PairKey(Collider a, Collider b)
    {
        int i = a.InstanceId, j = b.InstanceId;
        // The smaller id fills the high half, so both argument orders give one key: ids 2 and 5
        // give 2 * 2^32 + 5. The uint cast stops a negative low id from spreading its sign over
        // the high half.
        return i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
    }

    /// <summary>
    /// Leaves _ordered alone, because a Dispatch may be walking it; the cleared Live flag tells
    /// that loop and the next pass to pass over the pair.
    /// </summary>
    private void Forget(TriggerPair p)
    {
        p.Live = false;
        _pairs.Remove(p.Key);
        if (p.A.Binding != null) p.A.Binding.PairCount--;
        if (p.B.Binding != null) p.B.Binding.PairCount--;
    }

    /// <summary>A collider leaves the world: its pairs end and their exits go out at the next pass.</summary>
    private void QueueExits(Collider c, ColliderBinding b)
    {
        if (b.PairCount <= 0) return;
        var gone = new List<TriggerPair>();
        foreach (var p in _pairs.Values)
            if (ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c)) gone.Add(p);
        // Done in a second loop because Forget removes from _pairs, which must not change while it
        // is enumerated.
        foreach (var p in gone)
        {
            Forget(p);
            _pendingExits.Add(p);
        }
        b.PairCount = 0;
    }

    private void Dispatch(List<TriggerPair> list, int start, int end, TriggerEvent kind)
    {
        // a callback may end pairs further down the list: those get their exit instead
        for (int i = start; i < end && i < list.Count; i++)
        {
            var p = list[i];
            // Exit pairs are no longer Live by the time they are delivered, so the flag is checked
            // for enters and stays alone.
            if (kind != TriggerEvent.Exit && !p.Live) continue;
            Send(p.A, p.B, kind);
            // The first side's callback may have ended the pair; the other side then gets just the
            // exit.
            if (kind != TriggerEvent.Exit && !p.Live) continue;
            Send(p.B, p.A, kind);
        }
    }

    private void AddBehaviours(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) _receivers.Add(b);
    }

    /// <summary>Calls the event on the behaviours of the collider's object and of its rigid body's object.</summary>
    private void Send(Collider self, Collider other, TriggerEvent kind)
    {
        if (!self.IsAlive) return;
        var go = self.GameObject;
        if (!go.IsAlive) return;
        _receivers.Clear();
        AddBehaviours(go);
        var binding = self.Binding;
        // A collider that has left the world has no binding, so for its exit the body is looked up
        // from the object instead.
        var rb = binding != null ? binding.Rigidbody : self.FindRigidbody(false);
        // When body and collider share an object its behaviours are already listed and must not be
        // called twice.
        if (rb != null && rb.IsAlive && !ReferenceEquals(rb.GameObject, go)) AddBehaviours(rb.GameObject);

        int count = _receivers.Count;
        if (count == 0) return;
        // callbacks cannot start another pass, so the list stays ours while we walk it
        for (int i = 0; i < count; i++)
        {
            var b = _receivers[i];
            // Checked right before each call, since an earlier receiver may have disabled this
            // one.
            if (!b.IsActiveAndEnabled) continue;
            // An exception is reported for the behaviour that threw, and the remaining receivers
            // are still called.
            try
            {
                switch (kind)
                {
                    case TriggerEvent.Enter: b.OnTriggerEnter(other); break;
                    case TriggerEvent.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Scene.ReportException(b, "OnTrigger" + kind, e); }
        }
    }
}
