/*
 * Checks the general extension methods: smoothing towards a target, geometry and matrix
 * conversions, random picks and shuffles, object hierarchies, component lists and rectangle
 * layout. Methods that depend on frame time or the game's random source read them from the current
 * scene, so those tests call SceneWithFrame first. The expected values are small enough to be
 * worked out by hand.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

public class ExtensionMethodsTests
{
    /// <summary>
    /// Ticks once so that the frame time equals dt, and seeds the random source so that picks can
    /// be repeated.
    /// </summary>
    private static Scene SceneWithFrame(float dt, int seed = 3)
    {
        var scene = new Scene("Ext");
        scene.Random.Reseed(seed);
        // Raises the limit on frame time, so that steps as long as 0.5 seconds are not cut down.
        scene.Time.MaximumDeltaTime = 10f;
        scene.Tick(dt);
        return scene;
    }

    /// <summary>
    /// The allowance is speed times frame time, here 5 * 0.5 = 2.5. A target at 2 is nearer than
    /// that and is hit exactly, and a falling value moves down by the same amount.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 0.5f, 2.5f)]
    [InlineData(0f, 2f, 5f, 0.5f, 2f)]
    [InlineData(10f, 0f, 5f, 0.5f, 7.5f)]
    [InlineData(1f, 1f, 0f, 0.5f, 1f)]
    public void RemoveJittersMovesOneFramesAllowance(float before, float after, float speed, float dt, float expected)
    {
        SceneWithFrame(dt);
        Assert.Equal(expected, ExtensionMethods.RemoveJitters(before, after, speed), 5);
    }

    /// <summary>
    /// The step is 100 * 0.1 = 10 degrees. From 350 towards 10 the short way is +20, so the result
    /// is 360 and not 0; from 720 it is 730, because whole turns are kept.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 100f, 0.1f, 360f)]
    [InlineData(10f, 350f, 100f, 0.1f, 0f)]
    [InlineData(0f, 90f, 100f, 0.1f, 10f)]
    [InlineData(0f, 5f, 100f, 0.1f, 5f)]
    [InlineData(720f, 10f, 100f, 0.1f, 730f)]
    public void RemoveJittersAnglesTurnsTheShortWayWithoutWrapping(float before, float after, float speed, float dt, float expected)
    {
        SceneWithFrame(dt);
        Assert.Equal(expected, ExtensionMethods.RemoveJittersAngles(before, after, speed), 4);
    }

    [Fact]
    public void RemoveJittersOfPointsMovesAlongTheLine()
    {
        SceneWithFrame(0.5f);
        // The distance is 5 and so is the allowance, so the target is reached exactly. Below, an
        // allowance of 1 along the direction (0.6, 0.8) gives the partial move.
        Assert.Equal(new Vector2(3f, 4f), ExtensionMethods.RemoveJitters(Vector2.Zero, new Vector2(3f, 4f), 10f));
        var moved = ExtensionMethods.RemoveJitters(Vector2.Zero, new Vector2(6f, 8f), 2f);
        Assert.Equal(0.6f, moved.X, 5);
        Assert.Equal(0.8f, moved.Y, 5);
    }

    [Fact]
    public void RemoveJittersOfRotationsTurnsAtMostOneStep()
    {
        SceneWithFrame(0.5f);
        var before = Quaternion.Identity;
        var after = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // 200 * 0.5 allows 100 degrees, more than the 90 needed. At speed 20 only 10 degrees are
        // made, which leaves 80.
        Assert.Equal(after, ExtensionMethods.RemoveJitters(before, after, 200f));
        var partial = ExtensionMethods.RemoveJitters(before, after, 20f);
        Assert.Equal(10f, MathUtil.Angle(before, partial), 3);
        Assert.Equal(80f, MathUtil.Angle(partial, after), 3);
    }

    [Fact]
    public void AFixedTargetIsReachedExactlyAtConstantSpeed()
    {
        var scene = SceneWithFrame(0.1f);
        float v = 0f;
        int frames = 0;
        // Compares floats exactly on purpose, since the last step must land on the target itself.
        // Steps of 0.3 give 0.3, 0.6, 0.9 and then 1, so four frames; the limit of 100 stops a
        // value that never arrives.
        while (v != 1f && frames < 100)
        {
            v = ExtensionMethods.RemoveJitters(v, 1f, 3f);
            frames++;
        }
        Assert.Equal(1f, v);
        Assert.Equal(4, frames);
        Assert.NotNull(scene);
    }

    /// <summary>
    /// Values outside the source range extrapolate: 15 in 0..10 maps to 250 in 100..200. With the
    /// target range reversed, -5 gives 200 + 0.5 * 100 = 250.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f)]
    [InlineData(15f, 0f, 10f, 100f, 200f, 250f)]
    [InlineData(-5f, 0f, 10f, 200f, 100f, 250f)]
    public void RemapIsNotClamped(float value, float from1, float to1, float from2, float to2, float expected) =>
        Assert.Equal(expected, value.Remap(from1, to1, from2, to2), 4);

    [Fact]
    public void HorizontalPlaneConversions()
    {
        // The plane's X comes from z and its Y from x. The height is dropped, so converting back
        // gives 0 for y.
        Assert.Equal(new Vector2(3f, 1f), ExtensionMethods.Vector3ToVector2(new Vector3(1f, 2f, 3f)));
        Assert.Equal(new Vector3(1f, 0f, 3f), ExtensionMethods.Vector2ToVector3(ExtensionMethods.Vector3ToVector2(new Vector3(1f, 2f, 3f))));
    }

    [Fact]
    public void RotationInTheHorizontalPlane()
    {
        // A quarter turn takes +X to +Z and +Z to -X, which fixes the direction of rotation.
        var m = ExtensionMethods.CreateRotMatrixXZPlane(MathF.PI / 2f);
        var x = Vector3.Transform(Vector3.UnitX, m);
        Assert.Equal(0f, x.X, 5);
        Assert.Equal(1f, x.Z, 5);
        var z = Vector3.Transform(Vector3.UnitZ, m);
        Assert.Equal(-1f, z.X, 5);
        Assert.Equal(0f, z.Z, 5);
        Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, m));
    }

    [Fact]
    public void PositionRotationAndScaleComeBackOutOfAMatrix()
    {
        var rotation = MathUtil.Euler(10f, 70f, 0f);
        // System.Numerics multiplies row vectors, so scale comes first, then rotation, then
        // translation; another order would mix the scale into the other parts.
        var m = Matrix4x4.CreateScale(2f, 3f, 4f) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(5f, -6f, 7f);
        Assert.Equal(new Vector3(5f, -6f, 7f), m.ExtractPosition());
        var scale = m.ExtractScale();
        Assert.Equal(2f, scale.X, 4);
        Assert.Equal(3f, scale.Y, 4);
        Assert.Equal(4f, scale.Z, 4);
        Assert.True(MathUtil.Angle(rotation, m.ExtractRotation()) < 0.05f);
    }

    /// <summary>
    /// The third case has length 2 and still gives angle 0, so the target need not be normalised.
    /// Opposite directions give pi.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1.5707964f)]
    [InlineData(2f, 0f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f, 3.1415927f)]
    public void RotationAngleOfDirections(float tx, float ty, float tz, float angle)
    {
        var data = ExtensionMethods.GetRotationAngle(Vector3.UnitX, Vector3.UnitZ, new Vector3(tx, ty, tz));
        Assert.Equal(angle, data.Angle, 5);
        Assert.Equal(tz, data.Side, 5);
        // Without the second axis there is nothing to measure the side against, and it stays 0.
        Assert.Equal(0f, ExtensionMethods.GetRotationAngle(Vector3.UnitX, new Vector3(tx, ty, tz)).Side);
    }

    [Fact]
    public void RandomItemDrawsOnlyWhenThereIsAChoice()
    {
        var scene = SceneWithFrame(0.1f, seed: 11);
        // A second source with the same seed shows whether a number was consumed: the next values
        // only match if the empty list and the single-item list drew nothing.
        var twin = new RandomSource(11);
        Assert.Equal(0, new List<int>().RandomItem());
        Assert.Equal(7, new List<int> { 7 }.RandomItem());
        Assert.Equal(twin.Value, scene.Random.Value);

        var list = new List<string> { "a", "b", "c" };
        var seen = Enumerable.Range(0, 200).Select(_ => list.RandomItem()).ToHashSet();
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// Logs the requested ranges and always returns the largest allowed index, which makes a
    /// shuffle predictable.
    /// </summary>
    private sealed class RecordingRandom : Random
    {
        public readonly List<(int Min, int Max)> Calls = new();

        public override int Next(int minValue, int maxValue)
        {
            Calls.Add((minValue, maxValue));
            return maxValue - 1;
        }
    }

    [Fact]
    public void ShuffleSwapsEachPlaceWithOneAtOrAfterIt()
    {
        var rand = new RecordingRandom();
        var list = new List<int> { 1, 2, 3, 4 };
        list.Shuffle(rand);
        Assert.Equal(new[] { (0, 4), (1, 4), (2, 4) }, rand.Calls);
        // Each place is swapped with the last one: 1 2 3 4 becomes 4 2 3 1, then 4 1 3 2, then 4 1
        // 2 3. The last place needs no draw, as it could only swap with itself.
        Assert.Equal(new[] { 4, 1, 2, 3 }, list);

        var one = new List<int> { 9 };
        var none = new RecordingRandom();
        one.Shuffle(none);
        Assert.Empty(none.Calls);
        Assert.Equal(new[] { 9 }, one);
    }

    [Fact]
    public void ShuffleWithTheGamesRandomSourceIsReproducible()
    {
        SceneWithFrame(0.1f, seed: 5);
        var a = Enumerable.Range(0, 20).ToList();
        a.Shuffle();
        // Seeding again with the same value restarts the sequence, so both shuffles draw the same
        // numbers.
        SceneWithFrame(0.1f, seed: 5);
        var b = Enumerable.Range(0, 20).ToList();
        b.Shuffle();
        Assert.Equal(a, b);
        Assert.NotEqual(Enumerable.Range(0, 20), a);
    }

    [Fact]
    public void EnumItemsAreAllPicked()
    {
        SceneWithFrame(0.1f);
        var seen = Enumerable.Range(0, 100).Select(_ => ExtensionMethods.RandomEnumItem<ExtensionMethods.Axis>()).ToHashSet();
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void LayersAndTagsReachInactiveDescendants()
    {
        _ = new Scene("Tree");
        var root = new GameObject("Root");
        var child = new GameObject("Child", Scene.Active, root.Transform);
        var grandChild = new GameObject("GrandChild", Scene.Active, child.Transform);
        // Deactivated before the recursive calls, so they must also visit inactive objects.
        child.SetActive(false);
        root.SetLayerRecursively(5);
        Assert.All(new[] { root, child, grandChild }, go => Assert.Equal(5, go.Layer));

        root.SetTagRecursively("POI");
        child.Tag = "Other";
        var other = new GameObject("Second", Scene.Active, root.Transform) { Tag = "POI" };
        // The retagged child is left out but its descendants are still searched. The grandchild
        // comes before the root's second child, so the order is depth first with the root
        // included.
        Assert.Equal(new[] { root.Transform, grandChild.Transform, other.Transform }, root.Transform.GetTransformsWithTagRecursively("POI"));
    }

    [Fact]
    public void ListsOfComponents()
    {
        _ = new Scene("Lists");
        var a = new GameObject("A").AddComponent<Image>();
        var b = new GameObject("B").AddComponent<Image>();
        b.GameObject.AddComponent<Text>();
        var list = new List<Image> { a, b };
        Assert.Equal(new[] { a.GameObject, b.GameObject }, list.ToGameObjectList());
        Assert.Equal(new[] { a.Transform, b.Transform }, list.ToTransformList());
        var texts = list.ToComponentList<Image, Text>();
        // An object without the wanted component leaves a null in its place, so indices still
        // match the source list.
        Assert.Null(texts[0]);
        Assert.NotNull(texts[1]);

        using var log = Log.Capture();
        new List<double> { 1.5, 2 }.Log();
        ExtensionMethods.LogColored(0.5, "red");
        Assert.Equal(new[] { "ts[0] : 1.5", "ts[1] : 2", "<color=red>0.5</color>" }, log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void RectangleEdgesAndPivot()
    {
        _ = new Scene("Rects");
        var parent = RectTransform.Create("Parent");
        parent.SetSize(new Vector2(400f, 300f));
        var rt = RectTransform.Create("Child", parent.Transform);
        // Anchors at both corners stretch the child with its parent, so the edge setters act as
        // insets: 400 - 10 - 20 = 370 wide and 300 - 30 - 40 = 230 high. Right and top insets are
        // stored as negative offsets.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SetLeft(10f);
        rt.SetRight(20f);
        rt.SetTop(30f);
        rt.SetBottom(40f);
        Assert.Equal(new Vector2(10f, 40f), rt.OffsetMin);
        Assert.Equal(new Vector2(-20f, -30f), rt.OffsetMax);
        Assert.Equal(new Vector2(370f, 230f), rt.Size);

        var badge = RectTransform.Create("Badge", parent.Transform);
        badge.SetSize(new Vector2(80f, 60f));
        badge.AnchoredPosition = new Vector2(15f, -25f);
        // The corners are taken before the pivot changes, because SetPivot must move the position
        // along with it so that the rectangle stays where it was.
        var corners = badge.GetWorldCorners();
        badge.SetPivot(new Vector2(0f, 1f));
        Assert.Equal(new Vector2(0f, 1f), badge.Pivot);
        var after = badge.GetWorldCorners();
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(corners[i].X, after[i].X, 3);
            Assert.Equal(corners[i].Y, after[i].Y, 3);
        }
        // A null rectangle is accepted and nothing is thrown.
        ExtensionMethods.SetPivot(null, Vector2.Zero);
    }

    [Fact]
    public void SwitchToRectTransformCentresOneRectangleOverAnother()
    {
        _ = new Scene("Rects");
        var root = RectTransform.Create("Root");
        root.SetSize(new Vector2(1000f, 1000f));
        var from = RectTransform.Create("From", root.Transform);
        from.SetSize(new Vector2(100f, 50f));
        // The two pivots sit at opposite corners and the sizes differ, so merely copying the
        // position would not line up the centres.
        from.Pivot = new Vector2(0f, 0f);
        from.AnchoredPosition = new Vector2(120f, -80f);
        var to = RectTransform.Create("To", root.Transform);
        to.SetSize(new Vector2(30f, 30f));
        to.Pivot = new Vector2(1f, 1f);
        to.AnchoredPosition = new Vector2(-300f, 200f);

        // The method only returns the position that places to over from; the caller has to assign
        // it.
        to.AnchoredPosition = ExtensionMethods.SwitchToRectTransform(from, to);
        var a = from.ScreenRect.Center;
        var b = to.ScreenRect.Center;
        Assert.Equal(a.X, b.X, 3);
        Assert.Equal(a.Y, b.Y, 3);
    }
}
