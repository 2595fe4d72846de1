/*
 * Covers Tween.Sequence, which places tweens, waits and callbacks on one timeline and plays them
 * as a single tween. Append adds at the end, Insert at a given time and Prepend at the front, and
 * the sequence itself takes delays, loops, links and callbacks. Tests make the scene first, build
 * the sequence, then advance the scene in ticks and compare values, frame numbers or a journal of
 * callback names. The journals matter most: they pin down the order in which steps and callbacks
 * fire when several fall within one tick.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class SequenceTests
{
    /// <summary>
    /// Eight ticks make exactly one second, with no rounding in binary, so a callback's frame
    /// number is its time multiplied by eight.
    /// </summary>
    private const float Step = 0.125f;

    [Fact]
    public void ParallelInsertsFinishTogether()
    {
        var scene = new Scene();
        var t = new GameObject("Box", scene).Transform;
        var done = new List<(string, int)>();
        Tween.Sequence()
            .Insert(0f, Tween.LocalMoveX(t, 4f, 1f).OnComplete(() => done.Add(("x", scene.Time.FrameCount))))
            .Insert(0f, Tween.Scale(t, 2f, 1f).OnComplete(() => done.Add(("scale", scene.Time.FrameCount))))
            .Insert(0.5f, Tween.LocalMoveY(t, 3f, 0.5f).OnComplete(() => done.Add(("y", scene.Time.FrameCount))));
        scene.Run(7, Step);
        Assert.Empty(done);
        scene.Run(1, Step);
        Assert.Equal(new[] { ("x", 8), ("scale", 8), ("y", 8) }, done);
        Assert.Equal(new Vector3(4f, 3f, 0f), t.LocalPosition);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void ADelayedSequenceStartsLate()
    {
        var scene = new Scene();
        float value = 0f;
        bool started = false;
        var seq = Tween.Sequence()
            .Append(Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear))
            .SetDelay(0.5f)
            .OnStart(() => started = true);
        // At 0.375 s the delay is still running, so neither OnStart nor the first step may have
        // touched anything.
        scene.Run(3, Step);
        Assert.False(started);
        Assert.Equal(0f, value);
        Assert.False(seq.HasStarted);
        scene.Run(3, Step);
        Assert.True(started);
        // Six ticks are 0.75 s; less the 0.5 s delay, the tween is a quarter through.
        Assert.Equal(0.25f, value, 5);
        // Duration leaves the delay out: 0.5 + 1.
        Assert.Equal(1.5f, seq.Delay + seq.Duration);
    }

    [Fact]
    public void AppendedStepsFollowOneAnotherAndReadTheirStartWhenTheyBegin()
    {
        var scene = new Scene();
        var t = new GameObject("Arrow", scene).Transform;
        t.LocalPosition = new Vector3(0f, 2f, 0f);
        var seq = Tween.Sequence()
            .Append(Tween.LocalMoveY(t, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .Append(Tween.LocalMoveY(t, 3f, 0.5f).SetEase(Ease.Linear));
        Assert.Equal(1.25f, seq.Duration);
        scene.Run(5, Step); // 0.625: in the wait
        Assert.Equal(1f, t.LocalPosition.Y, 5);
        scene.Run(4, Step); // 1.125: three quarters of the way from 1 to 3
        // The second move must take its start when it begins, at height 1: 1 + 0.75 * 2 = 2.5. Had
        // it been read at the outset, at height 2, the result would be 2.75.
        Assert.Equal(2.5f, t.LocalPosition.Y, 5);
    }

    [Fact]
    public void EndlessRestartLoopsRestart()
    {
        var scene = new Scene();
        var t = new GameObject("Arrow", scene).Transform;
        t.LocalPosition = new Vector3(0f, 2f, 0f);
        int loops = 0;
        var seq = Tween.Sequence()
            .Append(Tween.LocalMoveY(t, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.LocalMoveY(t, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => loops++)
            .SetLoops(-1, LoopType.Restart)
            .SetLink(t.GameObject);
        // One loop lasts 1 s, so three are complete and the fourth is a quarter through, halfway
        // down from 2 to 1. The callback at the end of the timeline must fire once per loop.
        scene.RunFor(3.25f, Step);
        Assert.Equal(3, loops);
        Assert.Equal(1.5f, t.LocalPosition.Y, 5);
        Assert.True(seq.IsActive);
        scene.RunFor(10f, Step);
        Assert.Equal(13, loops);
        // An endless sequence has no end of its own; here the link to the object stops it.
        EngineObject.Destroy(t.GameObject);
        scene.Run(1, Step);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void ARestartLoopRewindsToTheStartValues()
    {
        var scene = new Scene();
        float a = 0f, b = 0f;
        Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2);
        scene.Run(10, Step); // 1.25: second loop, a quarter in
        Assert.Equal(0.5f, a, 5);
        // The second step ended the first loop at 1 and has not begun again yet, so it is 0 only
        // if the restart puts back the start values of steps still to come.
        Assert.Equal(0f, b);
    }

    [Fact]
    public void YoyoSequencesPlayBack()
    {
        var scene = new Scene();
        float value = 0f;
        var hits = new List<int>();
        Tween.Sequence()
            .Append(Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => hits.Add(scene.Time.FrameCount))
            .SetLoops(2, LoopType.Yoyo);
        // At 1.5 s the sequence is halfway back, which is also the callback's place on the
        // timeline. It therefore fires at frame 4 going forward and at frame 12 coming back.
        scene.Run(12, Step);
        Assert.Equal(0.5f, value, 5);
        scene.Run(4, Step);
        Assert.Equal(0f, value);
        Assert.Equal(new[] { 4, 12 }, hits); // once each way
    }

    [Fact]
    public void CompletingASequenceRunsTheCallbacksLeftInOrder()
    {
        var scene = new Scene();
        var journal = new List<string>();
        float value = 0f;
        // The callbacks are added out of time order on purpose, so the journal shows that they are
        // sorted by time and not by insertion.
        var seq = Tween.Sequence()
            .Append(Tween.To(() => value, v => value = v, 1f, 1f).OnComplete(() => journal.Add("tween")))
            .InsertCallback(0.75f, () => journal.Add("c"))
            .InsertCallback(0.25f, () => journal.Add("a"))
            .InsertCallback(0.5f, () => journal.Add("b"))
            .AppendCallback(() => journal.Add("d"))
            .OnComplete(() => journal.Add("done"));
        scene.Run(3, Step);
        Assert.Equal(new[] { "a" }, journal);
        // At 0.375 s only "a" has passed. Complete runs the rest before it returns: first those
        // within the tween, then the tween's own completion, then "d", which shares its end time
        // but was added later, and the sequence's completion last.
        seq.Complete();
        Assert.Equal(new[] { "a", "b", "c", "tween", "d", "done" }, journal);
        Assert.Equal(1f, value);
        Assert.False(seq.IsActive);
        scene.Run(10, Step);
        // Further ticks must not fire any of them a second time.
        Assert.Equal(6, journal.Count);
    }

    [Fact]
    public void ABigStepRunsTheCallbacksItCrossesInTimeOrder()
    {
        var scene = new Scene();
        var journal = new List<int>();
        Tween.Sequence()
            .InsertCallback(0.3f, () => journal.Add(3))
            .InsertCallback(0.1f, () => journal.Add(1))
            .InsertCallback(0.2f, () => journal.Add(2))
            .InsertCallback(0f, () => journal.Add(0));
        // One tick spans the times 0, 0.1 and 0.2. The callback at time 0 counts as crossed by the
        // first tick, though it was added last.
        scene.Tick(0.25f);
        Assert.Equal(new[] { 0, 1, 2 }, journal);
        scene.Tick(0.25f);
        Assert.Equal(new[] { 0, 1, 2, 3 }, journal);
    }

    [Fact]
    public void AThrowArcLandsOnItsPoint()
    {
        var scene = new Scene();
        var drop = new GameObject("Drop", scene).Transform;
        drop.Position = new Vector3(1f, 0.5f, 1f);
        var landing = new Vector3(3f, 0.25f, -1f);
        float highest = 0f;
        // The four vertical steps add up to 1 s, the length of the X and Z moves inserted at 0, so
        // the drop stops sideways just as its second bounce lands.
        var seq = Tween.Sequence()
            .Append(Tween.MoveY(drop, landing.Y + 2f, 0.3f).SetEase(Ease.OutQuad))
            .Append(Tween.MoveY(drop, landing.Y, 0.3f).SetEase(Ease.InQuad))
            .Append(Tween.MoveY(drop, landing.Y + 1f, 0.2f).SetEase(Ease.OutQuad))
            .Append(Tween.MoveY(drop, landing.Y, 0.2f).SetEase(Ease.InQuad))
            .Insert(0f, Tween.MoveX(drop, landing.X, 1f).SetEase(Ease.Linear))
            .Insert(0f, Tween.MoveZ(drop, landing.Z, 1f).SetEase(Ease.Linear))
            .OnUpdate(() => highest = MathF.Max(highest, drop.Position.Y))
            .SetLink(drop.GameObject);
        scene.RunFor(1.2f, 1f / 60f);
        Assert.False(seq.IsActive);
        Assert.Equal(landing, drop.Position);
        // The first arc tops out 2 above the landing height. The small allowance below that covers
        // a crest falling between two frames.
        Assert.InRange(highest, landing.Y + 1.9f, landing.Y + 2f);
    }

    [Fact]
    public void PrependedWaitMovesEverythingLater()
    {
        var scene = new Scene();
        var journal = new List<string>();
        Tween.Sequence()
            .AppendCallback(() => journal.Add("a"))
            .AppendInterval(0.25f)
            .AppendCallback(() => journal.Add("b"))
            .PrependInterval(0.5f);
        // The 0.5 s wait goes in front although it is added last, so "a" moves from 0 to 0.5 s,
        // the fourth tick, and "b" from 0.25 to 0.75 s, the sixth.
        scene.Run(3, Step);
        Assert.Empty(journal);
        scene.Run(1, Step);
        Assert.Equal(new[] { "a" }, journal);
        scene.Run(2, Step);
        Assert.Equal(new[] { "a", "b" }, journal);
    }

    [Fact]
    public void SequencesNest()
    {
        var scene = new Scene();
        float a = 0f, b = 0f;
        int bDone = 0;
        var inner = Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 0.25f))
            .Append(Tween.To(() => b, v => b = v, 1f, 0.25f).OnComplete(() => bDone++));
        // One outer loop is 0.25 s of waiting plus 0.5 s of the inner sequence, or six ticks, and
        // twelve ticks play both loops.
        var outer = Tween.Sequence().AppendInterval(0.25f).Append(inner).SetLoops(2);
        // At 0.5 s the first inner step has just ended and the second is only beginning.
        scene.Run(4, Step);
        Assert.Equal(1f, a);
        Assert.Equal(0f, b);
        scene.Run(2, Step); // the end of the first loop is the start of the second: rewound
        // The last step must complete before the rewind: its callback has run once, although both
        // values are back at 0.
        Assert.Equal(1, bDone);
        Assert.Equal(0f, a);
        Assert.Equal(0f, b);
        // A quarter second into the second loop only the outer wait has passed, so the first step
        // stands at its start.
        scene.Run(2, Step);
        Assert.Equal(0f, a);
        scene.Run(4, Step);
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.Equal(2, bDone);
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void AStepWhoseObjectIsGoneIsSkippedWithoutAnError()
    {
        var scene = new Scene();
        var gone = new GameObject("Gone", scene).Transform;
        var kept = new GameObject("Kept", scene).Transform;
        // Collects what is logged until the end of the test, so a quiet skip can be told from one
        // that reports an error.
        using var log = Log.Capture();
        var seq = Tween.Sequence()
            .Append(Tween.LocalMoveX(gone, 1f, 0.5f))
            .Append(Tween.LocalMoveX(kept, 1f, 0.5f));
        scene.Run(2, Step);
        // Destroyed halfway through its own step. The later step must still run on time, and the
        // sequence must still finish.
        EngineObject.DestroyImmediate(gone.GameObject);
        scene.Run(8, Step);
        Assert.Equal(1f, kept.LocalPosition.X);
        Assert.False(seq.IsActive);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ASequenceIsFixedOnceStartedAndATweenJoinsOnlyOne()
    {
        var scene = new Scene();
        float v = 0f;
        var tween = Tween.To(() => v, x => v = x, 1f, 1f);
        var seq = Tween.Sequence().Append(tween);
        // The tween already belongs to seq, and two timelines cannot both drive it.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(tween));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
        scene.Run(1, Step);
        // A single tick is enough to start the sequence, after which its timeline can no longer
        // grow.
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        // a tween in a sequence is driven by it alone
        tween.Complete();
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void AnEmptySequenceFinishesAtOnce()
    {
        var scene = new Scene();
        bool done = false;
        var seq = Tween.Sequence().OnComplete(() => done = true);
        // Still active until the scene is run, which leaves time to attach callbacks or steps; the
        // first tick then finishes it and calls OnComplete.
        Assert.True(seq.IsActive);
        scene.Run(1, Step);
        Assert.True(done);
        Assert.False(seq.IsActive);
    }
}
