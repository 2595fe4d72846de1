using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class MovementTests : IDisposable
{
    // parcel centres sit at (6i + 3, 6j + 3); (1, 2) above the wheat is locked
    private static readonly string[] Grid =
    {
        ".. g1 ..",
        "B* W* C*",
        "m* T* g*",
    };

    private readonly GameWorld _game;

    public MovementTests()
    {
        _game = new GameWorld(new[] { TestLayouts.Build(Grid) }).Start();
        _game.Run(3f); // past the game start's intro
    }

    public void Dispose() => _game.Dispose();

    private Vector3 Step(Vector3 from, Vector2 stick, float seconds, float speed = 15f, Action<TestWalker>? setup = null)
    {
        var walker = TestWalker.Create(from);
        walker.BaseSpeed = speed;
        walker.Stick = stick;
        setup?.Invoke(walker);
        _game.Scene.Tick(seconds);
        return walker.Transform.Position;
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    public static TheoryData<float, float, float, float, float, float, float> Walks => new()
    {
        // from x, z; stick x, y; seconds; to x, z
        { 9f, 3f, 0f, 1f, 0.1f, 9f, 4.5f },            // open ground
        { 9f, 3f, 3f, 4f, 0.1f, 9.9f, 4.2f },          // the stick's length does not matter, only its direction
        { 9f, 9f, 0f, 1f, 0.4f, 9f, 11.5f },           // the locked parcel above: stopped at the padding
        { 16f, 9f, 1f, 0f, 0.2f, 17.5f, 9f },          // no parcel to the right
        { 9f, 1f, 0f, -1f, 0.2f, 9f, 0.5f },           // no parcel below
        { 1f, 3f, -1f, 0f, 0.2f, 0.5f, 3f },           // no parcel to the left
        { 9f, 11f, 1f, 1f, 0.2f, 11.1213f, 11.5f },    // clamped on one axis, free on the other
        { -2f, 3f, 1f, 0f, 0.1f, -2f, 3f },            // off the grid onto nothing: refused
        { -2f, 3f, 1f, 0f, 0.2f, 1f, 3f },             // off the grid onto an unlocked parcel
        { 9f, 3f, 0.005f, 0.005f, 0.1f, 9f, 3f },      // a stick of squared length 0.0001 or less counts as released
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void AStepFollowsTheStickOnUnlockedParcelsAndStopsAtWalls(float fx, float fz, float sx, float sy, float seconds, float tx, float tz)
    {
        Near(new Vector3(tx, 0f, tz), Step(new Vector3(fx, 0f, fz), new Vector2(sx, sy), seconds));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    public void AStepOntoALockedParcelIsRefusedWhole(float sx, float sy)
    {
        // a padding of 3 clamps onto the border itself, which belongs to the locked parcel above
        _game.World.GetParcelAtIndex(1, 1)!.Padding[0] = 3f;
        Near(new Vector3(9f, 0f, 11f), Step(new Vector3(9f, 0f, 11f), new Vector2(sx, sy), 0.2f));
    }

    [Fact]
    public void TheStepUsesTheAxesOfTheCharactersRoot()
    {
        var end = Step(new Vector3(9f, 0f, 3f), new Vector2(0f, 1f), 0.1f, setup: w => w.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f));
        Near(new Vector3(10.5f, 0f, 3f), end);
    }

    [Fact]
    public void RidingMultipliesTheSpeedAndWorkSlowsIt()
    {
        Near(new Vector3(9f, 0f, 6f), Step(new Vector3(9f, 0f, 3f), new Vector2(0f, 1f), 0.1f, setup: w => w.OnBike = true));
        Near(new Vector3(9f, 0f, 3.6f), Step(new Vector3(9f, 0f, 3f), new Vector2(0f, 1f), 0.1f, setup: w => w.SpeedMultiplier = 0.4f));
    }

    [Fact]
    public void NothingMovesWhileMovementIsNotAllowed()
    {
        Near(new Vector3(9f, 0f, 3f), Step(new Vector3(9f, 0f, 3f), new Vector2(0f, 1f), 0.1f, setup: w => w._canMove = false));
    }

    // a wall across the way ahead (its face at z = 2 + 0.31 + 0.707 h) and, from xB on, a wall to the right
    [Theory]
    [InlineData(1f, float.NaN, 13.657f, 2.707f)]     // slides along the wall by the projection of what is left
    [InlineData(1f, 9.4f, 8.707f, 2.088f)]           // the slide runs into the right wall: only an eighth of it is free
    [InlineData(0.5f, 8.9f, 8f, 2f)]                 // all four candidates overlap: no move
    public void AStepSlidesAlongObstaclesAndStepsBackFromOverlaps(float h, float rightWall, float tx, float tz)
    {
        float face = 2f + 0.31f + 0.70710677f * h;
        Box(new Vector3(9f, 1f, face + 0.5f), new Vector3(18f, 2f, 1f));
        if (!float.IsNaN(rightWall)) Box(new Vector3(rightWall + 5f, 1f, face - 6f), new Vector3(10f, 2f, 12f));
        // 8 units diagonally up and right from (8, 2)
        Near(new Vector3(tx, 0f, tz), Step(new Vector3(8f, 0f, 2f), new Vector2(1f, 1f), 0.1f, speed: 80f));
    }

    [Fact]
    public void TriggersAndOtherLayersDoNotBlock()
    {
        var trigger = Box(new Vector3(9f, 1f, 4f), new Vector3(2f, 2f, 1f));
        trigger.IsTrigger = true;
        var cell = Box(new Vector3(9f, 1f, 5.5f), new Vector3(2f, 2f, 1f));
        cell.GameObject.Layer = Layers.IndexOf("Detection");
        Near(new Vector3(9f, 0f, 6f), Step(new Vector3(9f, 0f, 3f), new Vector2(0f, 1f), 0.2f));
    }

    [Fact]
    public void ABodyWalksAtItsSpeedWhateverTheFrameRate()
    {
        // 60 frames a second over 50 fixed steps: a frame without a step must not lose the previous frame's move
        var walker = TestWalker.Create(new Vector3(9f, 0f, 3f));
        walker.Rigidbody = walker.GameObject.AddComponent<Rigidbody>();
        walker.Rigidbody.IsKinematic = true;
        walker.GameObject.AddComponent<SphereCollider>().Radius = 0.3f;
        walker.BaseSpeed = 3f;
        walker.Stick = new Vector2(0f, 1f);
        _game.Scene.Run(60, 1f / 60f);
        walker.Stick = Vector2.Zero;
        _game.Scene.Run(2, 1f / 60f);
        Assert.Equal(6f, walker.Transform.Position.Z, 2);
    }

    private BoxCollider Box(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Wall");
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
