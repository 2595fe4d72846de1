/*
 * Tests the central game controller in a started strip world of seven sections: money, inventory,
 * economy scaling, the choice of world on start, sessions, unlocks and the camera angle. Most
 * tests act on the world the constructor made and compare the controller's live value with the
 * world record that gets saved. The economy tests set their factors first and then call Reload,
 * because the factors show on a world built afresh from its template. Tests that need another
 * layout or a prepared save dispose of the shared world, build their own and leave it to Dispose.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class GameControllerTests : IDisposable
{
    /// <summary>
    /// Not readonly, as some tests replace it; Dispose then releases whichever world is current.
    /// </summary>
    private GameWorld _game = new GameWorld(new[] { StripWorld.Build(7) }).Start();

    public void Dispose() => _game.Dispose();

    private CropData Wheat => _game.Crop("Wheat");

    private CropDataValues Values(string crop) => _game.World.CurrentWorld!.GetCropDataValue(_game.Crop(crop), false)!;

    /// <summary>Loads the world again, as a world change does: the old one goes first.</summary>
    private void Reload()
    {
        EngineObject.DestroyImmediate(_game.World.CurrentWorld!.GameObject);
        _game.World.LoadWorld(0);
    }

    /// <summary>
    /// Spending is partial and not refused: with 30 in hand a price of 50 takes 30. A negative
    /// balance gives nothing and is not raised to zero.
    /// </summary>
    [Theory]
    [InlineData(30, 50, 30, 0)]
    [InlineData(100, 30, 30, 70)]
    [InlineData(50, 50, 50, 0)]
    [InlineData(0, 10, 0, 0)]
    [InlineData(-5000, 100, 0, -5000)]
    public void SpendingTakesAtMostTheBalance(int balance, int amount, int taken, int left)
    {
        _game.Game.SetCurrency(balance, 0);
        Assert.Equal(new HugeNumber(taken), _game.Game.SpendMoney(amount));
        Assert.Equal(new HugeNumber(left), _game.Game.CurrencyAmount);
        Assert.Equal(new HugeNumber(left), _game.Record.Balance);
    }

    [Fact]
    public void MoneyIsCopiedIntoTheWorldRecordAtOnce()
    {
        _game.Game.AddMoney(new HugeNumber(993));
        // The world starts with 7, so adding 993 gives 1000.
        Assert.Equal(new HugeNumber(1000), _game.Record.Balance);
        _game.Game.SetCurrency(12, 2);
        // The second argument is the unit step of the number, which is why 12 with 2 prints as
        // "12m".
        Assert.Equal("12m", _game.Record.Balance.ToString());
    }

    [Fact]
    public void TheInventoryTakesNewCropsOnlyWhenTheyBringSomething()
    {
        var corn = _game.Crop("Corn");
        _game.Game.AddToInventory(Wheat, 0, false);
        Assert.Equal(0, _game.Game.Inventory[Wheat]);
        Assert.Equal(0, _game.Ui.GetInventoryCell(Wheat)!.prevAmount);
        _game.Game.AddToInventory(corn, 0, true);
        // Neither zero nor a negative amount creates an entry for a crop the inventory does not
        // hold, whatever the flag says.
        _game.Game.AddToInventory(corn, -3, false);
        Assert.False(_game.Game.Inventory.ContainsKey(corn));
        _game.Game.AddToInventory(Wheat, 5, true);
        // A crop already held has no floor at zero: 0 + 5 - 7 = -2.
        _game.Game.AddToInventory(Wheat, -7, true);
        Assert.Equal(-2, _game.Game.Inventory[Wheat]);
        Assert.True(_game.World.CurrentWorld!.Merchants[0].SignIsVisible);

        // Crops reach the record only when UpdateCropsSave copies them, unlike money, which is
        // copied on each change. The later -2 + 12 gives the 10 found there.
        Assert.Empty(_game.Record.Crops);
        _game.Game.AddToInventory(Wheat, 12, true);
        _game.Game.UpdateCropsSave();
        Assert.Equal(("Wheat", 10), (_game.Record.Crops[0].Name, _game.Record.Crops[0].Amount));
        Assert.Equal(10, _game.Game.GetInventoryTotalCount());
    }

    /// <summary>
    /// GetCrop takes the name with the "Data" ending, AddToInventory the crop's own name.
    /// </summary>
    [Fact]
    public void ConsoleCommandsReachCropsByName()
    {
        Assert.Contains("WheatData", _game.Game.AllCrops());
        Assert.True(DevConsole.Execute("GetCrop WheatData 4"));
        Assert.Equal(4, _game.Game.Inventory[Wheat]);
        Assert.True(DevConsole.Execute("AddToInventory Corn 3 false"));
        Assert.Equal(3, _game.Game.Inventory[_game.Crop("Corn")]);
        // An unknown crop still counts as an executed command; the inventory keeping its two
        // entries shows that it had no effect.
        Assert.True(DevConsole.Execute("GetCrop NothingData 4"));
        Assert.Equal(2, _game.Game.Inventory.Count);
    }

    [Fact]
    public void GainsHarmonisationRaisesTheCropsOfTheFirstSectionsMerchantsRoundedUp()
    {
        // every section's merchant buys wheat, so wheat is raised once (by the first) and kept by the others
        _game.Game.SetEconomyGainModifierValues("150;100;100;100;100;100;100", null);
        Reload();
        // 150 is a percentage: 10 x 1.5 = 15, and the extra per level is 2.5 x 1.5 = 3.75, rounded
        // up to 4.
        Assert.Equal(15, Values("Wheat").DropValue);
        Assert.Equal(4f, Values("Wheat").LevelExtraValue);
        Assert.Equal(5, Values("Corn").DropValue);
        Assert.Equal(1f, Values("Corn").LevelExtraValue);
        // the template keeps its values, so the next load starts from them again
        Assert.Equal(10, _game.World.Worlds[0].GetCropDataValue(Wheat, false)!.DropValue);
        Reload();
        // A factor applied on top of the last result would give 22.5, rounded up to 23; 15 shows
        // that it does not build up over loads.
        Assert.Equal(15, Values("Wheat").DropValue);
    }

    /// <summary>
    /// The list is taken whole or not at all: six or eight numbers, one that does not parse, or an
    /// empty text leave even the valid 150 of the first section without effect.
    /// </summary>
    [Theory]
    [InlineData("150;100;100;100;100;100")]
    [InlineData("150;100;100;100;100;100;100;100")]
    [InlineData("150;100;x;100;100;100;100")]
    [InlineData("")]
    public void AGainsListThatIsNotSevenIntegersChangesNothing(string gains)
    {
        _game.Game.SetEconomyGainModifierValues(gains, "");
        Reload();
        Assert.Equal(10, Values("Wheat").DropValue);
        Assert.Equal(2.5f, Values("Wheat").LevelExtraValue);
        if (gains.Contains('x')) Assert.Contains(_game.Scope.Log.OfLevel(LogLevel.Warning), e => e.Message.Contains("'x' is not an integer"));
    }

    [Fact]
    public void CostHarmonisationScalesEachSectionsParcelsBarnAndWorkers()
    {
        // Space, comma and semicolon all separate the numbers, so this reads as seven: 100, 200,
        // four times 100, and 300. The second section doubles, the seventh triples and the first
        // keeps its prices.
        _game.Game.SetEconomyGainModifierValues("", "100 200,100;100;100;100;300");
        Reload();
        var sections = _game.World.CurrentWorld!.SectionsInGameplayOrder;
        // The template is the yardstick, since loading does not change it.
        var template = _game.World.Worlds[0].SectionsInGameplayOrder;
        Barn BarnOf(WorldSection[] s, int k) => s[k].SectionBarn!;
        Assert.Equal(BarnOf(template, 1).BarnPrices[7] * 2.0, BarnOf(sections, 1).BarnPrices[7]);
        Assert.Equal(BarnOf(template, 1).Worker3Prices[20] * 2.0, BarnOf(sections, 1).Worker3Prices[20]);
        Assert.Equal(BarnOf(template, 0).BarnPrices[7], BarnOf(sections, 0).BarnPrices[7]);
        Assert.Equal(BarnOf(template, 6).Worker1Prices[0] * 3.0, BarnOf(sections, 6).Worker1Prices[0]);
        // Parcels of this world are free, and scaling has to leave zero at zero.
        Assert.All(sections[1].GetComponentsInChildren<Parcel>(true), p => Assert.Equal(new HugeNumber(0), p.UnlockPrice));
        Assert.True(_game.World.CurrentWorld.Sections.All(s => s.SectionBarn!.IsBigBarn));
    }

    /// <summary>
    /// The index is the smallest of the last record, the cap and the last template. Three records
    /// give 2, but only two templates exist, so the result is 1; a cap of 0 holds the game in the
    /// first world.
    /// </summary>
    [Theory]
    [InlineData(0, int.MaxValue, 0)]
    [InlineData(3, 1, 1)]
    [InlineData(3, int.MaxValue, 1)]
    [InlineData(1, 0, 0)]
    public void TheGameResumesInTheLastWorldReachedWithinTheCapAndTheTemplates(int records, int cap, int expected)
    {
        _game.Dispose();
        _game = new GameWorld(new[] { StripWorld.Build(1), StripWorld.Build(1, inflation: 3) }, g => g.MaxAuthorizedLevel = cap);
        // The save has to be written before Start, which reads it; asking for the record at the
        // last index creates the records up to it.
        if (records > 0) _game.WriteSave(save => save.GetWorldSave(records - 1, true));
        _game.Start();
        Assert.Equal(expected, _game.World.CurrentWorldIndex);
        Assert.Same(_game.Save.WorldSaves[expected], _game.Record);
        // The tracking suffix appears only beyond the first world, as ":1" here.
        Assert.Equal(expected > 0 ? ":" + expected : "", _game.Game.AdditionalAdsTrackingHierarchy);
        Assert.False(_game.Game.isLoading);
    }

    [Fact]
    public void TheWorldLoadPlacesTheFrozenPlayerAndLetsItGo()
    {
        Assert.Equal(_game.World.CurrentWorld!.PlayerStartPos, _game.Player.Transform.Position);
        // the super-farmer intro of the game start holds the player for a moment
        _game.Run(3f);
        Assert.False(_game.Player.IsFreeze);
        Assert.Same(_game.Player.Transform, CameraRig.Instance!.Target);
    }

    [Fact]
    public void ASessionStartsAtInitialisationAndEndsAtQuit()
    {
        Assert.Contains(TessikNubble.TrackedEvents, e => e.Name == "GameLaunched");
        Assert.Equal(1, _game.Save.SessionsPlayed);
        // Moves the clock without running frames, so the session lasts exactly 90 s and Clock.Now
        // still equals the end time written at the quit.
        _game.Clock.Advance(90);
        _game.Scene.Quit();
        Assert.Contains(TessikNubble.TrackedEvents, e => e.Name == "Session:1:Played" && e.Value == 90f);
        var saved = JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!;
        Assert.Equal(_game.Clock.Now, saved.GameSave.LastSessionEndDT);
    }

    [Fact]
    public void AnUnlockInPlayIsRecordedAndSaved()
    {
        var parcel = TestLayouts.Build(new[] { "W1 C1 T1", "B1 m1 g1", "g* W1 C1" });
        _game.Dispose();
        _game = new GameWorld(new[] { parcel }).Start();
        var barn = _game.World.GetParcelAtIndex(0, 1)!;
        barn.Unlock(false);
        // The record changes within the call; the barn's own save and the file are checked only
        // after the 0.6 s below.
        Assert.Equal(1, _game.Record.LandBalance);
        Assert.True(_game.Record.IsParcelUnlocked(barn.Index));
        _game.Run(0.6f);
        Assert.NotNull(barn.Barn!.Save);
        Assert.Contains("\"LandBalance\":1", File.ReadAllText(_game.Scope.FileOf("save.json")));
    }

    /// <summary>
    /// Starts from 60 degrees at 1080 x 1920 and grows with the height-to-width ratio: 60 x 2340 /
    /// 1920 = 73.125. A squatter screen such as 1536 x 2048 would come out lower but stays at 60.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 73.125f)]
    [InlineData(1536, 2048, 60f)]
    [InlineData(1080, 1920, 60f)]
    public void TheFieldOfViewWidensForTallScreens(int width, int height, float fov)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        _game.Game.GameCamera = camera;
        // The screen size is static, so it is kept here and put back in the finally block even
        // when the assertion fails.
        int w = Screen.Width, h = Screen.Height;
        try
        {
            Screen.SetSize(width, height);
            _game.Game.ComputeFOV();
            Assert.Equal(fov, camera.FieldOfView, 3);
        }
        finally { Screen.SetSize(w, h); }
    }
}
