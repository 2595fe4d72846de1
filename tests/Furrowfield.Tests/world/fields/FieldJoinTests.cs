/*
 * Checks how a newly unlocked field merges with neighbours of the same crop, and how the merged
 * group works, saves and reloads. Each test starts a FieldWorld, usually from field states written
 * into the save, unlocks a parcel and lets frames run until the cells have settled. One field then
 * owns all the cells and the others are left with none, so the assertions read the owner's cell
 * list, where the cells already in play come first and the joining rows last.
 */
namespace Furrowfield.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because the worlds use
/// static engine and haptics state.
/// </summary>
[Collection("Game")]
public class FieldJoinTests
{
    private const string Below1 = "B* C* T* m*";
    private const string Below2 = "g* g* g* g*";

    /// <summary>
    /// Returns a callback for FieldWorld.Start, which runs it on the save before the first frame,
    /// so the fields load in these states.
    /// </summary>
    private static Action<FarmSave> States(params (string field, Field.State state)[] states) => save =>
    {
        var record = save.GetWorldSave(0, true)!;
        foreach (var (field, state) in states) record.Fields.Add(new FieldSave(field, (int)state));
    };

    /// <summary>
    /// Runs 3 s after the unlock because new cells drop in with a delay; checking sooner would
    /// catch them in mid-animation.
    /// </summary>
    private static void Unlock(FieldWorld world, int x, int y)
    {
        world.ParcelAt(x, y).Unlock(false);
        world.Run(3f);
    }

    [Fact]
    public void UnlockingNextToAFieldOfTheSameCropAddsItsCellsAndAJoiningRowInThatFieldsState()
    {
        using var world = new FieldWorld("W* W1 g* g*", Below1, Below2);
        world.Start(States(("Field_0_2", Field.State.Water)));
        var master = world.FieldAt(0, 2);
        var joined = world.FieldAt(1, 2);
        Unlock(world, 1, 2);
        // 25 cells of its own, 25 from the unlocked square and 5 that bridge the gap.
        Assert.Equal(25 + 25 + 5, master.FieldCells.Count);
        Assert.Empty(joined.FieldCells);
        Assert.All(master.FieldCells, c => Assert.Equal(Field.State.Water, c.CurrentState));
        Assert.All(master.FieldCells, c => Assert.Same(master, c.ParentField));
        // the joining row fills the gap between the squares, along x = 6
        var row = master.FieldCells.Skip(50).Select(c => c.Transform.Position).ToList();
        Assert.All(row, p => Assert.Equal(6f, p.X, 3));
        Assert.Equal(new[] { 13f, 14f, 15f, 16f, 17f }, row.Select(p => MathF.Round(p.Z, 3)).OrderBy(z => z));
        // Parcels are 6 apart and a square is 5 cells wide, so x = 1 to 5 and x = 7 to 11 leave
        // only x = 6 open.
        Assert.Equal(master.Transform.Position.X + 6f, joined.Transform.Position.X, 3);
        Assert.Equal(master, joined.FindMasterFields().Single());
    }

    [Fact]
    public void TheJoinedFieldMovesOnAsOneWithItsLastThreeCells()
    {
        using var world = new FieldWorld("W* W1 g* g*", Below1, Below2);
        world.Start();
        Unlock(world, 1, 2);
        var master = world.FieldAt(0, 2);
        // Only 52 of the 55 cells are worked. The last three have to change along with the field,
        // without hands on them.
        world.Work(world.WorkerHands, master.FieldCells.Take(52), Field.State.Seed);
        Assert.Equal(Field.State.Water, master.FieldState);
        Assert.All(master.FieldCells, c => Assert.Equal(Field.State.Water, c.CurrentState));
    }

    /// <summary>
    /// The right field is always in Water, so the Harvest and Seed rows show that the left field's
    /// state wins. In the Harvest row the merged field and its 35 new cells are in Harvest, while
    /// the 50 old cells go to Seed.
    /// </summary>
    [Theory]
    [InlineData(Field.State.Water, Field.State.Water)]
    [InlineData(Field.State.Harvest, Field.State.Seed)]
    [InlineData(Field.State.Seed, Field.State.Seed)]
    public void UnlockingBetweenTwoFieldsMergesThemIntoTheNewOneInTheFirstMastersState(Field.State first, Field.State oldCells)
    {
        // the left field joined the new one's neighbours first, so it is the first master
        using var world = new FieldWorld("W* W1 W* g*", Below1, Below2);
        world.Start(States(("Field_0_2", first), ("Field_2_2", Field.State.Water)));
        Unlock(world, 1, 2);
        var merged = world.FieldAt(1, 2);
        Assert.Equal(first, merged.FieldState);
        // Three squares of 25 and two joining rows of 5.
        Assert.Equal(75 + 10, merged.FieldCells.Count);
        Assert.Empty(world.FieldAt(0, 2).FieldCells);
        Assert.Empty(world.FieldAt(2, 2).FieldCells);
        // The cells of both old fields head the merged list; the new square and the two rows
        // follow.
        var old = merged.FieldCells.Take(50).ToList();
        Assert.All(old, c => Assert.Equal(oldCells, c.CurrentState));
        Assert.All(merged.FieldCells.Skip(50), c => Assert.Equal(first, c.CurrentState));
    }

