/*
 * Checks a single barn: its capacity, prices and speeds by level, what stock it accepts, and how
 * that stock reaches the player. A transfer empties the barn at once but credits the inventory
 * about a second and a half later, so several tests look at the state in between, including a quit
 * or a world change. The helper properties read through _game, which lets a test dispose the
 * constructor's world and put another in its place.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class BarnTests : IDisposable
{
    /// <summary>
    /// Not readonly, since tests that need another layout or a prepared save replace it; Dispose
    /// then cleans up whichever game is current.
    /// </summary>
    private GameWorld _game;

    public BarnTests()
    {
        _game = new GameWorld(new[] { StripWorld.Build(1) });
        _game.Scope.Add<LocalizationManager>();
        _game.Start();
    }

    public void Dispose() => _game.Dispose();

    private Barn Barn => _game.World.Sections[0].SectionBarn!;

    private CropData Wheat => _game.Crop("Wheat");

    private int Stock(string crop) => Barn.PurseDico![_game.Crop(crop)];

    private int Held(string crop) => _game.Game.Inventory.TryGetValue(_game.Crop(crop), out int n) ? n : 0;

    /// <summary>
    /// Raises the recorded level first, then lets the barn apply it. On a new barn this goes from
    /// -1, not hired, to 0; no coins are taken.
    /// </summary>
    private void Hire(int worker)
    {
        Barn.Save!.WorkersUpgradesIndexes[worker]++;
        Barn.UpgradeBought(worker);
    }

    /// <summary>
    /// The rows fit 150 plus 148.5 a level with the fraction dropped: level 1 makes 298.5, so 298,
    /// and level 99 makes 14851.5, so 14851.
    /// </summary>
    [Theory]
    [InlineData(0, 150)]
    [InlineData(1, 298)]
    [InlineData(10, 1635)]
    [InlineData(99, 14851)]
    public void CapacityGrowsWithTheBarnLevel(int level, int capacity)
    {
        Barn.Save!.BarnUpgrade = level;
        // Capacity is worked out here, so a level written to the record has to be followed by this
        // call.
        Barn.RefreshUpgrades();
        Assert.Equal(capacity, Barn.Capacity);
    }

    [Fact]
    public void SpeedsAndPricesFollowTheLevelsAndStopAtTheLastEntries()
    {
        Assert.Equal(1f, Barn.GetWorkerSpeedCapacityAtLevel(0, 0));
        // Mind the argument order: the speed lookup takes the level first, the price lookup the
        // worker first.
        Assert.Equal(1.475f, Barn.GetWorkerSpeedCapacityAtLevel(19, 2));
        // A worker's price entry is the level plus one, so -1, not yet hired, reads entry 0. Barn
        // prices use the level itself as the entry.
        Assert.Equal(Barn.Worker1Prices[0], Barn.GetWorkerPriceAtLevel(0, -1));
        Assert.Equal(Barn.Worker2Prices[20], Barn.GetWorkerPriceAtLevel(1, 25));
        Assert.Equal(Barn.BarnPrices[99], Barn.GetBarnCapacityPriceAtLevel(150));
        // There is no fourth worker, and -1 stands for no price.
        Assert.Equal(new HugeNumber(-1), Barn.GetWorkerPriceAtLevel(3, 0));
    }

    [Fact]
    public void PricesCarryTheWorldsInflation()
    {
        _game.Dispose();
        _game = new GameWorld(new[] { StripWorld.Build(1, inflation: 3) }).Start();
        Assert.Equal(Barn.Worker1Prices[0] * 3.0, Barn.GetWorkerPriceAtLevel(0, -1));
        Assert.Equal(Barn.BarnPrices[4] * 3.0, Barn.GetBarnCapacityPriceAtLevel(4));
    }

    /// <summary>
    /// The patch covers the first worker's hire; the second worker's price must stay out of it.
    /// </summary>
    [Fact]
    public void TheTutorialPatcherMakesTheFirstFarmhandCost60()
    {
        Barn.GameObject.AddComponent<BarnTutoPatcher>();
        Assert.Equal(new HugeNumber(60), Barn.GetWorkerPriceAtLevel(0, -1));
        Assert.NotEqual(new HugeNumber(60), Barn.GetWorkerPriceAtLevel(1, -1));
    }

    [Fact]
    public void ANewBarnHasNothingToMeasureUntilAWorkerIsHired()
    {
        Assert.Equal(150, Barn.Capacity);
        Assert.All(Barn.Workers, w => Assert.False(w.GameObject.ActiveSelf));
        // Without a hired worker there is no fill time and no ratio: null and -1 keep that apart
        // from a barn that is hired but empty.
        Assert.Null(Barn.GetETA());
        Assert.Equal(-1f, Barn.GetActualFullnessRatio());

        Hire(0);
        Assert.True(Barn.Workers[0].GameObject.ActiveSelf);
        Assert.Equal(1f, Barn.Workers[0].BaseSpeed);
        Assert.False(Barn.Workers[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void StockIsTakenUpToTheCapacityForHiredCropsOnly()
    {
        Hire(0);
        Barn.AddToBarn(Wheat, 1000);
        Assert.Equal(150, Stock("Wheat"));
        Assert.Equal(new[] { 150, 0, 0 }, Barn.Save!.Crops);
        Assert.Equal("FULL", Barn.BarnHUD!.Bars[Wheat].Amount!.Value);
        Assert.True(Barn.BarnHUD.Bars[_game.Crop("Corn")].IsLocked);

        Barn.AddToBarn(_game.Crop("Corn"), 10);      // no hired worker has corn
        Barn.AddToBarn(_game.Crop("Apple"), 10);     // no worker of this barn has apples
        Barn.AddToBarn(Wheat, -5);
        Barn.AddToBarn(Wheat, 0);
        Assert.Equal(new[] { 150, 0, 0 }, Barn.Save.Crops);
        Assert.DoesNotContain(_game.Crop("Apple"), Barn.PurseDico!.Keys);
    }

    /// <summary>
    /// Room for 100 more of the 150 takes five minutes, which is 20 units a minute for a level-0
    /// farmhand.
    /// </summary>
    [Fact]
    public void TheTimeToFullIsTheLastHiredCropsFill()
    {
        Hire(0);
        Barn.AddToBarn(Wheat, 50);
        Assert.Equal(_game.Clock.Now.AddMinutes(5), Barn.GetETA());
    }

    /// <summary>
    /// The dog's share multiplies by 1.3 and rounds up: 5 units give 6.5, so 7, and 100 give 130.
    /// Without a cell, 1 unit lands at once and the other 4 give 5.2, so 6, again 7 in all. A drops
    /// value of -1 means the number of icons is checked as a range.
    /// </summary>
    [Theory]
    [InlineData(5, true, 5, 7)]
    [InlineData(5, false, 5, 7)]
    [InlineData(100, true, -1, 130)]
    public void ATransferThrowsDropsAndCreditsTheUnitsWithTheDogsShare(int stock, bool hasCell, int drops, int credited)
    {
        Hire(0);
        Barn.AddToBarn(Wheat, stock);
        // Adding zero units creates the inventory cell without changing the amount held.
        if (hasCell) _game.Game.AddToInventory(Wheat, 0, false);
        int before = Held("Wheat");

        Barn.TransferToPlayer(null);
        Assert.Equal(0, Stock("Wheat"));
        Assert.Equal(new[] { 0, 0, 0 }, Barn.Save!.Crops);
        // without a cell one unit lands at once so the icons have somewhere to go
        Assert.Equal(before + (hasCell ? 0 : 1), Held("Wheat"));
        int thrown = _game.Scene.FindObjectsByType<Drop>().Count(d => d.Crop == Wheat);
        if (drops >= 0) Assert.Equal(drops, thrown);
        else Assert.InRange(thrown, 8, 14);

        // The credit falls between 1.45 and 1.55 seconds. The further second shows that it happens
        // once and that the icons are gone.
        _game.Run(1.45f);
        Assert.Equal(before + (hasCell ? 0 : 1), Held("Wheat"));
        _game.Run(0.1f);
        Assert.Equal(before + credited, Held("Wheat"));
        Assert.True(Barn.IsEmpty);
        _game.Run(1f);
        Assert.Equal(before + credited, Held("Wheat"));
        Assert.Empty(_game.Scene.FindObjectsByType<Drop>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AQuitOrWorldChangeDuringATransferSavesItsUnitsOnce(bool changeWorld)
    {
        _game.Dispose();
        _game = new GameWorld(new[] { StripWorld.Build(1), StripWorld.Build(1) }).Start();
        Hire(0);
        Barn.AddToBarn(Wheat, 10);
        _game.Game.AddToInventory(Wheat, 0, false);
        Barn.TransferToPlayer(null);
        // Half a second in, the units have left the barn but are not yet in the inventory, so a
        // save must count them as pending or they are lost.
        _game.Run(0.5f);
        if (changeWorld)
        {
            _game.Game.SaveGame();
            EngineObject.DestroyImmediate(_game.World.CurrentWorld!.GameObject);
            _game.World.LoadWorld(1);
            _game.Run(2f);
            _game.Game.SaveGame();
        }
        else _game.Scene.Quit();

        // World 0's record has to hold 10 times 1.3, so 13. Less means the pending units were
        // dropped, and 26 would mean they were counted twice.
        var saved = JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!.GameSave.WorldSaves[0];
        Assert.Equal(13, saved.Crops.Single(c => c.Name == "Wheat").Amount);
        Assert.Equal(new[] { 0, 0, 0 }, saved.Barns.Single().Crops);
        Assert.Empty(_game.Game.PendingProduceList);
    }

    [Fact]
    public void AFarmhandUnloadingDuringATransferKeepsTheBarnFull()
    {
        Hire(0);
        Barn.AddToBarn(Wheat, 10);
        Barn.TransferToPlayer(null);
        _game.Run(0.5f);
        // These 50 units arrive while the earlier 10 are still in flight. The end of the transfer
        // must not clear them.
        Barn.AddToBarn(Wheat, 50);
        _game.Run(1.1f);
        Assert.False(Barn.IsEmpty);
        Assert.False(Barn.IsTransferingToPlayer);
    }

    [Fact]
    public void ARecordOfTheWrongShapeLoadsPaddedAndCapped()
    {
        _game.Dispose();
        _game = new GameWorld(new[] { StripWorld.Build(1) });
        _game.WriteSave(save => save.GetWorldSave(0, true)!.Barns.Add(new BarnSave("Barn_S0")));
        var path = _game.Scope.FileOf("save.json");
        var text = File.ReadAllText(path);
        // The save class writes full arrays, so the short and oversized values are put into the
        // JSON text. This has to happen before Start, which loads the file.
        text = text.Replace("\"WorkersUpgradesIndexes\":[-1,-1,-1]", "\"WorkersUpgradesIndexes\":[25]")
            .Replace("\"Crops\":[0,0,0]", "\"Crops\":[5]").Replace("\"BarnUpgrade\":0", "\"BarnUpgrade\":400");
        // Replace does nothing when its text is not found; this check stops the test there if the
        // saved form ever changes.
        Assert.Contains("[25]", text);
        File.WriteAllText(path, text);
        _game.Start();

        Assert.Equal(new[] { 19, -1, -1 }, Barn.Save!.WorkersUpgradesIndexes);
        Assert.Equal(new[] { 5, 0, 0 }, Barn.Save.Crops);
        Assert.Equal(99, Barn.Save.BarnUpgrade);
        Assert.Equal(5, Stock("Wheat"));
        Assert.Equal(1.475f, Barn.Workers[0].BaseSpeed);
        var warnings = _game.Scope.Log.OfLevel(LogLevel.Warning).Select(e => e.Message).Where(m => m.Contains("Barn_S0")).ToList();
        // One warning for each correction: two arrays padded and two levels capped, 25 to 19 and
        // 400 to 99.
        Assert.Equal(4, warnings.Count);
    }
}
