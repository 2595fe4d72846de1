/*
 * Tests the growth animation of plants and the variations that grape, pumpkin and wheat add to it,
 * in a bare scene without a farm. Plant builds a grower with round timings, and each test calls
 * Grow and steps the scene to chosen moments. Grow(false) waits, then scales the visual in two
 * phases and finally swaps the ripe and green objects; Grow(true) reaches the end at once, so the
 * random variations can be sampled in a loop without running frames.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class GrowerTests : IDisposable
{
    private const float Frame = 1f / 16f;
    private readonly GameScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The whole growth takes 1 s: 0.5 s of delay, 0.25 s from scale 0.2 to 1.5 and 0.25 s back to
    /// 1. Linear easing keeps the scale at any moment easy to work out.
    /// </summary>
    private static T Plant<T>(bool fromZero = true) where T : Grower, new()
    {
        var root = new GameObject("Plant");
        var grower = root.AddComponent<T>();
        grower.VisualRoot = new GameObject("Visual", Scene.Active, root.Transform).Transform;
        grower.FromZero = fromZero;
        grower.StartScale = new Vector3(0.2f);
        grower.MiddleScale = new Vector3(1.5f);
        grower.EndScale = Vector3.One;
        grower.Delay = 0.5f;
        grower.StartPhaseTime = 0.25f;
        grower.StartPhaseEase = Ease.Linear;
        grower.EndPhaseTime = 0.25f;
        grower.EndPhaseEase = Ease.Linear;
        grower.ActiveOnGrown = new GameObject("Ripe", Scene.Active, root.Transform);
        // Starts switched off, so that finding it active proves the growth finished.
        grower.ActiveOnGrown.SetActive(false);
        grower.DesactiveOnGrown = new GameObject("Green", Scene.Active, root.Transform);
        return grower;
    }

    private void Run(float seconds) => _scope.Scene.RunFor(seconds, Frame);

    /// <summary>
    /// While waiting, the visual is at 0 with FromZero and at StartScale without it.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.2f)]
    public void AGrowthWaitsItsDelayThenRunsTwoPhasesAndSwitchesObjects(bool fromZero, float waiting)
    {
        var grower = Plant<Grower>(fromZero);
        var visual = grower.VisualRoot!;
        grower.Grow(false);
        Run(0.25f);
        Assert.Equal(new Vector3(waiting), visual.LocalScale);
        Assert.False(grower.IsGrowing);
        // At 0.625 s the first phase is about half done, near scale 0.85. The next stop, 0.875 s,
        // is halfway through the second, near 1.25. The ranges leave room for a frame either way.
        Run(0.375f);
        Assert.True(grower.IsGrowing);
        Assert.InRange(visual.LocalScale.X, 0.2f, 1.5f);
        Run(0.25f);
        Assert.True(grower.IsGrowing);
        Assert.InRange(visual.LocalScale.X, 1f, 1.5f);
        Run(0.25f);
        Assert.False(grower.IsGrowing);
        Assert.Equal(Vector3.One, visual.LocalScale);
        Assert.True(grower.ActiveOnGrown!.ActiveSelf);
        Assert.False(grower.DesactiveOnGrown!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void OnlyAnAnimatedGrowthStartsTheGrowerOfWhatItSwitchesOn(bool instant, float nextScale)
    {
        var grower = Plant<Grower>();
        var next = grower.ActiveOnGrown!.AddComponent<Grower>();
        next.VisualRoot = next.Transform;
        // A delay far longer than the test holds a started grower at its waiting scale of 0, while
        // one that was not started keeps scale 1. That difference tells the two cases apart.
        next.Delay = 5f;
        grower.Grow(instant);
        // Checked before any frame runs, since an instant growth must be complete when Grow
        // returns.
        if (instant)
        {
            Assert.Equal(Vector3.One, grower.VisualRoot!.LocalScale);
            Assert.True(grower.ActiveOnGrown.ActiveSelf);
        }
        Run(1.5f);
        Assert.True(grower.ActiveOnGrown.ActiveSelf);
        Assert.Equal(new Vector3(nextScale), next.Transform.LocalScale);
    }

    [Fact]
    public void AGrowerWhoseVisualIsGoneDuringTheDelayDoesNothing()
    {
        var grower = Plant<Grower>();
        grower.Grow(false);
        // The delay has begun but not ended, so the grower finds its visual missing when the wait
        // is over. It must neither start a phase nor switch on the ripe object.
        EngineObject.Destroy(grower.VisualRoot!.GameObject);
        Run(1.5f);
        Assert.False(grower.IsGrowing);
        Assert.False(grower.ActiveOnGrown!.ActiveSelf);
    }

    [Fact]
    public void AGrapePlantFacesOneOfTwoOppositeYawsWithItsSpread()
    {
        var grower = Plant<GrapeGrower>();
        grower.YRotation = 30f;
        grower.MinMaxRange = 10f;
        int turned = 0;
        for (int i = 0; i < 200; i++)
        {
            grower.Grow(true);
            // Brings the yaw into 0 to 360, for example -10 to 350, so that the two ranges can be
            // compared directly.
            float yaw = (grower.Transform.EulerAngles.Y % 360f + 360f) % 360f;
            // 30 ± 10 and its opposite, 210 ± 10, with 0.1 of rounding room.
            bool first = yaw is >= 19.9f and <= 40.1f, second = yaw is >= 199.9f and <= 220.1f;
            Assert.True(first || second, $"yaw {yaw}");
            if (second) turned++;
        }
        // With even odds about 100 of 200 are turned, with a standard deviation near 7, so a
        // chance failure is very unlikely.
        Assert.InRange(turned, 60, 140);
    }

    [Fact]
    public void APumpkinTiltsALittleAndGetsAFullSizeBetweenItsBounds()
    {
        var grower = Plant<PumpkinGrower>();
        grower.MinEndScale = new Vector3(0.8f);
        grower.MaxEndScale = new Vector3(1.2f, 1.4f, 1.2f);
        for (int i = 0; i < 50; i++)
        {
            grower.Grow(true);
            var s = grower.VisualRoot!.LocalScale;
            Assert.InRange(s.X, 0.8f, 1.2f);
            Assert.InRange(s.Y, 0.8f, 1.4f);
            var tilt = grower.Transform.LocalEulerAngles;
            // Euler angles may come back as 355 for a tilt of -5, hence Signed before the
            // comparison.
            Assert.True(MathF.Abs(Signed(tilt.X)) <= 5.01f && MathF.Abs(Signed(tilt.Z)) <= 5.01f);
        }
    }

    [Fact]
    public void WheatRipensFromItsBaseToItsGrownColours()
    {
        var grower = Plant<WheatGrower>();
        var body = new GameObject("Body", Scene.Active, grower.VisualRoot);
        body.AddComponent<MeshFilter>();
        grower.Renderer = body.AddComponent<MeshRenderer>();
        grower.BaseColor = Color.Green;
        grower.GrownColor = Color.Yellow;
        grower.Grow(false);
        // The base colour must be drawn as soon as Grow returns, before the delay runs.
        Assert.Equal(Color.Green, grower.Renderer.GetDrawnColor(WheatGrower.ColorName));
        // 0.75 s is past the delay but short of the 1 s total, so the colour has left green.
        Run(0.75f);
        var midway = grower.Renderer.GetDrawnColor(WheatGrower.ColorName);
        Assert.NotEqual(Color.Green, midway);
        Run(0.5f);
        Assert.Equal(Color.Yellow, grower.Renderer.GetDrawnColor(WheatGrower.ColorName));
        grower.Grow(true);
        Assert.Equal(Color.Yellow, grower.Renderer.GetDrawnColor(WheatGrower.ColorName));
    }

    [Fact]
    public void AGrowerCanTurnItsVisualAtStart()
    {
        var grower = Plant<Grower>();
        grower.ResetGlobalRotation = true;
        // The turn comes with the first frame, with no call to Grow.
        _scope.Scene.Tick(Frame);
        var e = grower.VisualRoot!.EulerAngles;
        Assert.InRange(Signed(e.X), -5.01f, 5.01f);
        // A yaw of 150 ± 20, with 0.1 of rounding room.
        Assert.InRange(e.Y, 129.9f, 170.1f);
    }

    private static float Signed(float angle) => angle > 180f ? angle - 360f : angle;
}
