/*
 * Steps an Animator by hand inside a Scene and checks what comes out: the child's transform, the
 * state info, fired events and logged warnings. Most tests take a fresh scene from NewAnimator,
 * which parses the shared Json, then request a state or set a parameter, advance the scene and
 * read the result. Play changes the state info at once, but clips reach the child's transform on a
 * tick, so tests tick before reading a played pose. Expected numbers follow from the clip lengths
 * and constant x values in Json, so changing those means reworking the assertions.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Sixty steps a second lets expected values be counted in frames: 6 steps are 0.1 s and 30
    /// steps are 0.5 s.
    /// </summary>
    private const float Dt = 1f / 60f;

    // clips hold the child's x at a constant value, so a pose shows which states play and how they mix
    private const string Json = """
    {
      "parameters": [
        { "name": "Speed", "type": "float" },
        { "name": "Go", "type": "trigger" },
        { "name": "Rate", "type": "float", "default": 1 }
      ],
      "clips": [
        { "name": "Zero", "length": 1, "loop": true, "tracks": [ { "path": "Child", "property": "position", "keys": [[0, 0,0,0], [1, 0,0,0]] } ] },
        { "name": "Ten", "length": 2, "loop": true, "tracks": [ { "path": "Child", "property": "position", "keys": [[0, 10,0,0], [2, 10,0,0]] } ] },
        { "name": "Six", "length": 1, "loop": true, "tracks": [ { "path": "Child", "property": "position", "keys": [[0, 6,0,0], [1, 6,0,0]] } ] },
        { "name": "Once", "length": 0.5, "tracks": [ { "path": "Child", "property": "position", "keys": [[0, 0,0,0], [0.5, 5,0,0]] } ] },
        { "name": "Lift", "length": 1, "loop": true, "tracks": [ { "path": "Child", "property": "position", "keys": [[0, 0,4,0], [1, 0,4,0]] } ] }
      ],
      "layers": [
        { "name": "Base", "default": "A",
          "states": [
            { "name": "A", "clip": "Zero", "speedParameter": "Rate",
              "events": [ { "time": 0.5, "function": "Half" } ],
              "transitions": [ { "to": "Hop", "duration": 0, "conditions": [ { "parameter": "Go" } ] } ] },
            { "name": "B", "clip": "Ten" },
            { "name": "Hop", "clip": "Once",
              "events": [ { "seconds": 0.5, "function": "Landed" } ],
              "transitions": [ { "to": "A", "exitTime": 1, "duration": 0 } ] },
            { "name": "Move", "blend": { "parameter": "Speed", "motions": [ { "threshold": 0, "clip": "Zero" }, { "threshold": 6, "clip": "Six" } ] },
              "transitions": [ { "to": "B", "duration": 0.1, "fixed": true, "conditions": [ { "parameter": "Speed", "mode": "greater", "threshold": 7 } ] } ] }
          ] },
        { "name": "Upper", "weight": 0, "states": [ { "name": "Up", "clip": "Lift" } ] }
      ]
    }
    """;

    /// <summary>
    /// Parses the controller anew on each call, so a test may edit its states without touching
    /// another test. The child gets y = 1 and scale 2 before the controller is assigned. No clip in
    /// Json has a scale track, so the scale must survive playback, and y = 1 is the rest pose that
    /// Rebind has to bring back.
    /// </summary>
    private static (Scene scene, Animator anim, Transform child) NewAnimator()
    {
        var scene = new Scene();
        var root = new GameObject("Owl", scene);
        var child = new GameObject("Child", scene, root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.Transform.LocalScale = new Vector3(2f);
        var anim = root.AddComponent<Animator>();
        anim.Controller = AnimatorController.Parse(Json, "owl.json");
        return (scene, anim, child.Transform);
    }

    [Fact]
    public void FixedTimeCrossFadeMixesLinearlyAndEndsOnTime()
    {
        var (scene, anim, child) = NewAnimator();
        scene.Tick(Dt);
        Assert.Equal(0f, child.LocalPosition.X);
        // The 0.2 s fade spans 12 frames. After 6 of them progress is 6 / 12 = 0.5, and x is
        // halfway between Zero's 0 and Ten's 10, which is 5.
        anim.CrossFadeInFixedTime("B", 0.2f);
        scene.Run(6, Dt); // 0.1 s
        Assert.True(anim.IsInTransition(0));
        Assert.Equal(0.5f, anim.GetTransitionProgress(0), 3);
        Assert.Equal(5f, child.LocalPosition.X, 2);
        // While the fade runs the state being left is still the current one and the target is only
        // the next one. They swap when the fade ends.
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("B", anim.GetNextAnimatorStateInfo(0).Name);
        scene.Run(6, Dt);
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(10f, child.LocalPosition.X, 3);
        Assert.Equal(new Vector3(2f), child.LocalScale); // values no clip animates keep their own value
    }

    [Fact]
    public void NormalisedCrossFadeIsAFractionOfTheTargetLength()
    {
        var (scene, anim, child) = NewAnimator();
        anim.CrossFade("B", 0.25f); // B lasts 2 s: half a second
        scene.RunFor(0.25f, Dt);
        Assert.Equal(0.5f, anim.GetTransitionProgress(0), 2);
        scene.RunFor(0.25f, Dt);
        Assert.False(anim.IsInTransition(0));
        // The target's clock runs during its own fade: two runs of 0.25 s give 0.5 s, and 0.5 / 2
        // = 0.25 of B's length.
        Assert.Equal(0.25f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
        anim.CrossFade("B", 0.25f); // to the state already playing: nothing
        Assert.False(anim.IsInTransition(0));
    }

    [Fact]
    public void TriggerIsConsumedOnceByTheTransitionThatWaitsForIt()
    {
        var (scene, anim, child) = NewAnimator();
        var landed = 0;
        anim.AddEventListener("Landed", () => landed++);
        // Setting the trigger only stores it. A's transition to Hop is tested on the tick and has
        // duration 0, so a single tick both makes Hop current and clears the trigger.
        anim.SetTrigger("Go");
        Assert.True(anim.GetTrigger("Go"));
        scene.Tick(Dt);
        Assert.Equal("Hop", anim.GetCurrentAnimatorStateInfo(0).Name);
        Assert.False(anim.GetTrigger("Go"));
        scene.RunFor(0.6f, Dt); // Hop ends and returns to A for good
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).Name);
        // A trigger left set would send A into Hop again during these two seconds, and the landing
        // count would then exceed 1.
        scene.RunFor(2f, Dt);
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(1, landed);

        // A reset before the next tick withdraws the request, so A's transition finds nothing to
        // act on.
        anim.SetTrigger("Go");
        anim.ResetTrigger("Go");
        scene.Tick(Dt);
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void TriggerWaitsWhileNoTransitionFromTheCurrentStateUsesIt()
    {
        var (scene, anim, _) = NewAnimator();
        // B has no transitions at all, so nothing uses up the trigger during the whole second.
        // Once A is playing, the first tick finds Go still set and moves to Hop.
        anim.Play("B");
        anim.SetTrigger("Go");
        scene.RunFor(1f, Dt);
        Assert.True(anim.GetTrigger("Go"));
        anim.Play("A");
        scene.Tick(Dt);
        Assert.Equal("Hop", anim.GetCurrentAnimatorStateInfo(0).Name);
    }

    /// <summary>
    /// The event sits at 0.5 of A's one-second loop, so it is passed at 0.5, 1.5 and 2.5 s. Running
    /// 3.25 s stops short of the fourth pass at 3.5 s, and 0.45 s stops short of the first.
    /// </summary>
    [Theory]
    [InlineData(3.25f, Dt, 3)]
    [InlineData(0.45f, Dt, 0)]
    [InlineData(2.6f, 2.6f, 3)] // one long step still fires once per pass
    public void EventFiresOncePerPassOfALoopingState(float seconds, float step, int expected)
    {
        var (scene, anim, _) = NewAnimator();
        var events = new List<AnimationEvent>();
        anim.AddEventListener("Half", e => events.Add(e));
        // Raises the limit on a frame's step above 2.6 s, so that the last case reaches the
        // animator as one undivided step.
        scene.Time.MaximumDeltaTime = 10f;
        scene.RunFor(seconds, step);
        Assert.Equal(expected, events.Count);
        // The event carries its own place in the clip, not the time the step landed on, which is
        // 2.6 s in the single-step case.
        Assert.All(events, e => Assert.Equal(0.5f, e.Time));
    }

    [Fact]
    public void EventAtTheEndOfAOneShotStateFiresOnceAndADeadListenerIsSkipped()
    {
        var (scene, anim, _) = NewAnimator();
        var owner = new GameObject("Listener", scene).AddComponent<Listener>();
        // Passing an instance method makes the Listener the delegate's target, which ties the
        // subscription to an object that can be destroyed later.
        anim.AddEventListener("Landed", owner.OnLanded);
        anim.Play("Hop");
        // Hop would otherwise go back to A at exit time 1, and the test could not watch a finished
        // state. The controller was parsed for this test alone, so the edit stays here.
        anim.Controller!.Layers[0].FindState("Hop")!.Transitions.Clear(); // stay in the finished state
        scene.RunFor(2f, Dt);
        Assert.Equal(1, owner.Count);
        // Time goes on counting past the end of a clip that doesn't loop: 2 s over a 0.5 s clip is
        // well above 1, yet the event at the end fired only once.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1f);

        EngineObject.DestroyImmediate(owner);
        // The explicit time 0 is needed because Hop is still the playing state, and Play without a
        // time would leave it where it is. The restart passes the event again, so an unchanged
        // count shows that the destroyed listener was not called.
        anim.Play("Hop", 0, 0f);
        scene.RunFor(1f, Dt);
        Assert.Equal(1, owner.Count);
    }

    /// <summary>
    /// Counts calls in a field that can still be read after the component is destroyed, which the
    /// last assertion relies on.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public int Count;
        public void OnLanded() => Count++;
    }

    [Fact]
    public void BlendFollowsTheFloatAndAFloatConditionLeavesTheState()
    {
        var (scene, anim, child) = NewAnimator();
        anim.Play("Move");
        // Speed 3 lies halfway between the thresholds 0 and 6, so the clips mix equally: 0.5 * 0 +
        // 0.5 * 6 = 3. At 6 the second clip plays alone.
        anim.SetFloat("Speed", 3f);
        scene.Tick(Dt);
        Assert.Equal(3f, child.LocalPosition.X, 3);
        anim.SetFloat("Speed", 6f);
        scene.Tick(Dt);
        Assert.Equal(6f, child.LocalPosition.X, 3);
        // 8 passes the "greater than 7" condition, while the earlier 6 didn't. The transition
        // lasts 0.1 s, or 6 frames, so it is still under way after one tick.
        anim.SetFloat("Speed", 8f);
        scene.Tick(Dt);
        Assert.True(anim.IsInTransition(0));
        Assert.Equal("B", anim.GetNextAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void SpeedParameterAndAnimatorSpeedScalePlayback()
    {
        var (scene, anim, _) = NewAnimator();
        scene.RunFor(0.5f, Dt);
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
        // Doubling the state's rate makes 0.25 s count as 0.5, which added to the 0.5 already
        // played gives 1. The value isn't wrapped back to 0 although the clip loops.
        anim.SetFloat("Rate", 2f);
        scene.RunFor(0.25f, Dt);
        Assert.Equal(1f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
        anim.Speed = 0f;
        scene.RunFor(1f, Dt);
        Assert.Equal(1f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
        // The animator's speed and the state's parameter multiply: 1 s * 0.4 * 1 adds 0.4 to the 1
        // held during the pause.
        anim.Speed = 0.4f;
        anim.SetFloat("Rate", 1f);
        scene.RunFor(1f, Dt);
        Assert.Equal(1.4f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
    }

    /// <summary>
    /// The expected y is weight * 4, because the base layer holds y at 0 and the upper layer at 4.
    /// At weight 0.5 that gives 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 4f)]
    public void UpperLayerBlendsOverTheBaseByItsWeight(float weight, float y)
    {
        var (scene, anim, child) = NewAnimator();
        anim.Play("Up", 1);
        // Json gives the upper layer weight 0, so it contributes nothing until a test raises the
        // weight.
        anim.SetLayerWeight(1, weight);
        scene.Tick(Dt);
        Assert.Equal(weight, anim.GetLayerWeight(1));
        // the base layer holds the child at (0, 0, 0), the upper layer at (0, 4, 0)
        Assert.Equal(y, child.LocalPosition.Y, 3);
        Assert.Equal(0f, child.LocalPosition.X, 3);
    }

    [Fact]
    public void PlayKeepsAPlayingStateUnlessGivenATime()
    {
        var (scene, anim, _) = NewAnimator();
        anim.Play("B");
        scene.RunFor(0.5f, Dt);
        // A second Play of the same state must not restart it: 0.5 s into the 2 s clip still reads
        // 0.25. Only the call with a time moves the playhead, and it does so without a tick.
        anim.Play("B");
        Assert.Equal(0.25f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
        anim.Play("B", 0, 0.75f);
        Assert.Equal(0.75f, anim.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
    }

    [Fact]
    public void RebindAndReEnablingStartAfreshWhileDisabledHoldsThePose()
    {
        var (scene, anim, child) = NewAnimator();
        anim.Play("B");
        anim.SetFloat("Speed", 3f);
        scene.Tick(Dt);
        Assert.Equal(10f, child.LocalPosition.X, 3);

        // A disabled animator stops writing to the child but doesn't restore it, so x stays at B's
        // 10 for the whole second.
        anim.Enabled = false;
        scene.RunFor(1f, Dt);
        Assert.Equal(10f, child.LocalPosition.X, 3);
        anim.Enabled = true;
        // No tick comes between enabling and these checks, so enabling itself must return the
        // layer to its default state and Speed to 0, as Json gives it no default.
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(0f, anim.GetFloat("Speed"));

        anim.Play("B");
        scene.Tick(Dt);
        anim.Rebind();
        // Rebind puts the child back at (0, 1, 0) at once. Without that, the position B wrote, x =
        // 10, would remain until the next tick.
        Assert.Equal(Vector3.UnitY, child.LocalPosition);
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void UnknownNamesWarnOnceAndChangeNothing()
    {
        var (scene, anim, _) = NewAnimator();
        // The capture must be open before the first bad call, since the assertions count messages
        // from the very first warning.
        using var log = Log.Capture();
        anim.Play("Nope");
        anim.Play("Nope");
        anim.SetFloat("Missing", 1f);
        // A name that exists with another type counts as unknown for this call, and the warning
        // says which type was looked for.
        anim.SetTrigger("Speed"); // a float, not a trigger
        scene.Tick(Dt);
        Assert.Equal("A", anim.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Single(log.Messages, m => m.Contains("'Nope'"));
        Assert.Contains(log.Messages, m => m.Contains("trigger parameter 'Speed'"));
        scene.RunFor(1f, Dt); // "Half" has no listener: warned once
        Assert.Single(log.Messages, m => m.Contains("'Half'"));
    }

    /// <summary>
    /// Each row breaks one rule and lists the text that must point at it. The rows about
    /// transitions leave out the state's clip and still get as far as the transition check, so a
    /// state without a clip is accepted.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "S", "clip": "Missing" } ] } ] }""", "layer 'L', state 'S': unknown clip 'Missing'")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "S", "transitions": [ { "to": "T", "exitTime": 1 } ] } ] } ] }""", "transition to unknown state 'T'")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "S", "transitions": [ { "to": "S" } ] } ] } ] }""", "neither an exit time nor a condition")]
    [InlineData("""{ "clips": [ { "name": "C", "tracks": [ { "path": "a", "property": "position", "keys": [[0, 1, 2]] } ] } ] }""", "clip 'C', track 'a': a key is [time, x, y, z]")]
    [InlineData("""{ "clips": [ { "name": "C", "tracks": [ { "path": "a", "property": "color" } ] } ] }""", "unknown property 'color'")]
    [InlineData("""{ "layers": [ ] }""", "at least one layer")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "S", "transitions": [ { "to": "S", "conditions": [ { "parameter": "P" } ] } ] } ] } ] }""", "unknown parameter 'P'")]
    [InlineData("""{ not json""", "not valid JSON")]
    public void BadContentIsRejectedNamingTheFileAndEntry(string json, string message)
    {
        // Assert.Throws demands exactly this type, so broken JSON has to surface as a
        // FormatException too, not as the JSON reader's own exception.
        var e = Assert.Throws<FormatException>(() => AnimatorController.Parse(json, "farmer.json"));
        Assert.StartsWith("farmer.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void RotationTracksTurnTheShortWayAndMissingChildrenAreSkipped()
    {
        var scene = new Scene();
        var root = new GameObject("Root", scene);
        var arm = new GameObject("Arm", scene, root.Transform);
        var anim = root.AddComponent<Animator>();
        using var log = Log.Capture();
        anim.Controller = AnimatorController.Parse("""
        { "clips": [ { "name": "Turn", "length": 1, "tracks": [
            { "path": "Arm", "property": "rotation", "keys": [[0, 0,350,0], [1, 0,10,0]] },
            { "path": "Leg", "property": "scale", "keys": [[0, 2,2,2]] } ] } ],
          "layers": [ { "states": [ { "name": "Turn", "clip": "Turn" } ] } ] }
        """);
        // Half of the one-second turn from 350 to 10 degrees is 0 by the short way, close to
        // identity. Blending the raw numbers would give 180. The missing Leg must not stop Arm
        // from turning.
        scene.RunFor(0.5f, Dt);
        Assert.True(MathUtil.Angle(arm.Transform.LocalRotation, Quaternion.Identity) < 0.5f);
        Assert.Contains(log.Messages, m => m.Contains("no child 'Leg'"));
    }

    [Fact]
    public void CopiesOfAnAnimatedObjectAnimateTheirOwnChildren()
    {
        var scene = new Scene();
        // The prototype belongs to no scene, so ticking the scene doesn't animate it and its child
        // stays at 0.
        var proto = new GameObject("Proto", (Scene?)null);
        new GameObject("Child", null, proto.Transform);
        proto.AddComponent<Animator>().Controller = AnimatorController.Parse(Json);
        var a = Behaviour.Instantiate(proto);
        var b = Behaviour.Instantiate(proto);
        // Only the first copy is sent to B. An animator still bound to the prototype's child, or
        // sharing playback with its sibling, would show 10 in the wrong place.
        a.GetComponent<Animator>()!.Play("B");
        scene.Tick(Dt);
        Assert.Equal(10f, a.Transform.Find("Child")!.LocalPosition.X, 3);
        Assert.Equal(0f, b.Transform.Find("Child")!.LocalPosition.X, 3);
        Assert.Equal(0f, proto.Transform.Find("Child")!.LocalPosition.X, 3);
    }
}
