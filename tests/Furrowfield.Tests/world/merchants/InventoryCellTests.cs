/*
 * Checks the inventory cell the display keeps for a crop: its running count, its colours and its
 * switch to the value view. Stock is added through the farm helper, which updates the controller's
 * inventory, and the cell is then read from the UI. Time passes only through the farm's frames.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class InventoryCellTests : IDisposable
{
    private readonly MerchantFarm _farm = new MerchantFarm().Start();

    public void Dispose() => _farm.Dispose();

    private InventoryCell Cell => _farm.Game.Ui.GetInventoryCell(_farm.Wheat)!;

    [Fact]
    public void ANewCellShowsItsCountAndTheCropsColourLightened()
    {
        _farm.Give("Wheat", 10);
        Assert.Equal("10", Cell.AmountText!.Value);
        Assert.Equal(10, Cell.prevAmount);
        Assert.Same(_farm.Wheat, Cell.Data);
        Assert.Equal(Color.Lerp(_farm.Wheat.UpgradeBarColor, Color.White, 0.4f), Cell.TotalBG!.Color);
        Assert.True(Cell.BaseRoot!.ActiveSelf);
        Assert.False(Cell.GainRoot!.ActiveSelf);
    }

    [Fact]
    public void TheCountRunsToTheNewAmountInHalfASecondAndASecondChangeFirstJumpsToTheFirst()
    {
        _farm.Give("Wheat", 10);
        _farm.Give("Wheat", 20);
        // prevAmount takes the target of 30 at once, while the text is still running up from 10.
        Assert.Equal(30, Cell.prevAmount);
        _farm.Seconds(0.25f);
        Assert.InRange(int.Parse(Cell.AmountText!.Value), 18, 22);
        // A change in mid-run ends the first run at 30 and starts a new one, so 0.25 s later the
        // text is near 40, halfway to 50.
        _farm.Give("Wheat", 20);
        Assert.Equal("30", Cell.AmountText.Value);
        _farm.Seconds(0.25f);
        Assert.InRange(int.Parse(Cell.AmountText.Value), 38, 42);
        _farm.Seconds(0.3f);
        Assert.Equal("50", Cell.AmountText.Value);
    }

    [Fact]
    public void TheValueViewShowsTheUnitPriceAndTheStocksValueOnlyForAHeldCrop()
    {
        _farm.Give("Wheat", 30);
        Cell.ToggleGains(true);
        Assert.Equal("15", Cell.UnitGainText!.Value);
        // 30 units at 15 each make 450.
        Assert.Equal("450", Cell.TotalGainText!.Value);
        Assert.True(Cell.GainRoot!.ActiveSelf);
        Assert.False(Cell.BaseRoot!.ActiveSelf);
        Cell.ToggleGains(false);
        Assert.False(Cell.GainRoot.ActiveSelf);
        Assert.True(Cell.BaseRoot.ActiveSelf);

        // a cell of a crop no longer held keeps its plain view
        var cell = Cell;
        _farm.Controller.Inventory.Remove(_farm.Wheat);
        cell.ToggleGains(true);
        Assert.True(cell.BaseRoot.ActiveSelf);
        Assert.False(cell.GainRoot.ActiveSelf);
    }
}
