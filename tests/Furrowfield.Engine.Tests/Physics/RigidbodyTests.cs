/*
 * Checks how rigid bodies move through fixed steps: blocking, gravity, constraints, kinematic
 * moves and colliders on child objects. Most tests place bodies in a PhysicsScene, run a counted
 * number of steps of 0.02 s and compare the final position with one worked out from speed and
 * time. Ball and its Pusher supply a body driven at constant speed, which the wall tests use to
 * press against an obstacle for many steps.
 */
using System.Numerics;

namespace Furrowfield.Engine.Tests;

public class RigidbodyTests
{
    /// <summary>Sets the body's velocity at every fixed step, like a character pushing.</summary>
    private sealed class Pusher : Behaviour
    {
        public Vector3 Velocity;
        /// <summary>
        /// Starts at the lowest float so that the first position replaces it. It keeps the furthest
        /// x seen at the fixed steps, which shows a brief crossing that the final position would
        /// hide.
        /// </summary>
        public float MaxX = float.MinValue;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Written again at each step, so a contact that takes the speed away does not end the
            // push. If Velocity stays zero, this holds the body still.
            rb.Velocity = Velocity;
            MaxX = MathF.Max(MaxX, Transform.Position.X);
        }
    }

    private static (Rigidbody body, Pusher pusher) Ball(PhysicsScene p, Vector3 at, float radius = 0.25f, int layer = 0)
    {
        var ball = p.Sphere("Ball", at, radius, layer);
        var rb = ball.GameObject.AddComponent<Rigidbody>();
        // Without gravity the pusher's velocity is the only drive, and the ball stays level with
        // the wall's middle.
        rb.UseGravity = false;
        return (rb, ball.GameObject.AddComponent<Pusher>());
    }

    /// <summary>
    /// At speed 10 the ball covers 0.2 in a step, more than either wall's thickness, so the walls
    /// are thin enough to be jumped if only end positions were tested.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.02f)]
    public void PushedIntoAWallStopsThereWithoutTunnelling(float wallThickness)
    {
        var p = new PhysicsScene();
        p.Box("Wall", new Vector3(0f, 0f, 0f), new Vector3(wallThickness, 4f, 4f));
        var (rb, pusher) = Ball(p, new Vector3(-3f, 0f, 0f));
        pusher.Velocity = new Vector3(10f, 0f, 0f);

        p.Step(100);
        // The ball should rest with its surface on the wall's near face: -0.05 - 0.25 = -0.3 for
        // the thick wall and -0.26 for the thin one. It arrives after about 14 steps and presses
        // for the rest of the 100.
        float contact = -wallThickness / 2f - 0.25f;
        Assert.InRange(rb.Transform.Position.X, contact - 0.02f, contact + 0.02f);
        Assert.True(pusher.MaxX < 0f, $"went as far as {pusher.MaxX}");
        Assert.InRange(MathF.Abs(rb.Transform.Position.Y) + MathF.Abs(rb.Transform.Position.Z), 0f, 0.01f);
    }

    [Fact]
    public void KinematicCollidersBlockToo()
    {
        var p = new PhysicsScene();
        var wall = p.Box("Gate", Vector3.Zero, new Vector3(0.2f, 4f, 4f));
        wall.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var (rb, pusher) = Ball(p, new Vector3(-3f, 0f, 0f));
        pusher.Velocity = new Vector3(10f, 0f, 0f);
        p.Step(60);
        // The gate's face is at -0.1 and the radius is 0.25, so contact is at -0.35, with 0.02
        // allowed either way.
        Assert.InRange(rb.Transform.Position.X, -0.37f, -0.33f);
    }

    /// <summary>
    /// Unblocked, 60 steps at speed 10 carry the ball 12 units, from -3 to about 9; blocked, it
    /// stays near -0.35. The limit of 1 separates the two clearly.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]   // a trigger does not block
    [InlineData(false, true, true)]   // nor a layer that does not collide
    [InlineData(false, false, false)]
    public void TriggersAndOtherLayersLetBodiesThrough(bool wallIsTrigger, bool layersApart, bool passes)
    {
        var p = new PhysicsScene();
        p.Box("Wall", Vector3.Zero, new Vector3(0.2f, 4f, 4f), layer: 8, trigger: wallIsTrigger);
        var (rb, pusher) = Ball(p, new Vector3(-3f, 0f, 0f), layer: 9);
        if (layersApart)
        {
            // The pair is switched off on a new LayerSet before the first step, so the ball never
            // meets the wall under the former settings.
            p.World.Layers = new LayerSet();
            p.World.Layers.SetCollides(8, 9, false);
        }
        pusher.Velocity = new Vector3(10f, 0f, 0f);
        p.Step(60);
        Assert.Equal(passes, rb.Transform.Position.X > 1f);
    }

    [Fact]
    public void GravityPullsDynamicBodiesOntoTheGround()
    {
        var p = new PhysicsScene();
        p.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var ball = p.Sphere("Ball", new Vector3(0f, 3f, 0f), 0.5f);
        var rb = ball.GameObject.AddComponent<Rigidbody>();
        var floating = p.Sphere("Floating", new Vector3(3f, 3f, 0f), 0.5f).GameObject.AddComponent<Rigidbody>();
        floating.UseGravity = false;

        p.Step(150);
        // The ground's top is at 0, so a ball of radius 0.5 rests with its centre at 0.5. The 150
        // steps are 3 s, enough to fall 2.5 units and settle to almost no speed.
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.1f);
        Assert.Equal(3f, floating.Transform.Position.Y, 4);
    }

    /// <summary>
    /// Fifty steps are 1 s, so the start velocity (1, 0, 2) moves a free axis by 1 or 2 units and a
    /// frozen one by 0. There is no ground, so a body free in Y drops below zero. Freezing an axis
    /// must leave the others at full speed.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionY, 1f, false, 2f)]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0f, true, 2f)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, 0f, true, 0f)]
    [InlineData(RigidbodyConstraints.None, 1f, true, 2f)]
    public void FrozenAxesDoNotMove(RigidbodyConstraints constraints, float x, bool falls, float z)
    {
        var p = new PhysicsScene();
        var ball = p.Sphere("Ball", new Vector3(0f, 3f, 0f), 0.5f);
        var rb = ball.GameObject.AddComponent<Rigidbody>();
        rb.Constraints = constraints;
        rb.Velocity = new Vector3(1f, 0f, 2f);
        p.Step(50);
        var pos = rb.Transform.Position;
        Assert.Equal(x, pos.X, 2);
        Assert.Equal(z, pos.Z, 2);
        if (falls) Assert.True(pos.Y < 0f, $"y = {pos.Y}");
        else Assert.Equal(3f, pos.Y, 3);
    }

    [Fact]
    public void FrozenRotationKeepsAPushedBoxUpright()
    {
        var p = new PhysicsScene();
        p.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var box = p.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var rb = box.GameObject.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.AngularVelocity = new Vector3(0f, 5f, 3f);
        rb.Velocity = new Vector3(3f, 0f, 0f);
        p.Step(30);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees. Left free, a spin of 5 rad/s about Y would turn the box
        // by 3 radians in these 0.6 s.
        Assert.True(Quaternion.Dot(Quaternion.Identity, rb.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void KinematicMovesArriveAtTheFixedStepAndPushDynamicBodies()
    {
        var p = new PhysicsScene();
        var paddle = p.Box("Paddle", new Vector3(-2f, 0f, 0f), new Vector3(0.2f, 2f, 2f));
        var kin = paddle.GameObject.AddComponent<Rigidbody>();
        kin.IsKinematic = true;
        var (ball, _) = Ball(p, new Vector3(0f, 0f, 0f));
        // An enabled pusher would reset the ball's velocity to zero at every step and work against
        // the paddle.
        ball.GetComponent<Pusher>()!.Enabled = false;

        var target = new Vector3(-1.9f, 0f, 0f);
        kin.MovePosition(target);
        kin.MoveRotation(MathUtil.Euler(0f, 0f, 0f));
        // MovePosition only stores a target, so the transform must stay where it was until the
        // step runs.
        Assert.Equal(-2f, paddle.Transform.Position.X);
        p.Step();
        Assert.Equal(target, paddle.Transform.Position);
        // A kinematic body's velocity comes from its move: 0.1 in 0.02 s is 5.
        Assert.Equal(5f, kin.Velocity.X, 2);

        for (int i = 0; i < 40; i++)
        {
            // A target lasts for one step, so a steady motion needs a new one each time. Forty
            // moves of 0.1 take the paddle from -1.9 to 2.1.
            kin.MovePosition(paddle.Transform.Position + new Vector3(0.1f, 0f, 0f));
            p.Step();
        }
        Assert.Equal(2.1f, paddle.Transform.Position.X, 3);
        // The paddle's front face is 0.1 ahead of its centre, at 2.2, and the ball's radius adds
        // 0.25. The limit of 2.4 leaves 0.05 for contact overlap.
        Assert.True(ball.Transform.Position.X > 2.1f + 0.1f + 0.2f, $"ball at {ball.Transform.Position.X}");

        kin.MoveRotation(MathUtil.Euler(0f, 90f, 0f));
        p.Step();
        Assert.True(Quaternion.Dot(MathUtil.Euler(0f, 90f, 0f), paddle.Transform.Rotation) > 0.99999f);
        Assert.True(kin.AngularVelocity.Length() > 1f);
        p.Step();
        // No new rotation was asked for in this step, so the spin derived from the last one must
        // fall back to zero.
        Assert.Equal(0f, kin.AngularVelocity.Length(), 4);
    }

    [Fact]
    public void CollidersOnChildrenMoveWithTheBodyAndFallBackToStaticWhenItGoes()
    {
        var p = new PhysicsScene();
        var root = p.Object("Cart", Vector3.Zero);
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var wheel = p.Object("Wheel", new Vector3(1f, 0f, 0f), parent: root.Transform).AddComponent<SphereCollider>();
        wheel.Radius = 0.2f;
        // The wheel's own object has no body, so the collider must attach to the one on its
        // parent.
        Assert.Same(rb, wheel.AttachedRigidbody);

        rb.MovePosition(new Vector3(0f, 0f, 5f));
        p.Step();
        Assert.Single(p.World.OverlapSphere(new Vector3(1f, 0f, 5f), 0.05f));
        Assert.Empty(p.World.OverlapSphere(new Vector3(1f, 0f, 0f), 0.05f));

        // Destroys the component only. The cart and wheel objects live on, so the collider must
        // stay findable where the body left it, now without a body.
        EngineObject.Destroy(rb);
        Assert.Null(wheel.AttachedRigidbody);
        Assert.Equal(0, p.World.BodyCount);
        Assert.Single(p.World.OverlapSphere(new Vector3(1f, 0f, 5f), 0.05f));
    }

    /// <summary>
    /// Unlike MovePosition, setting Position must change both the transform and the world's pose at
    /// once, so no step or sync comes before the query.
    /// </summary>
    [Fact]
    public void SettingPositionTeleportsAtOnce()
    {
        var p = new PhysicsScene();
        var ball = p.Sphere("Ball", Vector3.Zero, 0.5f);
        var rb = ball.GameObject.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Position = new Vector3(0f, 0f, 8f);
        Assert.Equal(new Vector3(0f, 0f, 8f), ball.Transform.Position);
        Assert.Single(p.World.OverlapSphere(new Vector3(0f, 0f, 8f), 0.1f));
        // Mass has to be above zero, and the setter rejects zero straight away.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
    }

    [Fact]
    public void TurningAKinematicBodyCarriesItsChildCollidersAround()
    {
        var p = new PhysicsScene();
        var root = p.Object("Turntable", Vector3.Zero);
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var knob = p.Object("Knob", new Vector3(2f, 0f, 0f), parent: root.Transform).AddComponent<BoxCollider>();
        knob.Size = new Vector3(0.5f);

        var turn = MathUtil.Euler(0f, 90f, 0f);
        rb.MoveRotation(turn);
        p.Step();
        // Worked out with the same quaternion, so the test does not depend on which way a positive
        // turn goes. The knob is 2 units from the pivot, so it must swing round to another place
        // and not merely spin where it is.
        var expected = Vector3.Transform(new Vector3(2f, 0f, 0f), turn);
        Assert.True(Vector3.Distance(expected, knob.Transform.Position) < 1e-4f);
        Assert.Same(knob, Assert.Single(p.World.OverlapSphere(expected, 0.1f)));
        Assert.Empty(p.World.OverlapSphere(new Vector3(2f, 0f, 0f), 0.1f));
    }
}
