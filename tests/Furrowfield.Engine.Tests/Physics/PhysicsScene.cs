/*
 * Builds a small scene for a physics test, so that the test itself lists only colliders and moves.
 * The constructor sets the scene's fixed step to Dt and Step ticks with the same Dt; Box and
 * Sphere get their object from Object and then add and set up the collider.
 */
using System.Numerics;

namespace Furrowfield.Engine.Tests;

/// <summary>A scene stepped one fixed step (0.02 s) per tick, with helpers to place colliders.</summary>
internal sealed class PhysicsScene
{
    public const float Dt = 0.02f;

    public Scene Scene { get; } = new();
    public PhysicsWorld World => Scene.Service<PhysicsWorld>();

    public PhysicsScene()
    {
        // Tests count steps and derive speeds from this value: 0.1 moved in one step reads as 5
        // per second.
        Scene.Time.FixedDeltaTime = Dt;
    }

    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) Scene.Tick(Dt);
    }

    public GameObject Object(string name, Vector3 position, int layer = 0, Transform? parent = null)
    {
        var go = new GameObject(name, Scene, parent) { Layer = layer };
        // Set after parenting and in world space, so a child's position is not an offset from its
        // parent.
        go.Transform.Position = position;
        return go;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var c = Object(name, position, layer).AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var c = Object(name, position, layer).AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static string[] Names(IEnumerable<Collider> colliders) => colliders.Select(c => c.Name).ToArray();
}
