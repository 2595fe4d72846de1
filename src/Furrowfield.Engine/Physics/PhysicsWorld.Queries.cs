/*
 * Answers ray, swept-sphere and overlap questions about the colliders held in the simulation's
 * dynamic tree. A query checks its input, stores the layer mask and trigger choice in fields, then
 * lets the tree pick candidates by bounding box and confirms them with an exact shape test. Casts
 * prepare through BeginCast and report through MakeHit; overlap queries all end in the generic
 * Overlap. The single-hit casts run AcceptProxy inside the tree as a filter, while the others
 * gather proxies in _candidates and call it themselves. Because the mask, the trigger flag, the
 * candidate list and the stamp are shared fields, two queries on one world must not run at the
 * same time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrowfield.Engine;

// Queries by layer mask. Overlap tests see triggers unless told not to; casts ignore them unless told to.
// Results come in collider creation order (overlaps) or by distance (casts), so they do not depend on the
// shape of the broad-phase tree.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// All 32 bits are set, so the shift and mask in AcceptProxy give 1 for any layer from 0 to 31.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>How far an unbounded sphere sweep looks.</summary>
    private const float FarDistance = 1e5f;

    /// <summary>
    /// The four filters are bound once in the constructor, so a cast creates no delegates. They
    /// read _queryMask and _queryTriggers, which must therefore be set before the tree is asked.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    /// <summary>
    /// Scratch list, cleared before use and not after, so it keeps references to the last query's
    /// proxies until the next one.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private int _queryMask;
    private bool _queryTriggers;
    /// <summary>
    /// Raised by one for each overlap query; a binding that carries the current value has already
    /// been counted in it.
    /// </summary>
    private int _queryStamp;

    private static readonly Comparison<Collider> ByCreation = (x, y) => x.InstanceId.CompareTo(y.InstanceId);

    /// <summary>
    /// List.Sort is not stable, so hits at equal distance are ordered by InstanceId to give the
    /// same result on each run.
    /// </summary>
    private static readonly Comparison<RaycastHit> ByDistance = (x, y) =>
    {
        int d = x.Distance.CompareTo(y.Distance);
        return d != 0 ? d : x.Collider.InstanceId.CompareTo(y.Collider.InstanceId);
    };

    // ---- rays ----

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit along the ray; colliders that contain the origin are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Default)
    {
        hit = default;
        // Also scales direction to unit length through the ref, which is what lets lambda serve as
        // a distance below.
        if (!BeginCast(origin, ref direction, maxDistance, layerMask, triggers)) return false;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!Jitter.DynamicTree.RayCast(origin, direction, max, _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
            return false;
        hit = MakeHit(proxy!, origin + direction * lambda, normal, lambda);
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider the ray hits (its nearest hit on each), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default)
    {
        if (!BeginCast(origin, ref direction, maxDistance, layerMask, triggers)) return Array.Empty<RaycastHit>();
        _candidates.Clear();
        var sink = new ProxyListSink(_candidates);
        JVector o = origin, d = direction;
        // The tree is given no maximum distance here, so hits beyond maxDistance are dropped in
        // the loop instead.
        Jitter.DynamicTree.Query(ref sink, o, d);
        var hits = new List<RaycastHit>();
        foreach (var proxy in _candidates)
        {
            if (!AcceptProxy(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.RayCast(o, d, out var normal, out float lambda)) continue;
            // With an infinite maxDistance the first test rejects nothing. A zero normal means the
            // ray began inside the shape, the same rule AcceptRayResult applies to the single-hit
            // cast.
            if (lambda > maxDistance || IsZero(normal)) continue;
            // A collider may own several shapes, such as the triangles of a mesh, and each can
            // report a hit; they are merged to one here.
            AddNearest(hits, MakeHit(proxy, origin + direction * lambda, normal, lambda));
        }
        hits.Sort(ByDistance);
        return hits.ToArray();
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    // ---- sphere casts ----

    /// <summary>The first hit of a sphere swept along the direction; colliders it overlaps at the start are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Default)
    {
        hit = default;
        // Written as a negated comparison so that NaN is refused along with zero and negative
        // radii.
        if (!(radius > 0f) || !float.IsFinite(radius)) return false;
        if (!BeginCast(origin, ref direction, maxDistance, layerMask, triggers)) return false;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        JVector pos = origin, dir = direction;
        if (!Jitter.DynamicTree.SweepCastSphere(radius, pos, dir, max, _sweepPre, _sweepPost, out var proxy, out _, out var pointB,
                out var normal, out float lambda))
            return false;
        // The distance is how far the sphere's centre travels, not how far the contact point lies
        // from the origin. A sphere of radius 1 moving along +X from 0 towards a wall at x = 5
        // gives distance 4 and a point at x = 5.
        hit = MakeHit(proxy!, pointB, -normal, lambda);
        return true;
    }

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider the swept sphere hits (its first contact with each), nearest first.</summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Default)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) return Array.Empty<RaycastHit>();
        if (!BeginCast(origin, ref direction, maxDistance, layerMask, triggers)) return Array.Empty<RaycastHit>();
        // The box below needs finite corners: an infinite reach times a zero direction component
        // would be NaN. Finite distances above FarDistance are cut to it as well.
        float reach = MathF.Min(maxDistance, FarDistance);
        var end = origin + direction * reach;
        var r = new Vector3(radius);
        // Encloses the sphere at both ends of the sweep. For a diagonal sweep this covers much
        // empty space, so many candidates may fail the exact test.
        var box = new JBoundingBox(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r);
        _candidates.Clear();
        var sink = new ProxyListSink(_candidates);
        Jitter.DynamicTree.Query(ref sink, box);

        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector pos = origin, sweep = direction;
        var hits = new List<RaycastHit>();
        foreach (var proxy in _candidates)
        {
            if (!AcceptProxy(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.Sweep(sphere, identity, pos, sweep, out _, out var pointB, out var normal, out float lambda)) continue;
            // The comparison refuses lambda of zero, where the sphere already overlaps at the
            // start, and NaN too. The sweep itself was given no limit, so reach is enforced here.
            if (!(lambda > 0f) || lambda > reach || IsZero(normal)) continue;
            AddNearest(hits, MakeHit(proxy, pointB, -normal, lambda));
        }
        hits.Sort(ByDistance);
        return hits.ToArray();
    }

    // ---- overlaps ----

    /// <summary>The colliders touching a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default)
    {
        var results = new List<Collider>();
        OverlapSphere(position, radius, results, layerMask, triggers);
        return results.ToArray();
    }

    /// <summary>Adds the colliders touching a sphere to <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default)
    {
        // Bad input returns 0 and leaves the caller's list untouched.
        if (!(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(position)) return 0;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, Collider.MinSize));
        var r = new Vector3(radius);
        // The unrounded radius goes along as the last argument, which lets Overlap use distance
        // formulas for sphere and box colliders; the support shape, held to at least MinSize,
        // serves the rest.
        return Overlap(ref sphere, Quaternion.Identity, position, new JBoundingBox(position - r, position + r), layerMask, triggers, results, radius);
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        OverlapBox(center, halfExtents, Quaternion.Identity, layerMask, triggers);

    /// <summary>The colliders touching an oriented box given by its half size.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default)
    {
        var results = new List<Collider>();
        OverlapBox(center, halfExtents, orientation, results, layerMask, triggers);
        return results.ToArray();
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default)
    {
        if (!IsFinite(center) || !IsFinite(halfExtents)) return 0;
        // Negative half sizes count as positive, and flat ones are thickened to MinSize so the
        // exact test has a solid box.
        var h = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(Collider.MinSize));
        var q = Quaternion.Normalize(orientation);
        // Normalizing an all-zero quaternion divides by zero and yields NaN, so such an
        // orientation is taken as no rotation.
        if (!float.IsFinite(q.W)) q = Quaternion.Identity;
        var box = SupportPrimitives.CreateBox(h);
        // extent of the rotated box along each world axis
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row i of the matrix is where local axis i points, so each world extent sums the absolute
        // shares of the three half sizes. Half sizes (1, 2, 3) turned 90 degrees about Z give (2,
        // 1, 3).
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return Overlap(ref box, q, center, new JBoundingBox(center - e, center + e), layerMask, triggers, results);
    }

    /// <summary>The colliders touching a capsule between the centres of its two end spheres.</summary>
    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default)
    {
        var results = new List<Collider>();
        OverlapCapsule(point0, point1, radius, results, layerMask, triggers);
        return results.ToArray();
    }

    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(point0) || !IsFinite(point1)) return 0;
        float r = MathF.Max(radius, Collider.MinSize);
        var axis = point1 - point0;
        float length = axis.Length();
        // With both points nearly equal there is no axis to normalize, and the capsule is
        // practically a sphere, so its rotation does not matter.
        var rotation = length > 1e-6f ? FromUp(axis / length) : Quaternion.Identity;
        // The capsule stands along its local Y axis and is centred on its middle. Points (0, 0, 0)
        // and (0, 4, 0) give a half length of 2 placed at (0, 2, 0).
        var capsule = SupportPrimitives.CreateCapsule(r, length * 0.5f);
        var rv = new Vector3(r);
        var box = new JBoundingBox(Vector3.Min(point0, point1) - rv, Vector3.Max(point0, point1) + rv);
        return Overlap(ref capsule, rotation, (point0 + point1) * 0.5f, box, layerMask, triggers, results);
    }

    /// <summary>Whether anything touches the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(position)) return false;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, Collider.MinSize));
        var r = new Vector3(radius);
        // Passing null for the list makes Overlap stop at the first collider found, so the count
        // is 0 or 1.
        return Overlap(ref sphere, Quaternion.Identity, position, new JBoundingBox(position - r, position + r), layerMask, triggers, null, radius) > 0;
    }

    /// <summary>
    /// Works for any support shape. The caller must supply a box that encloses the shape, since a
    /// collider outside it is never tested. A sphereRadius of zero or more marks a sphere query;
    /// the default of -1 sends every candidate to the narrow phase.
    /// </summary>
    private int Overlap<T>(ref T support, Quaternion orientation, Vector3 position, JBoundingBox box, int layerMask,
        QueryTriggerInteraction triggers, List<Collider>? results, float sphereRadius = -1f) where T : ISupportMappable
    {
        _queryMask = layerMask;
        _queryTriggers = triggers != QueryTriggerInteraction.Ignore;
        _candidates.Clear();
        var sink = new ProxyListSink(_candidates);
        Jitter.DynamicTree.Query(ref sink, box);

        int stamp = ++_queryStamp;
        // The caller's list may already hold items; their number is kept so that only the part
        // added here is sorted.
        int start = results?.Count ?? 0;
        int found = 0;
        JQuaternion qo = orientation;
        JVector qp = position;
        foreach (var proxy in _candidates)
        {
            if (!AcceptProxy(proxy)) continue;
            var c = ((IColliderProxy)proxy).Owner;
            var b = c.Binding!;
            // Another shape of the same collider has already matched.
            if (b.QueryStamp == stamp) continue;
            if (sphereRadius >= 0f && b.Kind != ShapeKind.Other)
            {
                if (!SphereTouches(position, sphereRadius, b)) continue;
            }
            else
            {
                var shape = (RigidBodyShape)proxy;
                var body = shape.RigidBody;
                JQuaternion bo = body.Orientation;
                JVector bp = body.Position;
                if (!NarrowPhase.Overlap(support, shape, qo, bo, qp, bp)) continue;
            }
            // Stamped only after a successful test, so a collider whose first shape misses still
            // gets its other shapes tried.
            b.QueryStamp = stamp;
            found++;
            if (results == null) return found;
            results.Add(c);
        }
        // Candidates arrive in tree order, which depends on how the tree was built; sorting the
        // new range removes that dependence.
        if (results != null && found > 1) results.Sort(start, found, Comparer<Collider>.Create(ByCreation));
        return found;
    }

    /// <summary>
    /// Expects a binding whose kind is not Other; anything but a box is treated as a sphere. The
    /// comparison is strict, so radii 1 and 2 with centres exactly 3 apart do not touch.
    /// </summary>
    private static bool SphereTouches(Vector3 center, float radius, ColliderBinding b)
    {
        if (b.Kind == ShapeKind.Box) return SphereTouchesBox(center, radius, b);
        float r = radius + b.Radius;
        return Vector3.DistanceSquared(center, WorldCenter(b)) < r * r;
    }

    // ---- shared ----

    private bool BeginCast(Vector3 origin, ref Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // The negated comparison refuses NaN as well as negative distances, while zero and
        // positive infinity pass.
        if (!IsFinite(origin) || !IsFinite(direction) || !(maxDistance >= 0f)) return false;
        float len = direction.Length();
        // Too short to give a usable direction, so the cast reports no hit.
        if (len < 1e-12f) return false;
        direction /= len;
        _queryMask = layerMask;
        // Only an explicit Collide admits triggers to a cast, whereas Overlap admits them for
        // every value but Ignore.
        _queryTriggers = triggers == QueryTriggerInteraction.Collide;
        return true;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderProxy p) return false;
        var c = p.Owner;
        // Bit n of the mask stands for layer n. Mask 8 with layer 3 gives (8 >> 3) & 1 = 1, so the
        // collider is accepted.
        return ((_queryMask >> c.GameObject.Layer) & 1) != 0 && (_queryTriggers || !c.IsTrigger);
    }

    // a zero normal means the cast started inside the shape
    private static bool AcceptRayResult(DynamicTree.RayCastResult result) => !IsZero(result.Normal);

    private static bool AcceptSweepResult(DynamicTree.SweepCastResult result) => result.Lambda > 0f && !IsZero(result.Normal);

    private static bool IsZero(in JVector v) => v.X == 0f && v.Y == 0f && v.Z == 0f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Expects a proxy that has passed AcceptProxy, as the cast to IColliderProxy is unchecked.
    /// TriangleIndex stays -1 unless a mesh triangle was struck.
    /// </summary>
    private static RaycastHit MakeHit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
    {
        var hit = new RaycastHit
        {
            Collider = ((IColliderProxy)proxy).Owner,
            Point = point,
            Normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : normal,
            Distance = distance,
            TriangleIndex = -1,
        };
        if (proxy is MeshTriangleShape tri && hit.Collider is MeshCollider mesh)
        {
            hit.TriangleIndex = tri.TriangleIndex;
            hit.BarycentricCoordinate = Barycentric(mesh, tri, point);
        }
        return hit;
    }

    /// <summary>
    /// Returns the weights of the triangle's three corners at the point, summing to 1, or all zeros
    /// when the mesh vertices or the triangle's indices are not available.
    /// </summary>
    private static Vector3 Barycentric(MeshCollider mesh, MeshTriangleShape tri, Vector3 point)
    {
        var b = mesh.Binding;
        var local = b?.MeshVertices;
        int t = tri.TriangleIndex * 3;
        if (local == null || t + 2 >= mesh.Indices.Length) return default;
        var body = tri.RigidBody;
        Quaternion q = body.Orientation;
        Vector3 o = body.Position;
        // The stored vertices are in the body's frame, so the body's pose brings them into world
        // space, where the hit point is.
        var a = o + Vector3.Transform(local[mesh.Indices[t]], q);
        var bb = o + Vector3.Transform(local[mesh.Indices[t + 1]], q);
        var c = o + Vector3.Transform(local[mesh.Indices[t + 2]], q);
        Vector3 v0 = bb - a, v1 = c - a, v2 = point - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float den = d00 * d11 - d01 * d01;
        // The corners lie on a line or coincide, so the division below would fail; the whole
        // weight goes to the first corner.
        if (MathF.Abs(den) < 1e-20f) return new Vector3(1f, 0f, 0f);
        // Solves point - a = v * v0 + w * v1 by Cramer's rule. With corners (0,0,0), (2,0,0),
        // (0,2,0) and point (1,0.5,0), den is 16, v is 8/16 = 0.5, w is 4/16 = 0.25 and the first
        // weight is 0.25.
        float v = (d11 * d20 - d01 * d21) / den;
        float w = (d00 * d21 - d01 * d20) / den;
        return new Vector3(1f - v - w, v, w);
    }

    /// <summary>Keeps one hit per collider, the nearest.</summary>
    private static void AddNearest(List<RaycastHit> hits, RaycastHit hit)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            if (!ReferenceEquals(hits[i].Collider, hit.Collider)) continue;
            // On equal distances the hit found earlier stays.
            if (hit.Distance < hits[i].Distance) hits[i] = hit;
            return;
        }
        hits.Add(hit);
    }

    /// <summary>The rotation taking +Y onto <paramref name="dir"/> (a unit vector).</summary>
    private static Quaternion FromUp(Vector3 dir)
    {
        float d = Vector3.Dot(Vector3.UnitY, dir);
        // For a direction pointing straight down both the cross product and 1 + d shrink to zero,
        // leaving nothing to normalize, so a half turn about X is used.
        if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // The cross product has length sin(angle) and d is cos(angle), so normalizing (axis, 1 +
        // d) gives the half-angle quaternion without trigonometry. For +X it is (0, 0, -0.707,
        // 0.707), a turn of -90 degrees about Z.
        return Quaternion.Normalize(new Quaternion(axis, 1f + d));
    }
}
