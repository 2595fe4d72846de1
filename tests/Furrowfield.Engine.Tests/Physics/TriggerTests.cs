/*
 * Checks when trigger events are sent, to which objects, and with which collider. Crossing sets up
 * a mover that passes through a zone at a fixed pace, with a TriggerLog on both objects, so the
 * step of each event can be counted. The tests advance it, sometimes change something halfway, and
 * compare the summaries of both logs; the last two tests build their own scenes for child
 * colliders and for a callback that throws.
 */
using System.Numerics;

namespace Furrowfield.Engine.Tests;

public class TriggerTests
{
    // A unit trigger box at the origin on layer 8; a sphere of radius 0.5 on layer 9 starts at x = -3.1 and is
    // moved 0.2 along x each step, so it overlaps the box after steps 11 to 20 and is out again after step 21.
    private sealed class Crossing
    {
        public readonly PhysicsScene P = new();
        public readonly BoxCollider Zone;
        public readonly SphereCollider Mover;
        public readonly Rigidbody? Body;
        public readonly TriggerLog ZoneLog, MoverLog;

        public Crossing(bool zoneTrigger = true, bool moverTrigger = false, bool moverBody = true)
        {
            Zone = P.Box("Zone", Vector3.Zero, Vector3.One, layer: 8, trigger: zoneTrigger);
            ZoneLog = Zone.GameObject.AddComponent<TriggerLog>();
            Mover = P.Sphere("Mover", new Vector3(-3.1f, 0f, 0f), 0.5f, layer: 9, trigger: moverTrigger);
            MoverLog = Mover.GameObject.AddComponent<TriggerLog>();
            if (moverBody)
            {
                Body = Mover.GameObject.AddComponent<Rigidbody>();
                Body.IsKinematic = true;
            }
        }

