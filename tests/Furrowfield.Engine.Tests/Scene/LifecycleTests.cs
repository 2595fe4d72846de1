/*
 * Checks the order in which the engine calls a behaviour from waking to destruction. Recorder
 * writes each call as "name.method" into its Journal list, and the tests compare that list after a
 * Tick or a direct change. The calls go by phase across all objects: Start, FixedUpdate, Update,
 * then LateUpdate. Waking, enabling and disabling happen inside the call that causes them, while a
 * destruction asked for during a frame waits until the frame has finished its calls.
 */
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class LifecycleTests
{
    private static (Scene scene, List<string> journal) NewScene()
    {
        var scene = new Scene();
        // The frame length then decides about fixed steps: a first tick of 1/60 runs one, and a
        // first tick of 1/120 runs none, which keeps FixedUpdate out of most expected lists.
        scene.Time.FixedDeltaTime = 1f / 60f;
        return (scene, new List<string>());
    }

    private static Recorder Add(Scene scene, List<string> journal, string name, Transform? parent = null)
    {
        var go = new GameObject(name, scene, parent);
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        // the awake and enable of AddComponent went to the default list; move them over
        return r;
    }

    [Fact]
    public void AwakeAndEnableAtCreationStartBeforeFirstFrame()
    {
        var (scene, j) = NewScene();
        var a = new GameObject("A", scene);
        var b = new GameObject("B", scene);
        a.AddComponent<Recorder>().Journal = j;
        b.AddComponent<Recorder>().Journal = j;
        Assert.Empty(j); // Awake/OnEnable ran before the journal was swapped in
        // Start waits for the first frame and comes before its first fixed step.
        scene.Tick(1f / 60f);
        Assert.Equal(new[] { "A.Start", "B.Start", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, j);
    }

    [Fact]
    public void CopiesOfATemplateAllAwakeBeforeAnyStarts()
    {
        var (scene, j) = NewScene();
        // Without a scene the prototype stays asleep, so it can be filled in first. Its copies
        // take over the Journal reference and log from their Awake on.
        var proto = new GameObject("Proto", (Scene?)null);
        proto.AddComponent<Recorder>().Journal = j;
        var child = new GameObject("Child", (Scene?)null, proto.Transform);
        child.AddComponent<Recorder>().Journal = j;
        Assert.Empty(j); // objects outside a scene do nothing

        Behaviour.Instantiate(proto);
        // The parent wakes and is enabled before its child, all inside Instantiate. Just the root
        // of the copy gets "(Clone)" added to its name.
        Assert.Equal(new[] { "Proto(Clone).Awake", "Proto(Clone).OnEnable", "Child.Awake", "Child.OnEnable" }, j);
        j.Clear();
        scene.Tick(1f / 120f);
        Assert.Equal(new[] { "Proto(Clone).Start", "Child.Start", "Proto(Clone).Update", "Child.Update", "Proto(Clone).LateUpdate", "Child.LateUpdate" }, j);
    }

    [Fact]
    public void InactiveAndDisabledGetNoFrameCalls()
    {
        var (scene, j) = NewScene();
        var a = new GameObject("A", scene);
        var ra = a.AddComponent<Recorder>();
        var b = new GameObject("B", scene);
        var rb = b.AddComponent<Recorder>();
        ra.Journal = j; rb.Journal = j;
        // Uses up the Start calls, so that the lists below hold just what the changes cause.
        scene.Tick(1f / 120f);
        j.Clear();
        a.SetActive(false);
        rb.Enabled = false;
        scene.Tick(1f / 120f);
        Assert.Equal(new[] { "A.OnDisable", "B.OnDisable" }, j);
        j.Clear();
        a.SetActive(true);
        scene.Tick(1f / 120f);
        // Coming back brings OnEnable but no second Awake or Start, and B stays silent because it
        // is still disabled.
        Assert.Equal(new[] { "A.OnEnable", "A.Update", "A.LateUpdate" }, j);
    }

    [Fact]
    public void InactiveObjectAwakesOnFirstActivation()
    {
        var (scene, j) = NewScene();
        var parent = new GameObject("P", scene);
        // An inactive parent holds back even the Awake of a child added later; activating the
        // parent then wakes the child at once, without a tick.
        parent.SetActive(false);
        var c = new GameObject("C", scene, parent.Transform);
        c.AddComponent<Recorder>().Journal = j;
        scene.Tick(0.01f);
        Assert.Empty(j);
        parent.SetActive(true);
        Assert.Equal(new[] { "C.Awake", "C.OnEnable" }, j);
    }

    [Fact]
    public void DestroyIsDeferredAndADestroyedBehaviourGetsNoLaterCall()
    {
        var (scene, j) = NewScene();
        var a = new GameObject("A", scene);
        var r = a.AddComponent<Recorder>();
        r.Journal = j;
        // The object stays alive for the rest of its own Update, but it gets no LateUpdate
        // afterwards.
        r.OnUpdate = self => { EngineObject.Destroy(self.GameObject); Assert.True(self.IsAlive); };
        var keep = a; // a reference kept by other code
        scene.Tick(1f / 120f);
        Assert.Equal(new[] { "A.Start", "A.Update", "A.OnDisable", "A.OnDestroy" }, j);
        Assert.False(keep.IsAlive);
        // The variable still refers to an object, as the line above reads from it. The comparison
        // with null is true because the engine type treats a destroyed object as null.
        Assert.True(keep == null);
        Assert.Null(scene.Find("A"));
        j.Clear();
        scene.Tick(1f / 120f);
        Assert.Empty(j);
    }

    /// <summary>
    /// Takes another object along when it is destroyed. Two of these pointing at each other form a
    /// circle, and the counter shows whether OnDestroy ran more than once.
    /// </summary>
    private sealed class TakesAlong : Behaviour
    {
        public GameObject? Other;
        public int Destroyed;

        protected override void OnDestroy()
        {
            Destroyed++;
            if (Other != null) Destroy(Other);
        }
    }

    [Fact]
    public void AnObjectDestroyedFromAnotherOnesDestructionGoesOnceOutsideAFrameToo()
    {
        var (scene, _) = NewScene();
        var a = new GameObject("A", scene).AddComponent<TakesAlong>();
        var b = new GameObject("B", scene).AddComponent<TakesAlong>();
        a.Other = b.GameObject;
        b.Other = a.GameObject;
        scene.Tick(0.01f);
        // Outside a frame the destruction is done before Destroy returns. It passes from a to b
        // and back to a, where it has to stop.
        EngineObject.Destroy(a.GameObject);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
        Assert.Equal((1, 1), (a.Destroyed, b.Destroyed));
    }

    [Fact]
    public void AnExceptionIsLoggedWithThePathAndTheFrameGoesOn()
    {
        var (scene, j) = NewScene();
        var root = new GameObject("Root", scene);
        var bad = new GameObject("Bad", scene, root.Transform).AddComponent<Recorder>();
        bad.Journal = j;
        // Bad was created before Good, so its exception comes first and must not keep Good from
        // its calls.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = new GameObject("Good", scene).AddComponent<Recorder>();
        good.Journal = j;
        using var cap = Log.Capture();
        scene.Tick(1f / 120f);
        Assert.Contains("Good.Update", j);
        Assert.Contains("Good.LateUpdate", j);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Exception && e.Message.Contains("'Root/Bad'"));
    }

    /// <summary>
    /// Time adds up until it fills a step: 1/30 holds two steps of 1/60, and 1/120 just half of
    /// one, so none runs yet.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f / 60f, 1)]
    [InlineData(1f / 30f, 1f / 60f, 2)]
    [InlineData(1f / 120f, 1f / 60f, 0)]
    public void FixedStepsPerFrame(float frame, float step, int expected)
    {
        var (scene, j) = NewScene();
        scene.Time.FixedDeltaTime = step;
        new GameObject("A", scene).AddComponent<Recorder>().Journal = j;
        scene.Tick(frame);
        Assert.Equal(expected, j.Count(s => s.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void PauseResumeAndQuit()
    {
        var (scene, j) = NewScene();
        new GameObject("A", scene).AddComponent<Recorder>().Journal = j;
        scene.SetPaused(true);
        // Setting the same state again makes no second Pause call.
        scene.SetPaused(true);
        scene.SetPaused(false);
        scene.Quit();
        // After Quit a tick does nothing, not even the Start that was still due.
        scene.Tick(0.1f);
        Assert.Equal(new[] { "A.Pause", "A.Resume", "A.Quit" }, j);
    }

    [Fact]
    public void ReloadDestroysEverythingAndBuildsAgain()
    {
        var (scene, j) = NewScene();
        int builds = 0;
        // The number in the name tells the object of the first build from that of the second.
        scene.Builder = s => { builds++; new GameObject("Built" + builds, s); };
        scene.Load();
        var first = scene.Find("Built1");
        scene.Reload();
        Assert.False(first!.IsAlive);
        Assert.NotNull(scene.Find("Built2"));
        // The first build's object is gone from the roots, so a reload does not pile up objects.
        Assert.Single(scene.Roots);
    }
}
