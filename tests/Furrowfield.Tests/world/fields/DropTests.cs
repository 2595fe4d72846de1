/*
 * Covers the farm's pickups: produce drops, pooled sprite drops, coins and parcel tokens. Collect
 * starts a delayed delivery; for produce and coins the amount is owed from that moment, so a save
 * can settle it before the delay is over. Attract moves a drop towards a target and calls back at
 * the end. Tests mostly make a pickup from its template, start it, then run time to just before
 * and just after the expected moment.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class DropTests : IDisposable
{
    private readonly FieldWorld _world = new("W* g* g* g*", "B* C* T* m*", "g* g* g* g*");

    public DropTests() => _world.Start();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Places a new copy of the template and returns its component T, which the template must
    /// carry. Init is left to the caller, as coins and tokens are collected here without it.
    /// </summary>
    private T Make<T>(string template, Vector3 at) where T : Component
    {
        var copy = FarmTemplates.Instantiate(template, null)!;
        copy.Transform.Position = at;
        return copy.GetComponent<T>()!;
    }

    [Fact]
    public void ACollectedDropAddsItsUnitsAfterTheDelayOfRealTimeAndGoes()
    {
        var drop = Make<Drop>("drops/CornDrop", new Vector3(5f, 0f, 5f));
        drop.Init(_world.Crop("Corn"), false);
        // Scaled time stands still, so the units can arrive only if the delay counts real time.
        // They are pending at once, absent at 0.15 s and added by 0.25 s.
        _world.Scene.Time.TimeScale = 0f;
        drop.Collect(0.2f, 4);
        Assert.Single(_world.Controller.PendingProduceList);
        _world.Run(0.15f);
        Assert.Equal(0, _world.Inventory("Corn"));
        _world.Run(0.1f);
        Assert.Equal(4, _world.Inventory("Corn"));
        Assert.False(drop.IsAlive);
        Assert.Empty(_world.Controller.PendingProduceList);
    }

    [Fact]
    public void ADropDestroyedBeforeItsCollectionLeavesItsUnitsToTheNextSave()
    {
        var drop = Make<Drop>("drops/CornDrop", Vector3.Zero);
        drop.Init(_world.Crop("Corn"), false);
        drop.Collect(0.2f, 2);
        // Destroying the object ends its own delivery, but the units are still owed. SaveGame
        // settles them, which is when the 2 units appear.
        EngineObject.Destroy(drop.GameObject);
        _world.Run(0.5f);
        Assert.Equal(0, _world.Inventory("Corn"));
        _world.Controller.SaveGame();
        Assert.Equal(2, _world.Inventory("Corn"));
    }

    [Fact]
    public void ProduceOfAWorldLeftBehindGoesToThatWorldsRecord()
    {
        var drop = Make<Drop>("drops/CornDrop", Vector3.Zero);
        drop.Init(_world.Crop("Corn"), false);
        // The delay of 5 s keeps the units pending while the current world changes. Settling
        // credits world 0, where they were collected, and Inventory then shows none for world 1.
        drop.Collect(5f, 2);
        _world.Game.World.CurrentWorldIndex = 1;
        _world.Controller.SettlePendingCredits();
        var first = _world.Game.Save.GetWorldSave(0, false)!;
        Assert.Contains(first.Crops, c => c.Name == "Corn" && c.Amount == 2);
        Assert.Equal(0, _world.Inventory("Corn"));
    }

    [Fact]
    public void AnAttractedDropFollowsItsMovingTargetAlongAnArcAndCallsBackOnArrival()
    {
        var drop = Make<Drop>("drops/CornDrop", new Vector3(0f, 0f, 0f));
        drop.Init(_world.Crop("Corn"), false);
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(4f, 0f, 0f);
        int arrived = 0;
        drop.Attract(target.Transform, () => arrived++);
        _world.Tick(2);
        // Start and target are both at height 0, so a positive Y comes from the arc.
        Assert.True(drop.Transform.Position.Y > 0f);
        target.Transform.Position = new Vector3(4f, 0f, 4f);
        // With the target moved in mid-flight there is no arrival after about 0.4 s, and one by
        // about 0.6 s. The last run checks that the callback does not come a second time.
        _world.Run(0.3f);
        Assert.Equal(0, arrived);
        _world.Run(0.2f);
        Assert.Equal(1, arrived);
        Assert.False(drop.IsAlive);
        _world.Run(1f);
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void AnAttractionWhoseTargetIsGoneStillEndsAndCallsBack()
    {
        var drop = Make<Drop>("drops/CornDrop", Vector3.Zero);
        drop.Init(_world.Crop("Corn"), false);
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(4f, 0f, 0f);
        int arrived = 0;
        drop.Attract(target.Transform, () => arrived++);
        _world.Tick(3);
        EngineObject.Destroy(target);
        _world.Tick();
        // Read one frame after the target is gone. The drop stays at this spot while its flight
        // time runs on and still ends in the callback, so code waiting for the arrival is not left
        // hanging.
        var stopped = drop.Transform.Position;
        _world.Tick(2);
        Assert.Equal(stopped, drop.Transform.Position);
        _world.Run(0.5f);
        Assert.Equal(1, arrived);
        Assert.False(drop.IsAlive);
    }

    [Fact]
    public void SpriteDropsShowTheirBadgeOnlyAsBonusAndGoBackToThePool()
    {
        var pool = _world.Controller.SpriteDropsPool!;
        // The full count is the measure for the end, when the collected drop must be back in the
        // stack.
        Assert.Equal(GameController.SpriteDropsPoolSize, pool.Stack.Count);
        var drop = pool.Grab()!;
        Assert.True(drop.GameObject.ActiveSelf);
        drop.Init(_world.Crop("Wheat"), true);
        Assert.True(drop.BonusPlus!.ActiveSelf);
        // A pooled drop is used again, so Init has to hide a badge that an earlier bonus left on.
        drop.Init(_world.Crop("Wheat"), false);
        Assert.False(drop.BonusPlus.ActiveSelf);
        drop.Collect(0.1f, 1);
        _world.Run(0.2f);
        // Unlike a drop made from a template, a pooled one survives its collection: it is made
        // inactive and put back.
        Assert.True(drop.IsAlive);
        Assert.False(drop.GameObject.ActiveSelf);
        Assert.Equal(GameController.SpriteDropsPoolSize, pool.Stack.Count);
        Assert.Equal(1, _world.Inventory("Wheat"));
    }

    /// <summary>
    /// With a delay of 0.2 the payment falls near 3 * 0.2 + 0.4 = 1.0 s, between 0.9375 and 1.0625.
    /// With no delay only the last tenths remain, between 0.375 and 0.4375.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.9375f, 1.0625f)]
    [InlineData(0f, 0.375f, 0.4375f)]
    public void ACoinPaysItsValueThreeDelaysAndAFewTenthsAfterItsCollection(float delay, float before, float after)
    {
        var coin = Make<CoinDrop>("drops/Coin", new Vector3(3f, 0f, 3f));
        var start = _world.Controller.CurrencyAmount;
        _world.Scene.Time.TimeScale = 0f;
        coin.Collect(new HugeNumber(50), delay);
        _world.Run(before);
        Assert.Equal(start, _world.Controller.CurrencyAmount);
        // The coin object is gone before the money arrives, so the payment must not depend on it
        // still existing.
        Assert.False(coin.IsAlive);
        _world.Run(after - before);
        Assert.Equal(start + new HugeNumber(50), _world.Controller.CurrencyAmount);
        Assert.Equal(_world.Controller.CurrencyAmount, _world.Record.Balance);
    }

    [Fact]
    public void ACoinInFlightWhenTheGameSavesIsPaidOnce()
    {
        var coin = Make<CoinDrop>("drops/Coin", Vector3.Zero);
        var start = _world.Controller.CurrencyAmount;
        coin.Collect(new HugeNumber(30), 0.2f);
        _world.Run(0.1f);
        // SaveGame pays the 30 early, at 0.1 s. The 1.5 s that follow run past the coin's normal
        // time of about 1 s, where a second payment would show.
        _world.Controller.SaveGame();
        Assert.Equal(start + new HugeNumber(30), _world.Controller.CurrencyAmount);
        _world.Run(1.5f);
        Assert.Equal(start + new HugeNumber(30), _world.Controller.CurrencyAmount);
    }

    [Fact]
    public void AParcelTokenFliesAfterItsDelayAndTheCounterRefreshesWhenItArrives()
    {
        var token = Make<ParcelDrop>("drops/ParcelToken", Vector3.Zero);
        // Writes the parcel straight into the record, so the land balance can change while the
        // counter keeps its old text.
        _world.Record.UnlockedParcels.Add(new ParcelPosition(9, 9));
        var text = _world.Game.Ui.ParcelText!;
        string shown = text.Value;
        token.Collect(new HugeNumber(0), 0.2f);
        _world.Run(0.15f);
        Assert.True(token.IsAlive);
        _world.Run(0.2f);
        // The token is gone by 0.35 s, after its delay, yet the text is still the old one. The
        // refresh belongs to the end of the flight, which the next 0.6 s cover.
        Assert.False(token.IsAlive);
        Assert.Equal(shown, text.Value);
        _world.Run(0.6f);
        Assert.Equal(_world.Record.LandBalance.ToString(), text.Value);
    }
}
