/*
 * Tests three debugging components: a drawn fishing line, a lookup of template objects by crop,
 * and text lines about the tutorial. The fishing line and template tests assemble their component
 * by hand in an otherwise empty scene. The tutorial text is checked twice, once with no game and
 * once after the real farm has been built and played. Components that draw or write do so during a
 * scene tick, so a test changes its inputs, ticks and then reads the output.
 */
using System.Numerics;
using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

[Collection("Game")]
public class DebugComponentTests : IDisposable
{
    private readonly GameScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Wires a complete line and ticks once before returning, so the renderer already holds points
    /// for the given tip, hook, tension and water level.
    /// </summary>
    private TestFishingLine Line(Vector3 tip, Vector3 hook, float tension, float water = 0f)
    {
        var go = new GameObject("Bench");
        var line = go.AddComponent<TestFishingLine>();
        line.FishingLineRenderer = go.AddComponent<LineRenderer>();
        line.Tip = new GameObject("Tip").Transform;
        line.Tip.Position = tip;
        line.Hook = new GameObject("Hook").Transform;
        line.Hook.Position = hook;
        line.WaterQuad = new GameObject("Water").Transform;
        line.WaterLevel = water;
        line.Tension = tension;
        _scope.Scene.Tick(0.02f);
        return line;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void AHookUnderWaterDrawsTwentyOnePointsThroughTheSurfaceAndOneAboveItTwo()
    {
        var tip = new Vector3(0f, 4f, 0f);
        var hook = new Vector3(0f, -2f, 6f);
        var line = Line(tip, hook, tension: 1f, water: 0.5f);
        var points = line.FishingLineRenderer!.GetPositions();
        // Points 0 to 10 run from the tip to the water and points 10 to 20 from there to the hook;
        // index 10 belongs to both arcs, which makes 21 and not 22.
        Assert.Equal(21, points.Length);
        AssertNear(tip, points[0]);
        AssertNear(hook, points[20]);
        AssertNear(new Vector3(0f, 0.5f, 0f), line.WaterQuad!.Position);
        // taut: the surface point is where the straight line crosses the water, and both arcs are straight
        var s = points[10];
        Assert.Equal(0.5f, s.Y, 3);
        // From the hook at -2 up to the tip at 4, the line passes 0.5 after 2.5 / 6 of its length,
        // which puts the crossing at (0, 0.5, 3.5).
        Assert.True(TestFishingLine.LinePlaneIntersection(out var crossing, hook, tip - hook, Vector3.UnitY, new Vector3(0f, 0.5f, 0f)));
        AssertNear(crossing, s);
        AssertNear(Vector3.Lerp(tip, s, 0.5f), points[5]);

        // slack: the first arc sags half a unit at its middle, the second by the hook's depth
        line.Tension = 0f;
        _scope.Scene.Tick(0.02f);
        points = line.FishingLineRenderer.GetPositions();
        // The surface point is read again because it may shift with the tension; the sags are
        // measured against the new one.
        s = points[10];
        var straight = Vector3.Lerp(tip, s, 0.5f);
        Assert.Equal(straight.Y - 0.5f, points[5].Y, 3);
        // The hook lies 2.5 below the surface, from 0.5 down to -2, and that depth is the sag
        // expected at the middle of the second arc.
        Assert.Equal(Vector3.Lerp(s, hook, 0.5f).Y - 2.5f, points[15].Y, 3);

        // At height 1 the hook is above the water at 0.5, so the renderer must also drop its
        // earlier 21 points and keep just the two ends.
        line.Hook!.Position = new Vector3(0f, 1f, 6f);
        _scope.Scene.Tick(0.02f);
        Assert.Equal(new[] { tip, new Vector3(0f, 1f, 6f) }, line.FishingLineRenderer.GetPositions());
    }

    [Fact]
    public void ALineParallelToThePlaneHasNoCrossing()
    {
        // The direction lies within the plane's own orientation, so there is no single crossing:
        // the method returns false and sets the out point to zero.
        Assert.False(TestFishingLine.LinePlaneIntersection(out var none, new Vector3(1f, 2f, 3f), Vector3.UnitX, Vector3.UnitY, Vector3.Zero));
        Assert.Equal(Vector3.Zero, none);
        // Starting at height 2 and falling 1 per step, the line meets the plane after 2 steps: (1,
        // 2, 3) + 2 x (0, -1, 1) = (1, 0, 5).
        Assert.True(TestFishingLine.LinePlaneIntersection(out var hit, new Vector3(1f, 2f, 3f), new Vector3(0f, -1f, 1f), Vector3.UnitY, Vector3.Zero));
        AssertNear(new Vector3(1f, 0f, 5f), hit);
    }

    [Fact]
    public void ThePrefabToolGivesTheFirstTemplateOfACropOrNone()
    {
        var holder = new GameObject("Templates");
        // The holder is switched off before anything is put under it, so the templates are never
        // active in the scene.
        holder.SetActive(false);
        CropData wheat = new() { cropName = "Wheat" }, apple = new() { cropName = "Apple" }, milk = new() { cropName = "Milk" };
        T Make<T>(string name, Action<T> set) where T : Component, new()
        {
            var c = new GameObject(name, null, holder.Transform).AddComponent<T>();
            set(c);
            return c;
        }
        var tool = new GameObject("Tool").AddComponent<MapPrefabTool>();
        var firstApple = Make<Tree>("Apple1", t => t.Data = apple);
        // The tree without data comes first on purpose: the search must step over it for apple,
        // and a null crop must not match its unset data. Of the two apple trees the earlier one
        // wins.
        tool.TreesPrefab.AddRange(new[] { Make<Tree>("Bare", _ => { }), firstApple, Make<Tree>("Apple2", t => t.Data = apple) });
        var cow = Make<AnimalController>("Cow", a => a.Loot = milk);
        tool.AnimalsPrefabs.AddRange(new[] { cow, Make<AnimalController>("Cow2", a => a.Loot = milk) });

        Assert.Same(firstApple, tool.GetTreePrefabForCrop(apple));
        Assert.Null(tool.GetTreePrefabForCrop(wheat));
        Assert.Null(tool.GetTreePrefabForCrop(null));
        Assert.Same(cow, tool.GetAnimalPrefabForCrop(milk));
        Assert.Null(tool.GetAnimalPrefabForCrop(apple));
    }

    [Fact]
    public void WithoutAGameTheDebugLinesSayNone()
    {
        var debug = new GameObject("Debug").AddComponent<DebugTuto>();
        // One text field is assigned and the rest stay unset, so the tick also shows that the
        // component copes with missing fields.
        debug.TutoParcelText = new GameObject("T").AddComponent<Text>();
        _scope.Scene.Tick(0.02f);
        Assert.Equal(new[]
        {
            "Player Parcel: none", "Player Pos: NULL", "Tuto Parcel: NULL", "Tuto Arrow Visible? NULL",
            "Target Pos: NULL", "Tuto Arrow Pos: NULL", "Tuto Ar Root Pos: NULL", "In Cooldown : NULL",
        }, DebugTuto.Lines());
        Assert.Equal("Tuto Parcel: NULL", debug.TutoParcelText.Value);
    }

    [Fact]
    public void OnANewFarmTheDebugLinesFollowTheTutorialAndItsArrow()
    {
        GameEntry.LoadTables();
        GameEntry.Build(_scope.Scene);
        var session = new PlaySession(_scope.Scene, _scope.Clock);
        // Three seconds of play let the tutorial pick its target parcel, which the assertion below
        // requires before any text is compared.
        session.Play(3f, withFarmer: false);
        var tuto = TutoManager.Instance!;
        var arrow = tuto.TutoArrow!;
        Assert.NotNull(tuto.TutoTargetParcel);
        var player = GameController.Instance!.Player!.Transform.Position;
        var parcel = WorldController.Instance!.CurrentWorld!.GetParcelAtPosition(player.X, player.Z);
        Assert.NotNull(parcel);
        // The invariant culture keeps the decimal point the same on each machine, with two
        // decimals per coordinate.
        static string V(Vector3 v) => FormattableString.Invariant($"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");

        var texts = Enumerable.Range(0, 8).Select(i => new GameObject("Line" + i).AddComponent<Text>()).ToArray();
        var debug = new GameObject("DebugTuto").AddComponent<DebugTuto>();
        (debug.PlayerParcelText, debug.PlayerPosText, debug.TutoParcelText, debug.ArrowVisibleText) = (texts[0], texts[1], texts[2], texts[3]);
        (debug.TutoTargetPos, debug.ArrowPosText, debug.ArrowRootPosText, debug.InCooldowText) = (texts[4], texts[5], texts[6], texts[7]);
        // The texts are written during this step and the expected values are read after it, so
        // both describe the same frame.
        session.Step(withFarmer: false);
        Assert.Equal(new[]
        {
            "Player Parcel: " + parcel!.GameObject.Name,
            "Player Pos: " + V(GameController.Instance.Player.Transform.Position),
            "Tuto Parcel: " + tuto.TutoTargetParcel!.GameObject.Name,
            "Tuto Arrow Visible? " + (arrow.Visible ? "True" : "False"),
            "Target Pos: " + V(arrow.VisibilityTester!.Position),
            "Tuto Arrow Pos: " + V(arrow.VisualRoot!.Position),
            "Tuto Ar Root Pos: " + V(arrow.ArrowRoot!.Position),
            "In Cooldown : " + (arrow.InCoolDown ? "True" : "False"),
        }, texts.Select(t => t.Value));
    }
}
