/*
 * Gives game code static access to physics by passing each call on to the PhysicsWorld service of
 * the active scene. The world is looked up again on each call, so after a change of active scene
 * the same call reaches that scene's world. Nothing is computed or checked here. By default, casts
 * have no distance limit and queries take in all layers.
 */
using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>Physics queries and settings of the active scene (<see cref="Scene.Active"/>).</summary>
public static class Physics
{
    /// <summary>
    /// Masks carry one bit per layer, as Layers.Mask builds them. To leave out layer 2, pass ~(1
    /// &lt;&lt; 2), which is -5.
    /// </summary>
    public const int AllLayers = PhysicsWorld.AllLayers;

    /// <summary>The active scene's physics world, created on first use.</summary>
    public static PhysicsWorld World => Scene.Active.Service<PhysicsWorld>();

    /// <summary>
    /// Reads and writes go to the active scene's world, so set it while the intended scene is
    /// active.
    /// </summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>
    /// The distance comes before the mask, and an int converts silently to float: Raycast(o, d,
    /// 256) casts 256 units against all layers. Name the argument, as in layerMask: 256, to filter
    /// without a distance.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        World.Raycast(origin, direction, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        World.Raycast(ray, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// The ray is unpacked and its direction passed on as it stands, without normalising.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        World.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// Returns the hits as an array instead of a single out value; the distance again precedes the
    /// mask.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        World.RaycastAll(ray, maxDistance, layerMask, triggers);

    /// <summary>
    /// The radius is the second argument both here and in the Ray overload.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        World.SphereCast(ray, radius, out hit, maxDistance, layerMask, triggers);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        World.SphereCastAll(origin, radius, direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// Overlap queries have no distance, so the mask directly follows the shape, unlike in the
    /// casts.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        World.OverlapSphere(position, radius, layerMask, triggers);

    /// <summary>
    /// Takes half sizes, whereas BoxCollider.Size is full: a collider of size (2, 2, 2) at scale 1
    /// corresponds to (1, 1, 1) here.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        World.OverlapBox(center, halfExtents, layerMask, triggers);

    /// <summary>
    /// The orientation sits before the mask, so adding one to an existing call moves the mask to
    /// fourth place.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        World.OverlapBox(center, halfExtents, orientation, layerMask, triggers);

    /// <summary>
    /// Takes two points, whereas CapsuleCollider stores a centre, height and axis, so collider
    /// values need converting first.
    /// </summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        World.OverlapCapsule(point0, point1, radius, layerMask, triggers);

    /// <summary>
    /// Answers only yes or no; use OverlapSphere when the colliders themselves are needed.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Default) =>
        World.CheckSphere(position, radius, layerMask, triggers);
}