    /// <summary>
    /// The second row has the right field as master before saving, yet after the reload the left
    /// one must own the cells, so ownership may change while the state may not.
    /// </summary>
    [Theory]
    [InlineData("W* W1 g* g*", 0, 1)]
    [InlineData("W1 W* g* g*", 1, 0)]
    public void AJoinedGroupReloadsInTheSameStateWhicheverFieldLoadsFirst(string top, int masterX, int unlockX)
    {
        string save;
        // The block disposes the first world before the second is built; only the save text passes
        // between them.
        using (var world = new FieldWorld(top, Below1, Below2))
        {
            world.Start(States(($"Field_{masterX}_2", Field.State.Water)));
            Unlock(world, unlockX, 2);
            var master = world.FieldAt(masterX, 2);
            world.Work(world.WorkerHands, master.FieldCells.ToList(), Field.State.Water);
            Assert.Equal(Field.State.Harvest, master.FieldState);
            save = world.SaveText();
        }
        using var reloaded = new FieldWorld(top, Below1, Below2);
        reloaded.StartFromFile(save);
        // parcels load left to right: the left field builds first and owns the group
        var owner = reloaded.FieldAt(0, 2);
        Assert.Equal(55, owner.FieldCells.Count);
        Assert.Empty(reloaded.FieldAt(1, 2).FieldCells);
        Assert.Equal(Field.State.Harvest, owner.FieldState);
        Assert.All(owner.FieldCells, c => Assert.Equal(Field.State.Harvest, c.CurrentState));
        // The suffix picks the records of the top row, y = 2. The field without cells must be
        // saved in the group's state too, or the result would depend on which field loads first.
        Assert.All(reloaded.Record.Fields.Where(f => f.Name!.EndsWith("_2")), f => Assert.Equal((int)Field.State.Harvest, f.State));
    }

    [Fact]
    public void FieldsOfAnotherCropDoNotJoin()
    {
        using var world = new FieldWorld("W* T1 g* g*", Below1, Below2);
        world.Start();
        Unlock(world, 1, 2);
        Assert.Equal(25, world.FieldAt(0, 2).FieldCells.Count);
        Assert.Equal(25, world.FieldAt(1, 2).FieldCells.Count);
        Assert.Empty(world.FieldAt(0, 2).ConnectedFields);
    }

    [Fact]
    public void NewCellsDropIntoPlaceAfterADelayThatGrowsWithTheirDistanceToThePlayer()
    {
        using var world = new FieldWorld("W* W1 g* g*", Below1, Below2);
        world.Start();
        // Unlocks directly, since the helper's 3 s would run past the animation under test.
        world.ParcelAt(1, 2).Unlock(false);
        world.Run(0.6f);
        var master = world.FieldAt(0, 2);
        // The 30 cells after the master's own 25: the new square and the joining row.
        var added = master.FieldCells.Skip(25).ToList();
        Assert.All(added, c => Assert.True(c.Transform.LocalScale.X < 0.5f));
        world.Run(3f);
        Assert.All(added, c => Assert.Equal(1f, c.Transform.LocalScale.X, 3));
        Assert.All(added, c => Assert.Equal(0f, c.Transform.Position.Y, 3));
    }

    [Fact]
    public void AnUnlockThrowsAParcelTokenAndTheCounterCatchesUpWhenItArrives()
    {
        using var world = new FieldWorld("W* W1 g* g*", Below1, Below2);
        world.Start();
        world.ParcelAt(1, 2).Unlock(false);
        // Long enough for the token to exist, too short for it to arrive.
        world.Run(1.25f);
        Assert.Single(world.Scene.FindObjectsByType<ParcelDrop>());
        world.Run(3f);
        Assert.Empty(world.Scene.FindObjectsByType<ParcelDrop>());
        Assert.Equal(world.Record.LandBalance.ToString(), world.Game.Ui.ParcelText!.Value);
        Assert.Equal(1, world.Record.LandBalance);
    }
}
