/*
 * Loads small hand-written worlds into a headless game and checks how parcels connect, which paths
 * are found, when a step over a side is blocked and where border walls stand. Tests pass a grid
 * through TestLayouts or StripWorld to Load, which starts the game, and then look parcels up by
 * index. Grid lines run from the highest y down, so the last line holds the parcels with y 0.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// GameWorld replaces the static CropRegistry.Default, and xUnit does not run classes of one
/// collection in parallel, so game tests cannot swap the registry under each other.
/// </summary>
[Collection("Game")]
public class NavigationTests : IDisposable
{
    // (1, 1) and (1, 2) cost 250 more to enter; the barn at (0, 3) stands over the wheat at (0, 2)
    private static readonly string[] Weighted =
    {
        "B* g* ..",
        "W* h* T*",
        "g* h* g*",
        "m* g* C*",
    };

    private GameWorld? _game;

    public void Dispose() => _game?.Dispose();

    private WorldController Load(World world)
    {
        _game = new GameWorld(new[] { world }).Start();
        return _game.World;
    }

    /// <summary>
    /// A null path makes Select throw, so a route that was not found fails the test instead of
    /// passing for an empty one.
    /// </summary>
    private static (int, int)[] Cells(IEnumerable<Parcel>? path) => path!.Select(p => (p.Index.x, p.Index.y)).ToArray();

    [Fact]
    public void TheShortestPathAvoidsHeavyParcels()
    {
        var world = Load(TestLayouts.Build(Weighted));
        var from = world.GetParcelAtIndex(0, 1)!;
        // A path leaves out its start and includes its goal. The direct way over (1, 1) has two
        // steps but costs 250 more, so the four steps along the bottom row win.
        Assert.Equal(new[] { (0, 0), (1, 0), (2, 0), (2, 1) }, Cells(from.FindPathTo(world.GetParcelAtIndex(2, 1)!)));
        Assert.Equal(new[] { (1, 0), (2, 0) }, Cells(world.GetParcelAtIndex(0, 0)!.FindPathTo(world.GetParcelAtIndex(2, 0)!)));
        Assert.Empty(from.FindPathTo(from)!);
    }

    [Fact]
    public void ABarnIsReachedOnlyFromTheParcelBelowIt()
    {
        var world = Load(TestLayouts.Build(Weighted));
        var barn = world.GetParcelAtIndex(0, 3)!;
        Assert.Equal(new[] { (0, 2) }, Cells(barn.ConnectedParcels));
        // (1, 3) touches the barn's right side, yet the path goes round through the heavy (1, 2)
        // to enter from (0, 2).
        Assert.Equal(new[] { (1, 2), (0, 2), (0, 3) }, Cells(world.GetParcelAtIndex(1, 3)!.FindPathTo(barn)));
    }

    [Fact]
    public void ALockedParcelIsNoNodeUntilItUnlocks()
    {
        // Weighted is static, so the change goes into a clone; writing to the field would alter
        // the grid of the other tests.
        var grid = (string[])Weighted.Clone();
        grid[3] = "m* g1 C*";
        var world = Load(TestLayouts.Build(grid));
        var from = world.GetParcelAtIndex(0, 0)!;
        var to = world.GetParcelAtIndex(2, 0)!;
        // With (1, 0) locked, column 1 can be crossed only over a heavy parcel: weight makes a
        // route dear but does not close it.
        Assert.Equal(new[] { (0, 1), (1, 1), (2, 1), (2, 0) }, Cells(from.FindPathTo(to)));
        world.GetParcelAtIndex(1, 0)!.Unlock(true);
        Assert.Equal(new[] { (1, 0), (2, 0) }, Cells(from.FindPathTo(to)));
    }

    [Fact]
    public void NoPathOrEdgeCrossesASectionBorder()
    {
        var world = Load(StripWorld.Build(2));
        var left = world.GetParcelAtIndex(2, 0)!;
        var right = world.GetParcelAtIndex(3, 0)!;
        Assert.NotSame(left.Section, right.Section);
        Assert.DoesNotContain(right, left.ConnectedParcels);
        Assert.Null(left.FindPathTo(right));
        Assert.NotNull(right.FindPathTo(world.GetParcelAtIndex(5, 0)!));
    }

    [Theory]
    [InlineData(Parcel.Neighbor.UP, 0.5f, 9f, false)]    // exactly at the wheat's left padding
    [InlineData(Parcel.Neighbor.UP, 0.49f, 9f, true)]    // a little beyond it
    [InlineData(Parcel.Neighbor.UP, 40f, 9f, false)]     // the wheat's right side is open
    [InlineData(Parcel.Neighbor.LEFT, 3f, 9f, true)]     // no parcel there
    [InlineData(Parcel.Neighbor.RIGHT, 3f, 11.5f, false)]
    [InlineData(Parcel.Neighbor.RIGHT, 3f, 6.4f, false)]
    public void AStepIsBlockedBeyondTheNeighboursPaddingNextToItsWalls(Parcel.Neighbor side, float x, float z, bool blocked)
    {
        var world = Load(TestLayouts.Build(Weighted));
        Assert.Equal(blocked, world.GetParcelAtIndex(0, 1)!.IsSideBlocked(side, new Vector3(x, 0f, z)));
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.4f, true)]
    public void AStepAlongZIsMeasuredAgainstTheNeighboursDownAndUpPadding(float z, bool blocked)
    {
        // (1, 0) has no parcel below it, so walking right from (0, 0) keeps within its down padding of 2.5
        var world = Load(TestLayouts.Build(Weighted));
        // The centre of (1, 0) is at z 3, so a padding of 2.5 puts the limit at 0.5, and 0.5
        // itself still passes.
        Assert.Equal(blocked, world.GetParcelAtIndex(0, 0)!.IsSideBlocked(Parcel.Neighbor.RIGHT, new Vector3(3f, 0f, z)));
    }

    [Fact]
    public void MovingIntoAParcelWithOpenSidesIsNeverBlockedAndALockedOneAlways()
    {
        var grid = (string[])Weighted.Clone();
        grid[3] = "m* g1 C*";
        var world = Load(TestLayouts.Build(grid));
        var middle = world.GetParcelAtIndex(1, 1)!;
        foreach (float x in new[] { -100f, 3f, 9f, 100f })
            Assert.False(middle.IsSideBlocked(Parcel.Neighbor.UP, new Vector3(x, 0f, 9f)));
        Assert.True(middle.IsSideBlocked(Parcel.Neighbor.DOWN, new Vector3(9f, 0f, 9f)));
    }

    [Fact]
    public void BorderWallsRunAlongEveryEdgeTowardsALockedOrMissingParcel()
    {
        var world = Load(TestLayouts.Build(new[] { "W1 C1 T1", "B1 m1 g1", "g* W1 C1" }));
        var border = new GameObject("Border").AddComponent<BorderCollider>();
        border.MeshCollider = border.GameObject.AddComponent<MeshCollider>();
        _game!.Scene.Tick(GameWorld.Frame);
        border.Refresh();
        // Only (0, 0) is unlocked, and its four sides face locked or missing parcels: 4 walls of 4
        // vertices and 6 indices give 16 and 24, which is 8 triangles.
        Assert.Equal(16, border.Vertices.Count);
        Assert.Equal(24, border.Triangles.Count);
        Assert.Equal(new[] { new Vector3(0, 6, 6), new Vector3(6, 6, 6), new Vector3(6, -2, 6), new Vector3(0, -2, 6) }, border.Vertices.Take(4));
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, border.Triangles.Take(6));
        Assert.Equal(8, border.MeshCollider.TriangleCount);
        Assert.Equal(16, border.BuiltMesh!.VertexCount);

        // The second Refresh has to replace the earlier walls; appending would leave 16 + 48
        // vertices.
        foreach (var parcel in world.Parcels) parcel.Unlock(true);
        border.Refresh();
        // a 3 by 3 block: only its 12 outer edges have walls
        Assert.Equal(12 * 4, border.Vertices.Count);
    }
}
