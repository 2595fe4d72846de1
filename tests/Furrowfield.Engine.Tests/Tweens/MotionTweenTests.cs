/*
 * Covers the tweens that move along a shape or return to where they began: jumps, paths, punches
 * and shakes. Each test builds its own scene, starts a tween, advances the scene by ticks and then
 * reads the transform, the waypoint list or extremes gathered in OnUpdate. Where a tween has
 * finished, positions and scales are compared exactly, because the last write must be the end
 * value itself and not a rounded sum; rotations get a small tolerance. Step sizes that do not
 * divide the duration check that the end is still hit.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class MotionTweenTests
{
    /// <summary>
    /// One eighth is exact in binary, so ticks add up without rounding and eight of them make
    /// exactly one second.
    /// </summary>
    private const float Step = 0.125f;

    /// <summary>
    /// Seeds the scene's random source with a fixed number, so whatever is drawn from it repeats
    /// from run to run. With at left null the object keeps its default position.
    /// </summary>
    private static (Scene scene, Transform t) NewObject(Vector3? at = null)
    {
        var scene = new Scene { Random = new RandomSource(7) };
        var go = new GameObject("Box", scene);
        if (at is { } p) go.Transform.Position = p;
        return (scene, go.Transform);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.3f)]
    [InlineData(Ease.OutQuad, 1f / 60f)]
    [InlineData(Ease.OutBack, 0.07f)]
    public void AJumpEndsExactlyOnItsPoint(Ease ease, float dt)
    {
        // Tenths have no exact binary form, so start plus difference could miss the target by a
        // last digit; the plain Equal below demands that it does not.
        var (scene, t) = NewObject(new Vector3(0.1f, 0.3f, 0.7f));
        var to = new Vector3(3.3f, 0.2f, -4.1f);
        var tween = Tween.Jump(t, to, 2f, 2, 1f).SetEase(ease);
        // Runs past the one-second duration, since steps of 0.3 or 0.07 do not land on it.
        scene.RunFor(1.3f, dt);
        Assert.False(tween.IsActive);
        Assert.Equal(to, t.Position);
    }

    [Fact]
    public void EachHopPeaksAtThePowerAboveTheLine()
    {
        var (scene, t) = NewObject();
        Tween.Jump(t, new Vector3(4f, 0f, 0f), 2f, 2, 1f).SetEase(Ease.Linear);
        scene.Run(2, Step); // middle of the first hop
        Assert.Equal(new Vector3(1f, 2f, 0f), t.Position);
        scene.Run(2, Step); // between the hops: on the line
        Assert.Equal(2f, t.Position.X, 5);
        Assert.Equal(0f, t.Position.Y, 5);
        // Now at 0.625 s, a quarter into the second hop. The hop is a parabola, so the height is 4
        // * 0.25 * 0.75 * 2 = 1.5.
        scene.Run(1, Step);
        Assert.Equal(1.5f, t.Position.Y, 5);
    }

    /// <summary>
    /// Starting from the origin the sides measure 2, 2, 2 and 1, so the waypoints lie 2, 4, 6 and 7
    /// units along.
    /// </summary>
    private static readonly Vector3[] Square =
    {
        new(2f, 0f, 0f), new(2f, 0f, 2f), new(0f, 0f, 2f), new(0f, 1f, 2f),
    };

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.3f)]
    [InlineData(0.33f)]
    public void APathEndsOnItsLastPointAndCallsEachWaypointOnceInOrder(float dt)
    {
        var (scene, t) = NewObject();
        var reached = new List<int>();
        // With steps of 0.33 the second update goes from about 3.86 to 6.19 units and so crosses
        // waypoints 1 and 2 together; both must still be reported, in order.
        var tween = Tween.Path(t, Square, 1f).SetEase(Ease.OutQuad).OnWaypoint(reached.Add);
        scene.RunFor(1.5f, dt);
        Assert.False(tween.IsActive);
        Assert.Equal(Square[^1], t.Position);
        Assert.Equal(new[] { 0, 1, 2, 3 }, reached);
        // The length includes the side from the object's starting position to the first point: 2 +
        // 2 + 2 + 1.
        Assert.Equal(7f, tween.PathLength, 5);
    }

    [Fact]
    public void APathMovesAtAnEvenSpeed()
    {
        var (scene, t) = NewObject();
        var reached = new List<(int, int)>();
        // Seven units in 3.5 s is 2 units a second, or a quarter unit per tick, which puts the
        // first corner at frame 8 and the second at frame 16.
        Tween.Path(t, Square, 3.5f).SetEase(Ease.Linear).OnWaypoint(i => reached.Add((i, scene.Time.FrameCount)));
        scene.Run(12, Step); // 1.5 s: 3 units along, the middle of the second side
        Assert.Equal(new Vector3(2f, 0f, 1f), t.Position);
        scene.Run(8, Step); // 2.5 s: 5 units, the middle of the third side
        Assert.Equal(new Vector3(1f, 0f, 2f), t.Position);
        Assert.Equal(new[] { (0, 8), (1, 16) }, reached);
        scene.Run(4, Step);
        Assert.Equal(new Vector3(0f, 0f, 2f), t.Position);
        Assert.Equal(new[] { (0, 8), (1, 16), (2, 24) }, reached);
    }

    [Fact]
    public void AWaypointOnTheStartIsReachedAtOnceAndAPathWithoutLengthEndsAtOnce()
    {
        var (scene, t) = NewObject(new Vector3(1f, 0f, 1f));
        var reached = new List<int>();
        // Both points sit on the start and the duration is zero, so the length and the time are
        // both 0 and neither can be divided by; one tick must still report both waypoints and
        // finish.
        var tween = Tween.Path(t, new[] { new Vector3(1f, 0f, 1f), new Vector3(1f, 0f, 1f) }, 0f).OnWaypoint(reached.Add);
        scene.Run(1, Step);
        Assert.False(tween.IsActive);
        Assert.Equal(new[] { 0, 1 }, reached);
        Assert.Equal(new Vector3(1f, 0f, 1f), t.Position);
    }

    [Fact]
    public void APathCanDriveAnyPositionAndCallsItsWaypointsAgainEachLoop()
    {
        var scene = new Scene();
        var body = Vector3.Zero;
        var reached = new List<int>();
        // Each loop lasts four ticks, so eight ticks play both. The waypoint indices begin again
        // at 0 in the second loop.
        Tween.Path(() => body, p => body = p, new[] { new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f) }, 0.5f)
            .SetEase(Ease.Linear).SetLoops(2).OnWaypoint(reached.Add);
        scene.Run(8, Step);
        Assert.Equal(new Vector3(2f, 0f, 0f), body);
        Assert.Equal(new[] { 0, 1, 0, 1 }, reached);
    }

    [Fact]
    public void LookAheadFacesAlongThePath()
    {
        var (scene, t) = NewObject();
        // The path is 8 units long in one second, so the checks fall at 2 units, at 6 units and
        // after the end, well away from the corner where the direction changes.
        Tween.Path(t, new[] { new Vector3(0f, 0f, 4f), new Vector3(4f, 0f, 4f) }, 1f).SetEase(Ease.Linear).SetLookAhead(0.01f);
        scene.Run(2, Step); // on the first side: facing +z
        Assert.True(Vector3.Distance(Vector3.UnitZ, t.Forward) < 1e-3f, $"{t.Forward}");
        scene.Run(4, Step); // on the second side: facing +x
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Forward) < 1e-3f, $"{t.Forward}");
        // Nothing is left ahead to look at here, so the facing must be kept from the last side.
        scene.Run(4, Step); // at the end: still along the last side
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Forward) < 1e-3f, $"{t.Forward}");
    }

    [Fact]
    public void APunchSwingsBothWaysAndReturnsExactly()
    {
        var (scene, t) = NewObject();
        t.LocalScale = new Vector3(1.5f);
        // Both start outside the reachable range, so the first update replaces them.
        float high = 0f, low = 10f;
        Tween.PunchScale(t, new Vector3(0.2f), 1f, vibrato: 5, elasticity: 1f).SetEase(Ease.Linear)
            .OnUpdate(() => { high = MathF.Max(high, t.LocalScale.X); low = MathF.Min(low, t.LocalScale.X); });
        scene.RunFor(1.25f, 1f / 120f);
        Assert.Equal(new Vector3(1.5f), t.LocalScale);
        // The scale swings around 1.5 by up to 0.2. The first swing must come close to the full
        // 1.7, and the low bound shows a real swing below the start, no deeper than 1.3.
        Assert.InRange(high, 1.69f, 1.7f);
        Assert.InRange(low, 1.3f, 1.45f);
    }

    [Fact]
    public void APunchWithoutVibratoOrElasticityIsOneSquashAndReturn()
    {
        var (scene, t) = NewObject();
        float low = 10f, high = 0f;
        Tween.PunchScale(t, new Vector3(-0.2f), 0.2f, vibrato: 0, elasticity: 0f)
            .OnUpdate(() => { high = MathF.Max(high, t.LocalScale.X); low = MathF.Min(low, t.LocalScale.X); });
        scene.RunFor(0.3f, 1f / 240f);
        Assert.Equal(Vector3.One, t.LocalScale);
        // This range also shows that updates ran, which the check on high could not: high starts
        // at 0 and would pass untouched.
        Assert.InRange(low, 0.8f, 0.81f);
        Assert.True(high <= 1f);
    }

    [Fact]
    public void APunchOfRotationReturnsToTheStartAndCompletingOneReturnsAtOnce()
    {
        var (scene, t) = NewObject();
        var start = MathUtil.Euler(0f, 30f, 0f);
        t.LocalRotation = start;
        float widest = 0f;
        // Out-elastic runs past 1 on its way, yet the swing must stay within the 20 degrees asked
        // for.
        Tween.PunchRotation(t, new Vector3(0f, 0f, 20f), 0.4f, 10, 1f).SetEase(Ease.OutElastic)
            .OnUpdate(() => widest = MathF.Max(widest, MathUtil.Angle(start, t.LocalRotation)));
        scene.RunFor(0.5f, 1f / 240f);
        Assert.InRange(widest, 5f, 20.01f);
        Assert.True(MathUtil.Angle(start, t.LocalRotation) < 1e-3f); // the transform renormalises

        Tween.PunchScale(t, new Vector3(0.5f), 1f);
        scene.Run(2, Step);
        Assert.NotEqual(Vector3.One, t.LocalScale);
        // A punch ends where it began, so completing it a quarter of the way through puts the
        // scale back to one and not to the punched size.
        Tween.Complete(t);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void AShakeStaysWithinItsStrengthOnItsAxesAndReturnsToTheStart()
    {
        var (scene, t) = NewObject();
        var start = MathUtil.Euler(0f, 45f, 0f);
        t.LocalRotation = start;
        float widest = 0f;
        Tween.ShakeRotation(t, 1f, new Vector3(0f, 0f, 10f), vibrato: 11, randomness: 90f, fadeOut: false)
            .OnUpdate(() =>
            {
                // Taking the start off on the left leaves the turn in the object's own frame. The
                // start is yawed by 45 degrees, so a roll around the world's z axis would show up
                // here as a different axis.
                var offset = Quaternion.Inverse(start) * t.LocalRotation;
                // only roll: the forward axis stays put
                Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, offset)) < 1e-3f);
                widest = MathF.Max(widest, MathUtil.Angle(start, t.LocalRotation));
            });
        scene.RunFor(1.2f, 1f / 60f);
        Assert.InRange(widest, 1f, 10.01f);
        Assert.True(MathUtil.Angle(start, t.LocalRotation) < 1e-3f);
    }

    [Fact]
    public void AFadingShakeDiesDownAndAnEndlessOneGoesOn()
    {
        var (scene, t) = NewObject();
        float early = 0f, late = 0f;
        Tween.ShakeRotation(t, 1f, 30f, vibrato: 20, fadeOut: true).SetEase(Ease.Linear).OnUpdate(() =>
        {
            float a = MathUtil.Angle(Quaternion.Identity, t.LocalRotation);
            // Only the first 0.3 s and the last 0.2 s are compared; the stretch between belongs to
            // neither.
            if (scene.Time.Time < 0.3f) early = MathF.Max(early, a);
            else if (scene.Time.Time > 0.8f) late = MathF.Max(late, a);
        });
        scene.RunFor(1.1f, 1f / 120f);
        Assert.True(late < early / 2f, $"{early} {late}");

        // The fading shake has ended by now, so this one has the transform to itself. Three
        // seconds is six loops of it.
        var loop = Tween.ShakeRotation(t, 0.5f, 10f, fadeOut: false).SetLoops(-1);
        scene.RunFor(3f, 1f / 60f);
        Assert.True(loop.IsActive);
    }
}
