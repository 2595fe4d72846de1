/*
 * Follows the produce of a harvested wheat cell to the player's inventory or a farmhand's bag.
 * StartReady loads the field ripe, Cut works one cell, and the tests then count the drops in the
 * scene and the units credited as frames pass. The player's units are pending while their drops
 * fly, and landing, saving or quitting credits them; with the harvest off screen or a mini-game
 * running they are credited at once. A farmhand's units go into its bag at the cut, and its drops
 * only show them travelling.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class HarvestTests : IDisposable
{
    // a wheat harvest yields 3 units per cell
    private readonly FieldWorld _world = new("W* g* g* g*", "B* C* T* m*", "g* g* g* g*");

    public void Dispose() => _world.Dispose();

    private Field Wheat => _world.FieldAt(0, 2);

    /// <summary>
    /// The tuning runs after Start because Start sets DropBonusMultiplier to 0 and would overwrite
    /// a value set earlier.
    /// </summary>
    private FieldWorld StartReady(Action<GameController>? tune = null)
    {
        _world.Start(save => save.GetWorldSave(0, true)!.Fields.Add(new FieldSave("Field_0_2", (int)Field.State.Harvest)));
        tune?.Invoke(_world.Controller);
        return _world;
    }

    /// <summary>
    /// A cut cell is back in Seed and Work skips cells that are not in Harvest, so each further cut
    /// in a test needs another index.
    /// </summary>
    private FieldCell Cut(CellWorker hands, int index = 0)
    {
        var cell = Wheat.FieldCells[index];
        _world.Work(hands, new[] { cell }, Field.State.Harvest);
        Assert.Equal(Field.State.Seed, cell.CurrentState);
        return cell;
    }

    /// <summary>
    /// Finds subclasses too, so sprite drops and the crop's own 3D drops both count.
    /// </summary>
    private List<Drop> FlyingDrops() => _world.Scene.FindObjectsByType<Drop>();

    [Fact]
    public void AHarvestOnScreenThrowsOneDropPerUnitEachCollectedAfterItLands()
    {
        StartReady();
        Cut(_world.PlayerHands);
        var drops = FlyingDrops();
        Assert.Equal(3, drops.Count);
        Assert.All(drops, d => Assert.IsType<SpriteDrop>(d));
        Assert.Equal(3, _world.Controller.PendingProduceList.Sum(p => p.Units));
        // The drops are still on their way at 0.9 s and have been collected by 1.5 s; the
        // inventory must not change in between.
        _world.Run(0.9f);
        Assert.Equal(0, _world.Inventory("Wheat"));
        _world.Run(0.6f);
        Assert.Equal(3, _world.Inventory("Wheat"));
        Assert.Empty(FlyingDrops());
        Assert.Empty(_world.Controller.PendingProduceList);
        Assert.Contains(_world.Record.Crops, c => c.Name == "Wheat" && c.Amount == 3);
    }

    [Fact]
    public void ThreeDimensionalDropsAreTheCropsOwnTemplate()
    {
        StartReady(gc => gc.Use3DDrops = true);
        Cut(_world.PlayerHands);
        var drops = FlyingDrops();
        Assert.Equal(3, drops.Count);
        Assert.All(drops, d => Assert.IsType<WheatDrop>(d));
        _world.Run(1.5f);
        Assert.Equal(3, _world.Inventory("Wheat"));
        Assert.Empty(FlyingDrops());
    }

    [Fact]
    public void DropsLandAroundThePlantWithinTheirThrowRange()
    {
        StartReady(gc => gc.Use3DDrops = true);
        var cell = Cut(_world.PlayerHands);
        var plant = cell.PlantRoot!.Position;
        var drops = FlyingDrops();
        // Just long enough for the drops to have landed but not yet been collected.
        _world.Run(1.21f);
        foreach (var drop in drops)
        {
            var p = drop.Transform.Position;
            // Distance on the ground only, ignoring height: drops land 1.75 to 3.25 from the
            // plant, with 0.01 of tolerance.
            float flat = MathF.Sqrt((p.X - plant.X) * (p.X - plant.X) + (p.Z - plant.Z) * (p.Z - plant.Z));
            Assert.InRange(flat, 1.74f, 3.26f);
            Assert.Equal(plant.Y + 0.25f, p.Y, 3);
        }
    }

    [Fact]
    public void AHarvestOffScreenChangesAtOnceAndGoesStraightIntoTheInventory()
    {
        StartReady();
        _world.LookAway();
        var cell = Cut(_world.PlayerHands);
        Assert.Empty(FlyingDrops());
        Assert.Equal(3, _world.Inventory("Wheat"));
        Assert.Contains(_world.Record.Crops, c => c.Name == "Wheat" && c.Amount == 3);
        // With nobody watching, the state change skips its particles as well.
        Assert.False(cell.ChangeStateParticles!.ActiveSelf);
    }

    [Fact]
    public void AHarvestDuringAMiniGameThrowsNothingAndCreditsTheInventory()
    {
        StartReady();
        // The camera still faces the field, so the mini-game alone is what suppresses the drops.
        _world.Controller.IsInMiniGame = true;
        Cut(_world.PlayerHands);
        Assert.Empty(FlyingDrops());
        Assert.Equal(3, _world.Inventory("Wheat"));
    }

    [Fact]
    public void AFarmhandsHarvestOffScreenFillsItsBagOnce()
    {
        StartReady();
        _world.LookAway();
        Cut(_world.WorkerHands);
        Assert.Empty(FlyingDrops());
        Assert.Equal(3, _world.Worker.Purse);
        // One arrival stands for the whole harvest of 3 units here; on screen, each drop reports
        // its own.
        Assert.Equal(1, _world.Worker.DropsArrived);
        Assert.Equal(0, _world.Inventory("Wheat"));
    }

    [Fact]
    public void AFarmhandsHarvestOnScreenFillsItsBagAndItsDropsFlyToItsHands()
    {
        StartReady();
        var hands = new GameObject("Hands", null, _world.Worker.Transform);
        _world.Worker.CollectRoot = hands.Transform;
        _world.Worker.Transform.Position = new System.Numerics.Vector3(10f, 0f, 20f);
        Cut(_world.WorkerHands);
        // The bag is full before any drop arrives, so nothing is left pending and the arrivals
        // must not add units again.
        Assert.Equal(3, _world.Worker.Purse);
        Assert.Equal(3, FlyingDrops().Count);
        Assert.Empty(_world.Controller.PendingProduceList);
        _world.Run(2f);
        Assert.Equal(3, _world.Worker.DropsArrived);
        Assert.Empty(FlyingDrops());
        Assert.Equal(0, _world.Inventory("Wheat"));
        Assert.DoesNotContain(_world.Scene.FindObjectsByType<BonusItemDrop>(), d => true);
    }

    [Fact]
    public void ProduceInTheAirIsCreditedOnceWhenTheGameSavesBeforeItLands()
    {
        StartReady();
        Cut(_world.PlayerHands);
        // Saving credits the 3 pending units while their drops are in the air. When these land
        // later the count must stay at 3, not become 6.
        _world.Controller.SaveGame();
        Assert.Equal(3, _world.Inventory("Wheat"));
        var saved = System.IO.File.ReadAllText(_world.Game.Scope.FileOf("save.json"));
        Assert.Contains("\"Name\":\"Wheat\",\"Amount\":3", saved);
        _world.Run(2f);
        Assert.Equal(3, _world.Inventory("Wheat"));
        Assert.Empty(FlyingDrops());
    }

    [Fact]
    public void QuittingWithProduceInTheAirKeepsIt()
    {
        StartReady();
        Cut(_world.PlayerHands);
        // Quits without an explicit save, so quitting itself has to credit the pending units and
        // write the file.
        _world.Scene.Quit();
        var saved = System.IO.File.ReadAllText(_world.Game.Scope.FileOf("save.json"));
        Assert.Contains("\"Name\":\"Wheat\",\"Amount\":3", saved.Replace(" ", ""));
    }

    [Fact]
    public void ARareDropReplacesOneUnitWithABonusItem()
    {
        // This multiplier is high enough for the player's first cut to bring a rare drop.
        StartReady(gc => gc.DropBonusMultiplier = 30f);
        AndroidTriggerHaptics.ClearRequests();
        Cut(_world.PlayerHands);
        Assert.Single(_world.Scene.FindObjectsByType<BonusItemDrop>());
        // Two sprites and one bonus item make up the 3 units, so only 2 wheat are credited later.
        Assert.Equal(2, FlyingDrops().Count(d => d is SpriteDrop));
        Assert.Contains(AndroidTriggerHaptics.Requests, r => r.Amplitudes[0] == 50);
        _world.Run(1.5f);
        Assert.Equal(2, _world.Inventory("Wheat"));
        // The bonus item is not collected with the wheat; it is still in the scene after 1.5 s.
        Assert.Single(_world.Scene.FindObjectsByType<BonusItemDrop>());
    }

    [Fact]
    public void AtMostOneRareDropFallsPerInterval()
    {
        StartReady(gc => gc.DropBonusMultiplier = 30f);
        Cut(_world.PlayerHands, 0);
        Cut(_world.PlayerHands, 1);
        Assert.Single(_world.Scene.FindObjectsByType<BonusItemDrop>());
        // Moves the game clock past the interval without running frames, so the first bonus item
        // is still there and the count becomes 2.
        _world.Game.Clock.Advance(TimeSpan.FromMinutes(1.5));
        Cut(_world.PlayerHands, 2);
        Assert.Equal(2, _world.Scene.FindObjectsByType<BonusItemDrop>().Count);
    }

    [Fact]
    public void FarmhandsNeverGetRareDrops()
    {
        StartReady(gc => gc.DropBonusMultiplier = 30f);
        Cut(_world.WorkerHands);
        Assert.Empty(_world.Scene.FindObjectsByType<BonusItemDrop>());
        // All 3 units reach the bag, so none was exchanged for a bonus item.
        Assert.Equal(3, _world.Worker.Purse);
    }

    [Fact]
    public void WithNoBonusItemsTheWholeHarvestIsThrownAndAWarningLogged()
    {
        StartReady(gc => gc.DropBonusMultiplier = 30f);
        // With nothing to choose from, no unit may be taken out of the harvest, or the player
        // would end up with 2 wheat instead of 3.
        _world.Controller.RareDrops = Array.Empty<Drop>();
        Cut(_world.PlayerHands);
        Assert.Empty(_world.Scene.FindObjectsByType<BonusItemDrop>());
        Assert.Equal(3, FlyingDrops().Count);
        Assert.True(_world.Game.Scope.Log.Contains("rare-drop list is empty"));
        _world.Run(1.5f);
        Assert.Equal(3, _world.Inventory("Wheat"));
    }

    [Fact]
    public void OnlyThePlayersWorkVibrates()
    {
        StartReady();
        // Requests are collected in a static list, so it is emptied to count only those made by
        // the cuts below.
        AndroidTriggerHaptics.ClearRequests();
        Cut(_world.WorkerHands, 0);
        Assert.Empty(AndroidTriggerHaptics.Requests);
        Cut(_world.PlayerHands, 1);
        Assert.NotEmpty(AndroidTriggerHaptics.Requests);
    }
}
