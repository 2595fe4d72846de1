/*
 * Exercises the inventory column and the currency counters of the HUD: sorting by price, shrinking
 * to fit, removing cells, the gains view, and rebuilding after a world load. Crops enter through
 * AddToInventory on the game core, and the tests read the result from the UI. The column exists
 * twice, as the Inventory list and as child objects under InventoryContent, and the two must agree
 * in order. Column reads the child side.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class InventoryColumnTests : IDisposable
{
    // one field each of wheat, corn and turnip: prices in this world are wheat 10, turnip 4, corn 3; milk 20, apple 12
    private readonly GameWorld _game = new GameWorld(new[] { StripWorld.Build(1) }).Start();

    public void Dispose() => _game.Dispose();

    private UIController Ui => _game.Ui;

    /// <summary>
    /// Reads names in child order, which is the order on screen, and skips inactive children.
    /// </summary>
    private string[] Column() => Ui.InventoryContent!.Children.Where(c => c.GameObject.ActiveSelf)
        .Select(c => c.GameObject.GetComponent<InventoryCell>()!.Data!.cropName).ToArray();

    [Theory]
    [InlineData("Corn Wheat Milk", "Milk Wheat Corn")]
    [InlineData("Milk Corn Wheat", "Milk Wheat Corn")]
    [InlineData("Wheat Milk Corn", "Milk Wheat Corn")]
    [InlineData("Corn Turnip Apple Wheat Milk", "Milk Apple Wheat Turnip Corn")]
    public void CellsAreSortedByPriceHighestFirstWhateverTheOrderOfArrival(string arrivals, string expected)
    {
        foreach (var name in arrivals.Split(' ')) _game.Game.AddToInventory(_game.Crop(name), 3, false);

        Assert.Equal(expected.Split(' '), Column());
        // The list is checked as well as the children, because a sort that moved just one of them
        // would leave the two out of step.
        Assert.Equal(expected.Split(' '), Ui.Inventory.Select(c => c.Data!.cropName));
        Assert.True(Ui.InventorySwapButton!.ActiveSelf);
    }

    [Fact]
    public void PricesWithInflationDecideTheOrder()
    {
        // An inflation of 1000 turns corn's price of 3 into 3k and milk's 20 into 20k. The crops
        // arrive in an order that is not the expected one.
        using var dear = new GameWorld(new[] { TestLayouts.Build(new[] { "B* W* C*", "m* T* g*" }, inflation: 1000) });
        dear.Start();
        var crops = new[] { "SmallFish", "Milk", "Corn" };
        foreach (var name in crops) dear.Game.AddToInventory(dear.Crop(name), 1, false);
        // 5k, 20k and 3k coins: compared as big numbers
        Assert.Equal(new[] { "Milk", "SmallFish", "Corn" }, dear.Ui.Inventory.Select(c => c.Data!.cropName));
    }

    [Fact]
    public void MoreOfACropRefreshesItsCellWithoutSortingAgain()
    {
        var wheat = _game.Crop("Wheat");
        var corn = _game.Crop("Corn");
        _game.Game.AddToInventory(wheat, 1, false);
        _game.Game.AddToInventory(corn, 1, false);
        // Puts the column in a deliberately wrong order, corn before wheat. Sorting would bring
        // wheat back to the top, so the order surviving the next AddToInventory shows that no sort
        // ran.
        Ui.Inventory.Reverse();
        // The children must follow the list by hand, since Column reads sibling order.
        for (int i = 0; i < Ui.Inventory.Count; i++) Ui.Inventory[i].Transform.SiblingIndex = i;

        _game.Game.AddToInventory(wheat, 4, false);

        Assert.Equal(new[] { "Corn", "Wheat" }, Column());
        // The target amount, 1 + 4, is stored at once; the text catches up later.
        Assert.Equal(5, Ui.GetInventoryCell(wheat)!.prevAmount);
        // the shown count runs up to it in half a second
        _game.Run(0.5f);
        Assert.Equal("5", Ui.GetInventoryCell(wheat)!.AmountText!.Value);
    }

    // height of the content's parent, layout spacing, cells; the content's scale
    [Theory]
    [InlineData(600f, 20f, 6, 600f / 720f)]
    [InlineData(600f, 20f, 5, 1f)]
    [InlineData(600f, 20f, 4, 1f)]
    [InlineData(100f, 20f, 1, 100f / 120f)]
    [InlineData(300f, 0f, 6, 0.5f)]
    public void TheColumnShrinksSoThatEveryCellFits(float height, float spacing, int cells, float scale)
    {
        var content = Ui.InventoryContent!;
        // Height and spacing are set before crops arrive, because each new cell makes the column
        // work out its scale again.
        content.Parent!.GameObject.GetComponent<RectTransform>()!.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
        content.GameObject.GetComponent<VerticalLayoutGroup>()!.Spacing = spacing;
        foreach (var name in new[] { "Wheat", "Corn", "Turnip", "Apple", "Milk", "SmallFish" }.Take(cells))
            _game.Game.AddToInventory(_game.Crop(name), 1, false);

        // Each cell takes 100 plus one spacing, the last one included. Six cells need 6 * 120 =
        // 720, so a height of 600 gives 0.833; five need exactly 600 and give 1. Four would give
        // 1.25 but are capped at 1.
        Assert.Equal(scale, content.LocalScale.X, 4);
        Assert.Equal(new Vector3(scale, scale, 1f), content.LocalScale, new ApproxVector(1e-4f));
    }

    [Fact]
    public void TheColumnKeepsItsScaleWhenItEmpties()
    {
        var content = Ui.InventoryContent!;
        // One cell needs 120, so the column shrinks to 0.833, a value that can be told apart from
        // the default 1.
        content.Parent!.GameObject.GetComponent<RectTransform>()!.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 100f);
        _game.Game.AddToInventory(_game.Crop("Wheat"), 1, false);
        var scale = content.LocalScale;
        Ui.RemoveCell(_game.Crop("Wheat"), true);
        // With no cells left there is no height to divide by, so the last scale stays and does not
        // jump back to 1.
        Ui.UpdateInventoryScale();
        Assert.Equal(scale, content.LocalScale);
    }

    [Fact]
    public void SellingTheLastCropOutRemovesItsCellAndHidesTheSwapButton()
    {
        var wheat = _game.Crop("Wheat");
        var corn = _game.Crop("Corn");
        _game.Game.AddToInventory(wheat, 1, false);
        _game.Game.AddToInventory(corn, 1, false);

        Ui.RemoveCell(wheat, true);
        Assert.Equal(new[] { "Corn" }, Column());
        Assert.False(Ui.HasInventoryCell(wheat));
        Assert.Null(Ui.GetInventoryCell(wheat));
        Assert.True(Ui.InventorySwapButton!.ActiveSelf);
        // Removing a crop that has no cell any more must be harmless and leave corn's cell alone.
        Ui.RemoveCell(wheat, true);

        // The swap button goes away with the last cell, not before.
        Ui.RemoveCell(corn, true);
        Assert.Empty(Column());
        Assert.False(Ui.InventorySwapButton.ActiveSelf);
    }

    [Fact]
    public void ClearingTheColumnLeavesTheSwapButtonUntilTheNextSort()
    {
        _game.Game.AddToInventory(_game.Crop("Wheat"), 1, false);
        _game.Game.AddToInventory(_game.Crop("Corn"), 1, false);

        // Clearing empties both the list and the children but does not touch the swap button; its
        // visibility is worked out in ReorderInventory.
        Ui.ClearInventory();
        Assert.Empty(Ui.Inventory);
        Assert.Empty(Column());
        Assert.True(Ui.InventorySwapButton!.ActiveSelf);

        Ui.ReorderInventory();
        Assert.False(Ui.InventorySwapButton.ActiveSelf);
    }

    [Fact]
    public void TheGainsViewMovesTheFrameSwapsTheButtonFacesAndClosesWhenCropsArrive()
    {
        var wheat = _game.Crop("Wheat");
        _game.Game.AddToInventory(wheat, 2, false);
        var cell = Ui.GetInventoryCell(wheat)!;
        // This is the resting place of the frame. Opening the gains view shifts it 40 to the left,
        // and closing must bring it back exactly.
        Assert.Equal(new Vector2(0f, -115f), Ui.InventoryScaleRoot!.AnchoredPosition);
        Assert.True(Ui.InventorySwapButtonBaseRoot!.ActiveSelf);
        Assert.False(Ui.InventorySwapButtonBackRoot!.ActiveSelf);

        Assert.True(Hud.Click(Ui.InventorySwapButton!.GetComponent<Button>()!));

        Assert.True(Ui.IsShowingGainInInventory);
        Assert.Equal(new Vector2(-40f, -115f), Ui.InventoryScaleRoot.AnchoredPosition);
        Assert.Equal((false, true), (Ui.InventorySwapButtonBaseRoot.ActiveSelf, Ui.InventorySwapButtonBackRoot.ActiveSelf));
        Assert.Equal((false, true), (cell.BaseRoot!.ActiveSelf, cell.GainRoot!.ActiveSelf));

        // Refreshing the gains must not close the view.
        Ui.RefreshGains();
        Assert.True(cell.GainRoot.ActiveSelf);

        // Any arrival closes the view, even of a crop that already has a cell.
        _game.Game.AddToInventory(wheat, 1, false);
        Assert.False(Ui.IsShowingGainInInventory);
        Assert.Equal(new Vector2(0f, -115f), Ui.InventoryScaleRoot.AnchoredPosition);
        Assert.Equal((true, false), (cell.BaseRoot.ActiveSelf, cell.GainRoot.ActiveSelf));
        // Closing a view that is already closed leaves it closed.
        Ui.CloseInventoryGains();
        Assert.False(Ui.IsShowingGainInInventory);
    }

    [Fact]
    public void CountersFollowTheGameCore()
    {
        var ui = Ui;
        // The second argument counts steps of a thousand, so (999, 0) is 999 and (12, 2) is 12
        // million.
        _game.Game.SetCurrency(999, 0);
        Assert.Equal("999", ui.CoinText!.Value);
        _game.Game.AddMoney(new HugeNumber(1));
        Assert.Equal("1k", ui.CoinText.Value);
        _game.Game.AddMoney(new HugeNumber(1250));
        // 1000 + 1250 is 2250, shown as 2.2k and not 2.3k.
        Assert.Equal("2.2k", ui.CoinText.Value);
        _game.Game.SpendMoney(new HugeNumber(2250));
        Assert.Equal("0", ui.CoinText.Value);
        _game.Game.SetCurrency(12, 2);
        Assert.Equal("12m", ui.CoinText.Value);

        _game.Game.RefreshParcelCount();
        Assert.Equal(_game.Record.LandBalance.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.ParcelText!.Value);
        // The record is changed directly, so the counter is compared after RefreshParcelCount has
        // read the balance again.
        _game.Record.UnlockedParcels.Add(new ParcelPosition(40, 40));
        _game.Game.RefreshParcelCount();
        Assert.Equal(_game.Record.LandBalance.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.ParcelText.Value);
    }

    [Fact]
    public void AWorldLoadRebuildsTheColumnAndTheCountersFromItsRecord()
    {
        _game.Game.AddToInventory(_game.Crop("Corn"), 7, false);
        _game.Game.AddToInventory(_game.Crop("Wheat"), 9, false);
        // Copies the inventory into the world's record before the world is destroyed; the load
        // below has just the record to rebuild from.
        _game.Game.UpdateCropsSave();
        _game.Game.SetCurrency(4321, 0);

        EngineObject.DestroyImmediate(_game.World.CurrentWorld!.GameObject);
        // A dummy text proves that the load itself writes the counter, since 4.3k could otherwise
        // be left over from SetCurrency.
        Ui.CoinText!.Value = "stale";
        _game.World.LoadWorld(0);

        Assert.Equal("4.3k", Ui.CoinText.Value);
        Assert.Equal(new[] { "Wheat", "Corn" }, Column());
        // Amounts must follow their crops through the sort: corn was added first with 7 but is
        // listed second.
        Assert.Equal(new[] { 9, 7 }, Ui.Inventory.Select(c => c.prevAmount));
    }

    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