        public void Advance(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // Counts on from the current position, so the mover carries on correctly when
                // Advance is called several times. With a body the move is a request carried out
                // inside the step; without one the transform is set directly beforehand.
                var next = Mover.Transform.Position + new Vector3(0.2f, 0f, 0f);
                if (Body != null) Body.MovePosition(next);
                else Mover.Transform.Position = next;
                P.Step();
            }
        }
    }

    /// <summary>
    /// Ten overlapping steps give one E and nine S, and the step after them gives X. Stopping after
    /// step 15 leaves "E S4". When the zone is off for step 16 only, X comes then, steps 17 to 20
    /// give "E S3" and step 21 the last X. An object that is deactivated or destroyed gets no exit
    /// itself, but the other side still does.
    /// </summary>
    [Theory]
    [InlineData("solid mover crosses a trigger", "E S9 X", "E S9 X")]
    [InlineData("trigger mover crosses a solid box", "E S9 X", "E S9 X")]
    [InlineData("both are triggers", "E S9 X", "E S9 X")]
    [InlineData("neither is a trigger", "", "")]
    [InlineData("layers do not collide", "", "")]
    [InlineData("mover has no rigid body", "", "")]
    [InlineData("mover collider disabled inside", "E S4 X", "E S4 X")]
    [InlineData("mover collider disabled, then destroyed", "E S4 X", "E S4 X")]
    [InlineData("zone object deactivated inside", "E S4", "E S4 X")]
    [InlineData("mover object destroyed inside", "E S4 X", "E S4")]
    [InlineData("zone disabled and enabled again inside", "E S4 X E S3 X", "E S4 X E S3 X")]
    [InlineData("a dynamic body falls elsewhere meanwhile", "E S9 X", "E S9 X")]
    public void EventsOfAMoverCrossingATrigger(string situation, string zoneEvents, string moverEvents)
    {
        // The situation text selects the setup here and the change made halfway below, so its
        // spelling must agree in all these places. Situations not named here start from the
        // default crossing.
        var t = situation switch
        {
            "trigger mover crosses a solid box" => new Crossing(zoneTrigger: false, moverTrigger: true),
            "both are triggers" => new Crossing(moverTrigger: true),
            "neither is a trigger" => new Crossing(zoneTrigger: false),
            "mover has no rigid body" => new Crossing(moverBody: false),
            _ => new Crossing(),
        };
        // A second body far from the zone must not add, drop or repeat events for the crossing
        // pair.
        if (situation == "a dynamic body falls elsewhere meanwhile")
            t.P.Sphere("Faller", new Vector3(0f, 50f, 50f), 0.5f).GameObject.AddComponent<Rigidbody>();
        if (situation == "layers do not collide")
        {
            t.P.World.Layers = new LayerSet();
            t.P.World.Layers.SetCollides(8, 9, false);
        }

        // Stops with the mover at -3.1 + 15 * 0.2 = -0.1, well inside the zone, after one E and
        // four S.
        t.Advance(15);
        switch (situation)
        {
            case "mover collider disabled inside":
                t.Mover.Enabled = false;
                break;
            case "mover collider disabled, then destroyed":
                t.Mover.Enabled = false;
                // This step delivers the exit for the disabled collider; destroying it afterwards
                // must not send a second one.
                t.Advance(1);
                EngineObject.Destroy(t.Mover);
                break;
            case "zone object deactivated inside":
                t.Zone.GameObject.SetActive(false);
                break;
            case "mover object destroyed inside":
                EngineObject.Destroy(t.Mover.GameObject);
                break;
            case "zone disabled and enabled again inside":
                t.Zone.Enabled = false;
                t.Advance(1);
                t.Zone.Enabled = true;
                break;
        }
        // Advance reads the mover's transform, so once the object is destroyed only the scene is
        // stepped, for the same number of steps.
        if (t.Mover.GameObject.IsAlive) t.Advance(15);
        else t.P.Step(15);

        Assert.Equal(zoneEvents, t.ZoneLog.Summary);
        Assert.Equal(moverEvents, t.MoverLog.Summary);
    }

    [Fact]
    public void EachSideIsToldTheOtherCollider()
    {
        var t = new Crossing();
        t.Advance(30);
        // Assert.All passes on an empty list, so the zone's log must first be shown to hold
        // something.
        Assert.NotEmpty(t.ZoneLog.Others);
        Assert.All(t.ZoneLog.Others, o => Assert.Same(t.Mover, o));
        Assert.All(t.MoverLog.Others, o => Assert.Same(t.Zone, o));
    }

    [Fact]
    public void EnterComesInTheStepTheMoverArrives()
    {
        var t = new Crossing();
        // After step 10 the mover is at -1.1 and its edge at -0.6, still short of the zone's face
        // at -0.5. Step 11 brings the edge to -0.4, and the enter must come in that same step.
        t.Advance(10);
        Assert.Equal("", t.ZoneLog.Summary);
        t.Advance(1);
        Assert.Equal("E", t.ZoneLog.Summary);
        t.Advance(10);
        Assert.Equal("E S9 X", t.ZoneLog.Summary);
    }

    /// <summary>
    /// The collider sits on the child and the body on the parent. One overlap must reach the logs
    /// on both objects, once each.
    /// </summary>
    [Fact]
    public void ChildColliderOfABodyReportsToTheBodyObjectToo()
    {
        var p = new PhysicsScene();
        var zone = p.Box("Zone", Vector3.Zero, Vector3.One, trigger: true);
        var player = p.Object("Player", new Vector3(-3f, 0f, 0f));
        var playerLog = player.AddComponent<TriggerLog>();
        var body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var detector = p.Object("Detector", new Vector3(-3f, 0f, 0f), parent: player.Transform);
        var detectorLog = detector.AddComponent<TriggerLog>();
        var sphere = detector.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;

        Assert.Same(body, sphere.AttachedRigidbody);
        body.MovePosition(Vector3.Zero);
        p.Step();
        Assert.Equal("E", playerLog.Summary);
        Assert.Equal("E", detectorLog.Summary);
        // Both objects were placed at -3 in world space, so the child has no offset and ends
        // exactly where the body does.
        Assert.Equal(Vector3.Zero, detector.Transform.Position);
        Assert.Same(zone, playerLog.Others[0]);
    }

    [Fact]
    public void AnExceptionInACallbackIsLoggedAndTheOtherSideStillHears()
    {
        var p = new PhysicsScene();
        var zone = p.Box("Zone", Vector3.Zero, Vector3.One, trigger: true);
        zone.GameObject.AddComponent<Throwing>();
        var mover = p.Sphere("Mover", Vector3.Zero, 0.5f);
        mover.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var log = mover.GameObject.AddComponent<TriggerLog>();
        // Opened before the step so that it catches the entry written while the callback runs.
        using var capture = Log.Capture();
        p.Step();
        Assert.Equal("E", log.Summary);
        // The exception must not escape from Step, and the log entry has to name both the callback
        // and the object it failed on.
        Assert.Contains(capture.Entries, e => e.Message.Contains("OnTriggerEnter") && e.Message.Contains("Zone"));
    }

    private sealed class Throwing : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
