/*
 * Follows a sale from the stock to the balance. GameController.Sell takes a batch out of the
 * inventory at once and records its worth as a pending credit. About 0.6 s later the credit goes
 * to the callback, or is paid directly if there is none. Credit, a save, a quit or
 * SettlePendingCredits can each turn a pending credit into coins, and the tests check that this
 * happens once and in the right world. The first tests pin the batch size and the price that a
 * sale is built from.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// The shared collection keeps xUnit from running these tests in parallel with the other "Game"
/// classes, which matters because they use static state such as GameController.GainsMultiplier.
/// </summary>
[Collection("Game")]
public class SellTests : IDisposable
{
    // three unlocked wheat parcels: wheat is at level 3; the merchant at (1, 1) buys everything
    private static readonly string[] Farm = { "W* C1 T*", "B* m* g*", "g* W* W*" };

    private readonly GameWorld _game;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts from a fresh world with
    /// an inflation of 2.
    /// </summary>
    public SellTests()
    {
        _game = new GameWorld(new[] { TestLayouts.Build(Farm, inflation: 2) }).Start();
    }

    public void Dispose() => _game.Dispose();

    private CropData Wheat => _game.Crop("Wheat");
    private Merchand Merchant => _game.World.CurrentWorld!.Merchants[0];

    /// <summary>
    /// A small stock is not always sold whole: 3 units give a batch of 2. The cap of 100 is reached
    /// at 500 units and still holds at 1200, while a speed of 1.5 lifts it to 150. An empty stock
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 1)]
    [InlineData(2, 1f, 2)]
    [InlineData(3, 1f, 2)]
    [InlineData(250, 1f, 51)]
    [InlineData(500, 1f, 100)]
    [InlineData(1200, 1f, 100)]
    [InlineData(500, 1.5f, 150)]
    [InlineData(0, 1f, 0)]
    public void TheBatchGrowsWithTheStockUpToAHundredTimesTheSpeed(int stock, float speed, int batch) =>
        Assert.Equal(batch, GameController.GetSellBatch(stock, speed));

    /// <summary>
    /// The level here counts the extras to add: 10 + 2.5 x 2 = 15. The gains come before the
    /// rounding, so (7 + 0.5) x 0.5 = 3.75 becomes 4, and 3 + 0.25 x 2 = 3.5 also goes up to 4.
    /// </summary>
    [Theory]
    [InlineData(10, 2.5f, 2, 1.0, "15")]
    [InlineData(10, 2.5f, 2, 2.0, "30")]
    [InlineData(3, 0.25f, 2, 1.0, "4")]
    [InlineData(3, 0.25f, 1, 1.0, "3")]
    [InlineData(3, 0.25f, 0, 1.0, "3")]
    [InlineData(7, 0.5f, 1, 0.5, "4")]
    public void APriceIsTheDropValuePlusTheLevelExtraPerLevelTimesTheGainsRounded(int drop, float extra, int level, double gains, string price)
    {
        var values = _game.World.CurrentWorld!.GetCropDataValue(Wheat, false)!;
        values.DropValue = drop;
        values.LevelExtraValue = extra;
        GameController.GainsMultiplier = gains;
        Assert.Equal(price, GameController.GetCropPriceAtLevel(Wheat, level, null).ToString());
    }

    [Fact]
    public void TheCurrentPriceCountsUnlockedProducersAndTheWorldsInflation()
    {
        // 10 + 2.5 x (3 - 1), times the inflation 2
        Assert.Equal(3, _game.World.GetCropLevel(Wheat));
        Assert.Equal(new HugeNumber(15), GameController.GetCropPrice(Wheat));
        Assert.Equal(new HugeNumber(30), GameController.GetCropPriceWithInflation(Wheat));
        // a given level table is read as it is, a missing crop as level 1
        Assert.Equal(new HugeNumber(12.5).Rounded, GameController.GetCropPrice(Wheat, new Dictionary<CropData, int>()));
        // No step is taken off a level from a given table: 4 gives 10 + 2.5 x 4 = 20, whereas the
        // world's own level 3 counted as two extras above.
        Assert.Equal(new HugeNumber(20), GameController.GetCropPrice(Wheat, new Dictionary<CropData, int> { [Wheat] = 4 }));
    }

    [Fact]
    public void ASaleTakesOneBatchAndHandsItsPendingCoinsToTheCallbackSixTenthsOfASecondLater()
    {
        _game.Game.AddToInventory(Wheat, 250, false);
        var before = _game.Game.CurrencyAmount;
        HugeNumber? received = null;
        PendingCredit? carried = null;
        var gain = _game.Game.Sell(Merchant, (g, c) => (received, carried) = (g, c), Merchant.Transform, 1f);

        // 51 units at 30 each, times the cat's 1.25
        Assert.Equal(new HugeNumber(51 * 30 * 1.25), gain);
        // 250 - 51 = 199. The inventory, the save record and the interface cell must agree
        // straight after the sale, before the coins arrive.
        Assert.Equal(199, _game.Game.Inventory[Wheat]);
        Assert.Equal(199, _game.Record.Crops.Single(c => c.Name == "Wheat").Amount);
        Assert.Equal(199, _game.Ui.GetInventoryCell(Wheat)!.prevAmount);
        Assert.Equal(gain, Merchant.SoldAmount);
        var pending = Assert.Single(_game.Game.PendingCredits);
        Assert.Equal(gain, pending.Amount);

        // 0.55 s and then 0.1 s more put one check on each side of the 0.6 s delay.
        _game.Run(0.55f);
        Assert.Null(received);
        _game.Run(0.1f);
        Assert.Equal(gain, received);
        Assert.Same(pending, carried);
        // the sale pays nothing itself: whoever carries the credit pays it, once
        Assert.Equal(before, _game.Game.CurrencyAmount);
        Assert.Same(pending, Assert.Single(_game.Game.PendingCredits));
        // The second call must change nothing, because the credit is already paid. Without that
        // rule the balance would rise by twice the gain.
        _game.Game.Credit(pending);
        _game.Game.Credit(pending);
        Assert.Equal(before + gain, _game.Game.CurrencyAmount);
        Assert.Equal(before + gain, _game.Record.Balance);
        Assert.Empty(_game.Game.PendingCredits);
    }

    [Fact]
    public void WithoutACallbackTheSalePaysItsCoinsAfterSixTenthsOfASecond()
    {
        _game.Game.AddToInventory(Wheat, 10, false);
        var before = _game.Game.CurrencyAmount;
        // With a null callback nobody carries the credit, so the sale itself pays it when the
        // delay is over.
        var gain = _game.Game.Sell(Merchant, null, Merchant.Transform, 1f);
        _game.Run(0.55f);
        Assert.Equal(before, _game.Game.CurrencyAmount);
        _game.Run(0.1f);
        Assert.Equal(before + gain, _game.Game.CurrencyAmount);
        Assert.Empty(_game.Game.PendingCredits);
    }

    [Fact]
    public void SellingTheLastUnitsEmptiesTheCropAndFlushesTheVisit()
    {
        _game.Game.AddToInventory(Wheat, 1, false);
        _game.Game.AddToInventory(_game.Crop("Corn"), 2, false);
        _game.Game.Sell(Merchant, null, Merchant.Transform, 1f);
        Assert.False(_game.Game.Inventory.ContainsKey(Wheat));
        Assert.Equal(0, _game.Record.Crops.Single(c => c.Name == "Wheat").Amount);
        Assert.NotEqual(new HugeNumber(0), Merchant.SoldAmount);
        // The stock is gone at once, but its cell is removed a little later, so some time has to
        // pass before the check.
        _game.Run(0.25f);
        Assert.False(_game.Ui.HasInventoryCell(Wheat));

        // the corn goes next, both at once; then the merchant has nothing more to buy
        _game.Game.Sell(Merchant, null, Merchant.Transform, 1f);
        Assert.Empty(_game.Game.Inventory);
        Assert.Equal(new HugeNumber(0), Merchant.SoldAmount);
        Assert.Equal(new HugeNumber(0), _game.Game.Sell(Merchant, null, Merchant.Transform, 1f));
    }

    [Fact]
    public void ACropCollectedAgainRightAfterItsSellOutKeepsItsCell()
    {
        _game.Game.AddToInventory(Wheat, 1, false);
        _game.Game.Sell(Merchant, null, Merchant.Transform, 1f);
        _game.Run(0.1f);
        _game.Game.AddToInventory(Wheat, 2, false); // a drop collected before the cell's removal runs
        // The removal started by the sell-out is due by now. It has to respect the new stock, or
        // the two units would have no cell.
        _game.Run(0.25f);
        Assert.Equal(2, _game.Game.Inventory[Wheat]);
        Assert.True(_game.Ui.HasInventoryCell(Wheat));
    }

    [Fact]
    public void TheFirstCropOfTheInventoryThatTheMerchantBuysIsSold()
    {
        var corn = _game.Crop("Corn");
        _game.Game.AddToInventory(_game.Crop("SmallFish"), 9, false);
        _game.Game.AddToInventory(corn, 4, false);
        _game.Game.AddToInventory(Wheat, 4, false);
        _game.Game.Sell(Merchant, null, null, 1f);
        // The values are in the order of adding. The fish is passed over, the corn sells a batch
        // of 2 out of 4, and the wheat waits its turn.
        Assert.Equal(new[] { 9, 2, 4 }, _game.Game.Inventory.Values);
        // not the merchant's own transform: the visit's total is not kept
        Assert.Equal(new HugeNumber(0), Merchant.SoldAmount);
    }

    /// <summary>
    /// The two times lie on either side of the 0.6 s delay: at 0.3 s the callback has not run yet,
    /// and at 1 s it has received the credit without paying it. Quitting must pay it in both cases.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void AQuitWhileTheCoinsTravelSavesThem(float after)
    {
        _game.Game.AddToInventory(Wheat, 500, false);
        // the callback keeps the credit as a coin in the air would
        var gain = _game.Game.Sell(Merchant, (_, _) => { }, Merchant.Transform, 1f);
        var expected = _game.Game.CurrencyAmount + gain;
        _game.Run(after);
        _game.Scene.Quit();

        // The file is read back, so the check covers what was written and not only the game's
        // memory. A stock of 500 sells a batch of 100 and leaves 400.
        var saved = JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!;
        Assert.Equal(expected, saved.GameSave.WorldSaves[0].Balance);
        Assert.Equal(400, saved.GameSave.WorldSaves[0].Crops.Single(c => c.Name == "Wheat").Amount);
        Assert.Empty(_game.Game.PendingCredits);
    }

    [Fact]
    public void ACreditIsPaidOnceEvenWhenTheMerchantIsGone()
    {
        _game.Game.AddToInventory(Wheat, 10, false);
        var catcher = Merchant.GameObject.AddComponent<CoinCatcher>();
        var before = _game.Game.CurrencyAmount;
        var settled = _game.Game.Sell(Merchant, catcher.Receive, Merchant.Transform, 1f);
        // Saving pays the travelling credit at once, without waiting for the delay or the
        // callback.
        _game.Game.SaveGame();
        Assert.Equal(before + settled, _game.Game.CurrencyAmount);
        var travelling = _game.Game.Sell(Merchant, catcher.Receive, Merchant.Transform, 1f);
        // The catcher sits on the merchant's object and goes with it, so nobody is left to receive
        // the credit when the delay ends. The coins must still reach the balance, and Calls stays
        // 0.
        EngineObject.DestroyImmediate(Merchant.GameObject);
        _game.Run(1f);
        Assert.Equal(before + settled + travelling, _game.Game.CurrencyAmount);
        Assert.Equal(0, catcher.Calls);
    }

    private sealed class CoinCatcher : Behaviour
    {
        public int Calls;

        public void Receive(HugeNumber gain, PendingCredit credit) => Calls++;
    }

    [Fact]
    public void ACreditOfAnotherWorldGoesToThatWorldsRecord()
    {
        // This test needs two worlds, so it closes the one from the constructor first. The class's
        // Dispose closes that one again afterwards, so GameWorld must accept a second Dispose.
        _game.Dispose();
        using var game = new GameWorld(new[] { TestLayouts.Build(Farm), TestLayouts.Build(Farm) }).Start();
        // The credit is made while world 0 is current and has to stay tied to it. Both balances
        // start at 7, so world 0 ends with 7 + 100 = 107 and world 1 keeps its 7.
        var credit = game.Game.AddPendingCredit(new HugeNumber(100));
        EngineObject.DestroyImmediate(game.World.CurrentWorld!.GameObject);
        game.World.LoadWorld(1);
        game.Game.SettlePendingCredits();
        Assert.True(credit.IsPaid);
        Assert.Equal(new HugeNumber(107), game.Save.WorldSaves[0].Balance);
        Assert.Equal(new HugeNumber(7), game.Game.CurrencyAmount);
    }
}
