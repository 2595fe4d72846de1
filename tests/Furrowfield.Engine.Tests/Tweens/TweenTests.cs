/*
 * Covers the basic tween life cycle: how a tween reads its start, eases, loops, waits, pauses, is
 * killed or completed, and ends with its target or linked object. Tweens come from static methods
 * on Tween and are driven by running the scene, whose TweenRunner service holds the default ease
 * and the count of active ones. Most tests count ticks of Step, so an expected value is elapsed
 * time over duration, put through the ease. The failure tests capture the log, since exceptions
 * thrown in tween delegates are reported there and do not reach the caller of Run.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of ticks carry no rounding and many
    /// results can be compared for plain equality.
    /// </summary>
    private const float Step = 0.125f;

    /// <summary>
    /// With at left null the object stays at its default position, from which most of the expected
    /// values are counted.
    /// </summary>
    private static (Scene scene, Transform t) NewObject(Vector3? at = null)
    {
        var scene = new Scene();
        var go = new GameObject("Box", scene);
        if (at is { } p) go.Transform.Position = p;
        return (scene, go.Transform);
    }

    [Fact]
    public void MoveFollowsItsEaseAndEndsExactlyOnTheTarget()
    {
        var (scene, t) = NewObject();
        int completed = 0;
        // Linear is set explicitly because the default ease is out-quad, which would put the
        // halfway check at three quarters.
        var tween = Tween.Move(t, new Vector3(4f, 0f, -2f), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        scene.Run(4, Step);
        Assert.Equal(new Vector3(2f, 0f, -1f), t.Position);
        Assert.True(tween.IsActive);
        // One tick more than needed, to show that completion fires once and that the tween does
        // not overshoot.
        scene.Run(5, Step);
        Assert.Equal(new Vector3(4f, 0f, -2f), t.Position);
        Assert.False(tween.IsActive);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void TheDefaultEaseIsOutQuadAndCanBeChanged()
    {
        var (scene, t) = NewObject();
        Tween.LocalMoveX(t, 4f, 1f);
        scene.Run(4, Step);
        Assert.Equal(3f, t.LocalPosition.X, 5); // out-quad at one half is three quarters

        // Set while the X tween is running and read back through the Y tween made after it; Z
        // shows that an ease set on the tween wins over the default.
        scene.Service<TweenRunner>().DefaultEase = Ease.Linear;
        Tween.LocalMoveY(t, 4f, 1f);
        var eased = Tween.LocalMoveZ(t, 4f, 1f).SetEase(Ease.InQuad);
        scene.Run(4, Step);
        Assert.Equal(2f, t.LocalPosition.Y, 5);
        // In-quad at one half is a quarter: 0.25 * 4 = 1.
        Assert.Equal(1f, t.LocalPosition.Z, 5);
        Assert.Equal(Ease.InQuad, eased.Ease);
    }

    [Fact]
    public void ADelayedTweenReadsItsStartWhenTheDelayEnds()
    {
        var (scene, t) = NewObject();
        int starts = 0;
        var tween = Tween.LocalMoveX(t, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        scene.Run(2, Step);
        t.LocalPosition = new Vector3(6f, 0f, 0f); // moved by something else during the wait
        // The delay ends exactly on this tick, which is when the start is read, so the tween picks
        // up the 6 written during the wait.
        scene.Run(2, Step);
        Assert.Equal(1, starts);
        Assert.True(tween.HasStarted);
        Assert.Equal(6f, tween.StartValue.X);
        scene.Run(4, Step);
        // Halfway from 6 to 10. With a start read at creation, this would be halfway from 0 to 10,
        // which is 5.
        Assert.Equal(8f, t.LocalPosition.X, 5);
        scene.Run(8, Step);
        Assert.Equal(1, starts);
        Assert.Equal(10f, t.LocalPosition.X);
    }

    [Fact]
    public void MovesOfSingleAxesRunSideBySide()
    {
        var (scene, t) = NewObject(new Vector3(1f, 2f, 3f));
        // Three tweens write to one position, each with its own length and ease. The exact result
        // below needs each to leave the other two axes alone.
        Tween.MoveY(t, 5f, 0.5f);
        Tween.MoveX(t, -1f, 1f).SetEase(Ease.Linear);
        Tween.MoveZ(t, 0f, 0.25f);
        scene.Run(8, Step);
        Assert.Equal(new Vector3(-1f, 5f, 0f), t.Position);
    }

    [Fact]
    public void ARelativeTweenAddsToItsStart()
    {
        var (scene, t) = NewObject(new Vector3(1f, 1f, 1f));
        var tween = Tween.LocalMove(t, new Vector3(0f, 2f, 0f), 0.5f).SetRelative();
        scene.Run(4, Step);
        Assert.Equal(new Vector3(1f, 3f, 1f), t.LocalPosition);
        // EndValue holds the absolute end, start plus offset, and not the offset that was passed
        // in.
        Assert.Equal(new Vector3(1f, 3f, 1f), tween.EndValue);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 0.25f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 2.5f, 0.5f)]
    [InlineData(LoopType.Restart, 2.5f, 0.5f)]
    public void LoopsRestartOrComeBack(LoopType type, float at, float expected)
    {
        var scene = new Scene();
        float value = 0f;
        // At 1.25 s the second loop is a quarter through: a restart gives 0.25 and a yoyo, now
        // running back, 0.75. At 2.5 s the third loop runs forward in both, giving 0.5.
        Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        scene.RunFor(at, Step);
        Assert.Equal(expected, value, 5);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1f)]
    [InlineData(LoopType.Yoyo, 0f)]
    public void FiniteLoopsEndOnTheirLastLoop(LoopType type, float expected)
    {
        var scene = new Scene();
        float value = 0.5f;
        int completed = 0;
        // SetFrom(0) overrides the current 0.5, so the yoyo case has to come back to 0 and not to
        // the value held when the tween was made.
        var tween = Tween.To(() => value, v => value = v, 1f, 0.5f).SetFrom(0f).SetLoops(2, type).OnComplete(() => completed++);
        scene.Run(12, Step);
        Assert.Equal(expected, value);
        Assert.False(tween.IsActive);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void EndlessLoopsGoOnUntilKilled()
    {
        var scene = new Scene();
        float value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(-1);
        // That is 12.5 s, or 50 loops of a quarter second.
        scene.Run(100, Step);
        Assert.True(tween.IsActive);
        tween.Kill();
        Assert.False(tween.IsActive);
        // The count drops as soon as Kill returns; no tick is needed to clear the tween away.
        Assert.Equal(0, scene.Service<TweenRunner>().ActiveCount);
    }

    [Fact]
    public void KillStopsWhereItStandsAndCompleteJumpsToTheEnd()
    {
        var (scene, t) = NewObject();
        int completes = 0;
        var a = Tween.LocalMoveX(t, 8f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        var b = Tween.LocalMoveY(t, 8f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        scene.Run(2, Step);
        // A plain kill leaves X at the 2 reached after a quarter second and does not call
        // OnComplete. With complete set, Y jumps to 8 first and its callback runs, hence the count
        // of 1.
        a.Kill();
        b.Kill(complete: true);
        scene.Run(4, Step);
        Assert.Equal(new Vector3(2f, 8f, 0f), t.LocalPosition);
        Assert.Equal(1, completes);
        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
    }

    [Fact]
    public void KillAndCompleteByTargetTouchOnlyThatTarget()
    {
        var scene = new Scene();
        var a = new GameObject("A", scene).Transform;
        var b = new GameObject("B", scene).Transform;
        Tween.Scale(a, 3f, 1f);
        Tween.LocalMoveX(a, 3f, 1f).SetDelay(5f); // not yet started: completing it still ends at its target
        var other = Tween.Scale(b, 3f, 1f);
        scene.Run(2, Step);

        // Returns how many tweens it completed, and the one still in its delay counts too.
        Assert.Equal(2, Tween.Complete(a));
        Assert.Equal(new Vector3(3f), a.LocalScale);
        Assert.Equal(3f, a.LocalPosition.X);
        Assert.True(other.IsActive);

        var before = b.LocalScale;
        Assert.Equal(1, Tween.Kill(b));
        scene.Run(2, Step);
        Assert.Equal(before, b.LocalScale);
        // The tween was already killed, so nothing on this target is left to count.
        Assert.Equal(0, Tween.Kill(b));
    }

    [Fact]
    public void TimeScaleZeroFreezesGameTimeTweensButNotRealTimeOnes()
    {
        var scene = new Scene();
        float game = 0f, real = 0f, fixedStep = 0f;
        Tween.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        Tween.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateMode.RealTime);
        Tween.To(() => fixedStep, v => fixedStep = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateMode.FixedStep);
        // The scale is changed after the tweens are made, so it has to be read on each tick and
        // not stored at creation.
        scene.Time.TimeScale = 0f;
        scene.Run(4, Step);
        Assert.Equal(0f, game);
        Assert.Equal(0f, fixedStep);
        Assert.Equal(0.5f, real, 5);

        scene.Time.TimeScale = 1f;
        // The real-time tween has now had six ticks, 0.75 s, while game time has moved only for
        // the last two.
        scene.Run(2, Step);
        Assert.Equal(0.25f, game, 5);
        Assert.Equal(0.75f, real, 5);
    }

    [Fact]
    public void FixedStepTweensMoveByTheFixedStep()
    {
        var scene = new Scene();
        scene.Time.FixedDeltaTime = 0.0625f;
        float value = 0f;
        Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateMode.FixedStep);
        // A tick of 0.25 s holds four fixed steps of 0.0625 s, so the one-second tween gets a
        // quarter of the way within a single frame.
        scene.Tick(0.25f); // four fixed steps
        Assert.Equal(0.25f, value, 5);
        // Half a fixed step only adds to the time waiting for the next one, so the value must not
        // move.
        scene.Tick(0.03125f); // not yet a whole fixed step
        Assert.Equal(0.25f, value, 5);
    }

    [Fact]
    public void ATweenOfADestroyedObjectStopsWithoutAnError()
    {
        var (scene, t) = NewObject();
        bool completed = false;
        var tween = Tween.Move(t, new Vector3(5f), 1f).OnComplete(() => completed = true);
        using var log = Log.Capture();
        scene.Run(2, Step);
        // Destroyed a quarter of the way through. The tween must end without writing to the dead
        // transform, without logging and without calling OnComplete, and must leave the runner.
        EngineObject.Destroy(t.GameObject);
        scene.Run(10, Step);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Empty(log.Entries);
        Assert.Equal(0, scene.Service<TweenRunner>().ActiveCount);
    }

    [Fact]
    public void ATweenLinkedToAnObjectDiesWithIt()
    {
        var scene = new Scene();
        var owner = new GameObject("Owner", scene);
        float value = 0f;
        bool called = false;
        // A tween made from a getter and setter has no object of its own to watch, so SetLink is
        // what ties its life to the owner.
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetLink(owner);
        var call = Tween.DelayedCall(0.5f, () => called = true).SetLink(owner);
        // Stops at 0.25 s, before the delayed call is due, so the call has yet to run when its
        // owner goes.
        scene.Run(2, Step);
        float reached = value;
        EngineObject.DestroyImmediate(owner);
        scene.Run(10, Step);
        Assert.Equal(reached, value);
        Assert.False(tween.IsActive);
        Assert.False(call.IsActive);
        Assert.False(called);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheTweenGoesOn()
    {
        var scene = new Scene();
        float value = 0f;
        bool completed = false;
        using var log = Log.Capture();
        // OnUpdate throws on each update, yet the value still has to reach 1 and OnComplete still
        // has to run.
        Tween.To(() => value, v => value = v, 1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(() => completed = true);
        scene.Run(4, Step);
        Assert.True(completed);
        Assert.Equal(1f, value);
        // Contains and not Single, because the failing callback runs more than once.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void AFailingSetterKillsOnlyItsTween()
    {
        var scene = new Scene();
        float value = 0f;
        using var log = Log.Capture();
        // Unlike a failing callback, a failing setter ends its tween. One logged exception after
        // four ticks shows that it was not tried again, and the healthy tween beside it finishes.
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 0.5f);
        Tween.To(() => value, v => value = v, 1f, 0.5f);
        scene.Run(4, Step);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, value);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void CallbacksRunInOrder()
    {
        var scene = new Scene();
        var journal = new List<string>();
        float value = 0f;
        Tween.To(() => value, v => value = v, 1f, 0.25f).SetDelay(0.125f)
            .OnStart(() => journal.Add("start"))
            .OnUpdate(() => journal.Add("update"))
            .OnComplete(() => journal.Add("complete"));
        scene.Run(5, Step);
        // The tick that ends the delay gives "start" and a first update with no progress yet; two
        // more ticks cover the 0.25 s, the last of them completing it. The fifth tick of the run
        // adds nothing.
        Assert.Equal(new[] { "start", "update", "update", "update", "complete" }, journal);
    }

    [Fact]
    public void AValueRunsBetweenTwoNumbers()
    {
        var scene = new Scene();
        var seen = new List<float>();
        Tween.Value(2f, 4f, 0.5f, v => seen.Add(v)).SetEase(Ease.Linear);
        scene.Run(4, Step);
        // With no delay the first tick already moves the value, so the start of 2 is not reported:
        // one second moves it by 4, which is 0.5 a tick.
        Assert.Equal(new[] { 2.5f, 3f, 3.5f, 4f }, seen);
    }

    [Fact]
    public void DelayedCallsRunOnceAfterTheirDelay()
    {
        var scene = new Scene();
        int game = 0, real = 0, now = 0;
        var g = Tween.DelayedCall(0.5f, () => game++);
        // Passing true makes the call count real time, so it comes due while the time scale is 0.
        Tween.DelayedCall(0.5f, () => real++).SetUpdate(true);
        // A negative delay counts as already due: the call runs on the first tick even though game
        // time stands still, but not before the scene is run.
        Tween.DelayedCall(-1f, () => now++);
        scene.Time.TimeScale = 0f;
        scene.Run(1, Step);
        Assert.Equal(1, now);
        scene.Run(4, Step);
        Assert.Equal(0, game);
        Assert.Equal(1, real);
        Assert.True(g.IsActive);
        // Playing means not paused; a time scale of 0 holds the call back without changing this.
        Assert.True(g.IsPlaying);
        scene.Time.TimeScale = 1f;
        scene.Run(8, Step);
        Assert.Equal(1, game);
        Assert.Equal(1, real);
        Assert.Equal(1, now);
        Assert.False(g.IsActive);
    }

    [Fact]
    public void ADelayedCallCanBeKilledOrCompleted()
    {
        var scene = new Scene();
        int killed = 0, completed = 0;
        var k = Tween.DelayedCall(1f, () => killed++);
        var c = Tween.DelayedCall(1f, () => completed++);
        scene.Run(2, Step);
        k.Kill();
        // Completing a delayed call runs its action at once, while killing one drops it.
        c.Complete();
        Assert.Equal(1, completed);
        // Runs well past the one-second mark, where the killed call would have fired and the
        // completed one could have fired again.
        scene.Run(20, Step);
        Assert.Equal(0, killed);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void APausedTweenIsActiveButNotPlaying()
    {
        var scene = new Scene();
        float value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        scene.Run(2, Step);
        tween.Pause();
        // The four ticks spent paused are not made up later: two ticks after Play the value is
        // 0.5, where catching up would have given 1.
        scene.Run(4, Step);
        Assert.Equal(0.25f, value, 5);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        tween.Play();
        scene.Run(2, Step);
        Assert.Equal(0.5f, value, 5);
    }

    [Fact]
    public void ACompletionMayStartTheNextTweenOnTheSameTarget()
    {
        var (scene, t) = NewObject();
        int blinks = 0;
        // Each completion starts the next move on the same transform, from inside the callback of
        // the one just ending, with the target switching between 1 and 0.
        void Blink()
        {
            blinks++;
            Tween.LocalMoveX(t, blinks % 2, 0.25f).OnComplete(Blink);
        }
        Blink();
        scene.Run(8, Step);
        // A move takes two ticks, so eight ticks complete four; with the first call by hand that
        // makes five.
        Assert.Equal(5, blinks);
        // Only the newest move is still active. Kill does not call OnComplete, so the chain stops
        // here.
        Assert.Equal(1, Tween.Kill(t));
        scene.Run(8, Step);
        Assert.Equal(5, blinks);
    }

    [Theory]
    [InlineData(RotateMode.Shortest, -45f)]
    [InlineData(RotateMode.Euler, 135f)]
    public void RotationsGoTheShortWayUnlessAskedForTheLongOne(RotateMode mode, float halfway)
    {
        var (scene, t) = NewObject();
        // A yaw of 270 degrees is the same as -90, so the short way stands at -45 halfway, while
        // Euler mode counts up from 0 and stands at 135.
        Tween.LocalRotate(t, new Vector3(0f, 270f, 0f), 1f, mode).SetEase(Ease.Linear);
        scene.Run(4, Step);
        var expected = MathUtil.Euler(0f, halfway, 0f);
        Assert.True(MathUtil.Angle(expected, t.LocalRotation) < 0.01f, $"{t.LocalEulerAngles}");
        scene.Run(4, Step);
        // Both ways finish in the same rotation, so only the halfway check above tells them apart.
        Assert.True(MathUtil.Angle(MathUtil.Euler(0f, 270f, 0f), t.LocalRotation) < 0.01f);
    }

    [Fact]
    public void WorldRotationTurnsUnderARotatedParent()
    {
        var scene = new Scene();
        var parent = new GameObject("P", scene).Transform;
        parent.Rotation = MathUtil.Euler(0f, 90f, 0f);
        var child = new GameObject("C", scene, parent).Transform;
        var to = MathUtil.Euler(0f, 0f, 30f);
        // The target is a world rotation. Written to the child as a local one, it would end up
        // turned by the parent's 90 degrees as well.
        Tween.Rotate(child, to, 0.5f);
        scene.Run(4, Step);
        Assert.True(MathUtil.Angle(to, child.Rotation) < 0.01f);
    }

    [Fact]
    public void ScaleTweensAreUniformOrPerAxis()
    {
        var (scene, t) = NewObject();
        Tween.Scale(t, 2f, 0.25f);
        scene.Run(2, Step);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        // This one begins at the 2 left by the tween before, so it also shows an uneven scale
        // being reached from a uniform one.
        Tween.Scale(t, new Vector3(0.9f, 1.2f, 0.9f), 0.25f);
        scene.Run(2, Step);
        Assert.Equal(new Vector3(0.9f, 1.2f, 0.9f), t.LocalScale);
    }

    [Fact]
    public void ColoursBlendAndAlphaMovesAlone()
    {
        var scene = new Scene();
        var colour = new Color(1f, 0f, 0f, 1f);
        var fade = new Color(0.2f, 0.4f, 0.6f, 1f);
        Tween.To(() => colour, c => colour = c, new Color(0f, 0f, 1f, 0f), 1f).SetEase(Ease.Linear);
        // Only A is driven. The other channels must come through the getter and setter unchanged,
        // which the exact comparison at the end checks.
        Tween.ToAlpha(() => fade, c => fade = c, 0f, 1f).SetEase(Ease.Linear);
        scene.Run(4, Step);
        Assert.Equal(0.5f, colour.R, 5);
        Assert.Equal(0.5f, colour.B, 5);
        Assert.Equal(0.5f, colour.A, 5);
        Assert.Equal(0.5f, fade.A, 5);
        scene.Run(4, Step);
        Assert.Equal(new Color(0f, 0f, 1f, 0f), colour);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), fade);
    }

    [Fact]
    public void OneAxisOfATwoDimensionalValue()
    {
        var scene = new Scene();
        var anchored = new Vector2(10f, 20f);
        // The number after the setter picks the axis, 1 for Y and 0 for X. Both tweens write the
        // whole vector, so each must read it afresh and change only its own axis, or one would
        // undo the other.
        Tween.ToAxis(() => anchored, v => anchored = v, 1, 170f, 0.5f);
        Tween.ToAxis(() => anchored, v => anchored = v, 0, 0f, 0.25f);
        scene.Run(4, Step);
        Assert.Equal(new Vector2(0f, 170f), anchored);
    }

    [Fact]
    public void ClearingTheSceneKillsItsTweens()
    {
        var scene = new Scene();
        float value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f);
        // Cleared before the first tick, so the tween ends without having written anything.
        scene.Clear();
        scene.Run(4, Step);
        Assert.False(tween.IsActive);
        Assert.Equal(0f, value);
    }

    [Fact]
    public void ATweenOfAnObjectRunsInThatObjectsScene()
    {
        var other = new Scene("Other");
        var t = new GameObject("Box", other).Transform;
        // Made after the other scene but before the tween, so it would be the one to drive the
        // tween if the target's own scene were not used.
        var active = new Scene();
        Tween.LocalMoveX(t, 1f, 0.25f);
        active.Run(4, Step);
        Assert.Equal(0f, t.LocalPosition.X);
        other.Run(2, Step);
        Assert.Equal(1f, t.LocalPosition.X);
    }
}
