/*
 * Checks the tween and path extension methods by running them against a real Scene on a
 * hand-driven clock. The tween tests start a tween, advance the scene with Tick or RunFor, and
 * read the text, alpha or rotation that results. Each of them builds its scene before its objects
 * and raises MaximumDeltaTime to 10 so that a half-second tick can count in full. The percentage
 * theory needs no scene, since PercentText turns a ratio straight into text.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

public class ExtensionMethodsTweenTests
{
    /// <summary>
    /// The first two rows fix the rounding rule: 12.5 goes down to the even 12, while 13.5 goes up
    /// to the even 14.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.135f, "14%")]
    [InlineData(0.5f, "50%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void PercentagesRoundHalvesToEven(float ratio, string text) => Assert.Equal(text, ExtensionMethods.PercentText(ratio));

    [Fact]
    public void APercentageTextCountsUpAndDiesWithTheText()
    {
        var scene = new Scene("Percent");
        scene.Time.MaximumDeltaTime = 10f;
        var text = new GameObject("Label").AddComponent<Text>();
        // Linear easing makes the halfway value predictable: 0.2 + 0.5 x 0.6 = 0.5, hence "50%"
        // after half a second.
        text.TweenPercentageText(0.2f, 0.8f, 1f).SetEase(Ease.Linear);
        scene.Tick(0.5f);
        Assert.Equal("50%", text.Value);
        scene.RunFor(0.6f, 0.1f);
        Assert.Equal("80%", text.Value);

        var gone = new GameObject("Gone").AddComponent<Text>();
        var tween = gone.TweenPercentageText(0f, 1f, 1f);
        // Destroying the owner has to end the tween before its one second is up, so only half a
        // second is run.
        EngineObject.Destroy(gone.GameObject);
        scene.RunFor(0.5f, 0.1f);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void EveryGraphicFadesBackToItsOwnAlphaAndCallsBackOnce()
    {
        var scene = new Scene("Appear");
        scene.Time.MaximumDeltaTime = 10f;
        var root = RectTransform.Create("Root");
        var a = RectTransform.Create("A", root.Transform).GameObject.AddComponent<Image>();
        var b = RectTransform.Create("B", root.Transform).GameObject.AddComponent<Image>();
        var c = RectTransform.Create("C", b.Transform).GameObject.AddComponent<Text>();
        // The alpha set here is b's target: it drops to 0 at the start, passes 0.25 at half time
        // and ends at 0.5, not at 1.
        b.Alpha = 0.5f;
        int calls = 0;
        root.Transform.DOMakeAllChildrenAppear(1f, Ease.Linear, () => calls++);
        Assert.Equal(0f, a.Alpha);
        Assert.Equal(0f, b.Alpha);
        scene.Tick(0.5f);
        Assert.Equal(0.25f, b.Alpha, 4);
        scene.RunFor(0.6f, 0.1f);
        Assert.Equal(1f, a.Alpha, 4);
        Assert.Equal(0.5f, b.Alpha, 4);
        Assert.Equal(1f, c.Alpha, 4);
        // The callback runs once per graphic, and C counts although it is a grandchild: A, B and C
        // make 3.
        Assert.Equal(3, calls);
    }

    [Fact]
    public void ABodyTurnsTowardTheNextWaypoint()
    {
        var scene = new Scene("Path");
        scene.Time.MaximumDeltaTime = 10f;
        var body = new GameObject("Cow").AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // The legs are +X, then a zero-length one between two equal points, then +Z.
        var path = new[] { Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 5f) };

        body.DoPathLookAt(0, path, false, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        Assert.Equal(1f, forward.X, 4);

        var before = body.Rotation;
        // Index 1 has no direction to its equal neighbour and index 3 has no next point, so both
        // calls must leave the rotation as it was.
        body.DoPathLookAt(1, path, false, 0f);
        body.DoPathLookAt(3, path, false, 0f);
        Assert.Equal(before, body.Rotation);

        // With the animated flag set, nothing turns during the call itself; the turn to +Z plays
        // over the following second of scene time.
        body.DoPathLookAt(2, path, true, 1f);
        Assert.Equal(before, body.Rotation);
        scene.RunFor(1.2f, 0.05f);
        forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        Assert.Equal(1f, forward.Z, 3);
    }
}
