/*
 * Tests how a field goes round Seed, Water, Harvest and back to Seed through its 25 cells. A
 * CellWorker calls Interact on its listed cells once a frame; a cell moves on once it has been
 * worked long enough, and the field follows when no incomplete cell is left, writing its new state
 * to its save record. Work and Advance on FieldWorld are shortcuts for this, with PlayerHands and
 * WorkerHands as the two senders. A cell can therefore be one state ahead of its field, and
 * several tests use that gap.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class CellStateTests : IDisposable
{
    // wheat needs 0.25, 0.5 and 0.75 s of work: 4, 8 and 12 frames of 1/16 s
    private readonly FieldWorld _world = new("W* g* g* g*", "B* C* T* m*", "g* g* g* g*");

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The first argument is the column, the second the row counted up from the last layout string:
    /// 0, 2 is W* in the first string, and 2, 1 is T* in the middle one.
    /// </summary>
    private Field Wheat => _world.FieldAt(0, 2);

    /// <summary>
    /// Finishes whole states until the wanted one is reached. The states form a cycle, so the loop
    /// ends for Seed, Water and Harvest, and it does nothing if the field is already there.
    /// </summary>
    private void BringFieldTo(Field.State state)
    {
        while (Wheat.FieldState != state) _world.Advance(Wheat);
    }

    /// <summary>
    /// The frames are work time over 1/16 s, for example 0.5 / 0.0625 = 8 for watering. After that
    /// many frames the cell still holds its state, and the next frame moves it on.
    /// </summary>
    [Theory]
    [InlineData(Field.State.Seed, 4, Field.State.Water)]
    [InlineData(Field.State.Water, 8, Field.State.Harvest)]
    [InlineData(Field.State.Harvest, 12, Field.State.Seed)]
    public void ACellMovesOnOnlyAfterTheCropsTimeOfContact(Field.State state, int frames, Field.State next)
    {
        // Puts a record for the field into world 0's save as part of the start, so the field
        // begins in the wanted state without any work.
        _world.Start(save => save.GetWorldSave(0, true)!.Fields.Add(new FieldSave("Field_0_2", (int)state)));
        Assert.Equal(state, Wheat.FieldState);
        var cell = Wheat.FieldCells[7];
        _world.PlayerHands.Cells.Add(cell);
        _world.Tick(frames);
        Assert.Equal(state, cell.CurrentState);
        _world.Tick();
        Assert.Equal(next, cell.CurrentState);
        // One cell of 25 has moved, which is not enough to take the field along.
        Assert.Equal(state, Wheat.FieldState);
    }

    [Fact]
    public void TheFieldMovesOnWhenEveryCellHasAndTheRecordFollows()
    {
        _world.Start();
        // Stops at 21 cells because 4 left is the smallest count at which a seed field still
        // waits; with 3 left the rest would complete by themselves.
        _world.Work(_world.PlayerHands, Wheat.FieldCells.Take(21), Field.State.Seed);
        Assert.Equal(Field.State.Seed, Wheat.FieldState);
        Assert.Equal(4, Wheat.GetIncompleteCells());
        Assert.Equal((int)Field.State.Seed, Wheat.ThisFieldSave.State);
        _world.Work(_world.PlayerHands, Wheat.FieldCells.Skip(21), Field.State.Seed);
        Assert.Equal(Field.State.Water, Wheat.FieldState);
        Assert.Equal((int)Field.State.Water, Wheat.ThisFieldSave.State);
        Assert.All(Wheat.FieldCells, c => Assert.Equal(Field.State.Water, c.CurrentState));
    }

    [Theory]
    [InlineData(Field.State.Seed)]
    [InlineData(Field.State.Water)]
    public void TheLastThreeCellsOfSeedAndWaterCompleteTogetherWithoutHaptics(Field.State state)
    {
        _world.Start();
        BringFieldTo(state);
        // The requests are static and BringFieldTo may have added some, so they are cleared after
        // it; the count below then covers this state alone.
        AndroidTriggerHaptics.ClearRequests();
        int checks = _world.Controller.CalmMomentChecks;
        // Cells are worked one at a time so that the break can stop as soon as the field changes.
        // The 22nd leaves 25 - 22 = 3, the point at which the rest follow.
        foreach (var cell in Wheat.FieldCells.Take(22).ToList())
        {
            _world.Work(_world.PlayerHands, new[] { cell }, state);
            if (Wheat.FieldState != state) break;
        }
        // Adding 1 relies on the enum order Seed, Water, Harvest; a new member between them would
        // break these checks.
        Assert.Equal(state + 1, Wheat.FieldState);
        Assert.All(Wheat.FieldCells, c => Assert.Equal(state + 1, c.CurrentState));
        // one haptic per cell the player worked, none for the three that completed by themselves
        Assert.Equal(22, AndroidTriggerHaptics.Requests.Count);
        Assert.Equal(checks, _world.Controller.CalmMomentChecks);
    }

    [Fact]
    public void AHarvestNeedsEveryCellCutAndThePlayersLastCutRunsTheCalmMomentCheck()
    {
        _world.Start();
        BringFieldTo(Field.State.Harvest);
        // Taken after the earlier states are done, so only the harvest can raise it.
        int checks = _world.Controller.CalmMomentChecks;
        // 24 cut cells leave one, and the field still waits: the rule that finishes the last three
        // cells does not hold for a harvest.
        _world.Work(_world.PlayerHands, Wheat.FieldCells.Take(24), Field.State.Harvest);
        Assert.Equal(Field.State.Harvest, Wheat.FieldState);
        Assert.Equal(1, Wheat.GetIncompleteCells());
        _world.Work(_world.PlayerHands, Wheat.FieldCells.Skip(24), Field.State.Harvest);
        Assert.Equal(Field.State.Seed, Wheat.FieldState);
        Assert.Equal(checks + 1, _world.Controller.CalmMomentChecks);
    }

    [Fact]
    public void AFarmhandsLastCutRunsNoCalmMomentCheck()
    {
        _world.Start();
        BringFieldTo(Field.State.Harvest);
        int checks = _world.Controller.CalmMomentChecks;
        // The same cuts as the player's, but made by WorkerHands. The sender passed to Interact is
        // what sets the two cases apart.
        _world.Work(_world.WorkerHands, Wheat.FieldCells.ToList(), Field.State.Harvest);
        Assert.Equal(Field.State.Seed, Wheat.FieldState);
        Assert.Equal(checks, _world.Controller.CalmMomentChecks);
    }

    [Fact]
    public void ACellStoodOnWhileAheadOfItsFieldIsWorkedInTheFirstFrameTheFieldCatchesUp()
    {
        _world.Start();
        var early = Wheat.FieldCells[0];
        _world.Work(_world.PlayerHands, new[] { early }, Field.State.Seed);
        Assert.Equal(Field.State.Water, early.CurrentState);
        // standing on the sown cell while the field still waits for seed: no work, but the timer runs
        _world.PlayerHands.Cells.Add(early);
        // Ten frames are 0.625 s, more than the 0.5 s that watering needs. The cell cannot use
        // them yet, because its field is still at Seed.
        _world.Tick(10);
        Assert.Equal(Field.State.Water, early.CurrentState);
        Assert.True(early.Timer >= 0.5f);
        _world.Work(_world.WorkerHands, Wheat.FieldCells.Skip(1), Field.State.Seed);
        Assert.Equal(Field.State.Water, Wheat.FieldState);
        _world.PlayerHands.Cells.Add(early);
        // One frame is enough since the timer was already past 0.5 s; starting from nothing, the
        // cell would need nine.
        _world.Tick();
        Assert.Equal(Field.State.Harvest, early.CurrentState);
    }

    [Fact]
    public void PlantsFollowTheCellsState()
    {
        _world.Start();
        var cell = Wheat.FieldCells[3];
        Assert.Null(cell.CurrentCropObject);
        _world.Advance(Wheat);
        // A frame after the advance lets the plant be replaced. Sown plants go with Water, grown
        // ones with Harvest, and a cell back at Seed has none.
        _world.Tick();
        Assert.StartsWith("WheatSown", cell.CurrentCropObject!.Name);
        _world.Advance(Wheat);
        _world.Tick();
        Assert.StartsWith("WheatGrown", cell.CurrentCropObject!.Name);
        Assert.NotNull(cell.CurrentCropObject.GetComponent<WheatGrower>());
        _world.Advance(Wheat);
        _world.Tick();
        Assert.Null(cell.CurrentCropObject);
    }

    [Fact]
    public void TheSoilTurnsWetForTheHarvestAndDriesAfterIt()
    {
        _world.Start();
        var record = _world.Game.World.CurrentWorld!;
        var cell = Wheat.FieldCells[0];
        // Asks for the colour the renderer draws, not the material's own, because cells share a
        // material; the last check of this test confirms that they still do after the colour has
        // changed.
        Assert.Equal(record.FieldCellDryColor, cell.FieldRoot!.GetDrawnColor(FieldCell.ColorProperty));
        BringFieldTo(Field.State.Harvest);
        _world.Run(1.1f);
        Assert.Equal(record.FieldCellWetColor, cell.FieldRoot.GetDrawnColor(FieldCell.ColorProperty));
        _world.Advance(Wheat);
        // Drying does not show at once: half a second after the cut the soil still has its full
        // wet colour, and 6.5 s after the cut it is dry.
        _world.Run(0.5f);
        Assert.Equal(record.FieldCellWetColor, cell.FieldRoot.GetDrawnColor(FieldCell.ColorProperty));
        _world.Run(6f);
        Assert.Equal(record.FieldCellDryColor, cell.FieldRoot.GetDrawnColor(FieldCell.ColorProperty));
        Assert.False(cell.FieldRoot.SharedMaterial != _world.FieldAt(0, 2).FieldCells[1].FieldRoot!.SharedMaterial);
    }

    [Fact]
    public void ACropWithoutWorkTimesIsWorkedAfterOneFrameWithAWarning()
    {
        _world.Start();
        var turnip = _world.FieldAt(2, 1);
        var cell = turnip.FieldCells[0];
        _world.PlayerHands.Cells.Add(cell);
        // Without work times, the first frame of contact still leaves the cell at Seed and the
        // second moves it on. The warning has to name the crop.
        _world.Tick();
        Assert.Equal(Field.State.Seed, cell.CurrentState);
        _world.Tick();
        Assert.Equal(Field.State.Water, cell.CurrentState);
        Assert.Contains(_world.Game.Scope.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Turnip"));
    }

    [Fact]
    public void TheClosestCellIsFoundOnTheGroundWithinReach()
    {
        _world.Start();
        var centre = Wheat.Transform.Position;
        // The 5 units of height are ignored, as only the distance on the ground counts, so the
        // centre cell is found. Four units to the side is out of reach and gives null.
        var cell = Wheat.GetClosestFieldCellToPos(centre + new System.Numerics.Vector3(0.2f, 5f, 0.1f), false);
        Assert.NotNull(cell);
        Assert.Equal(centre.X, cell.Transform.Position.X, 3);
        Assert.Equal(centre.Z, cell.Transform.Position.Z, 3);
        Assert.Null(Wheat.GetClosestFieldCellToPos(centre + new System.Numerics.Vector3(4f, 0f, 0f), false));
        _world.Work(_world.PlayerHands, new[] { cell }, Field.State.Seed);
        // Passing true leaves out cells already done for the field's state. The centre cell has
        // just been sown, so another one is returned although it lies farther away.
        var open = Wheat.GetClosestFieldCellToPos(centre, true);
        Assert.NotNull(open);
        Assert.NotSame(cell, open);
    }
}
